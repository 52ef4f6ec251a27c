using Hopscape.Engine;
using Hopscape.Engine.Hosting;

// usage: Hopscape.SaveLoop DATA_DIR
// Runs frames for ever; each frame changes three keys and prints the frame's counter once the
// frame (and with it the save) is over, so whoever kills us knows what must be on disk.
if (args.Length != 1) { Console.Error.WriteLine("usage: Hopscape.SaveLoop DATA_DIR"); return 2; }
using var host = new HeadlessHost(new RuntimeOptions { Logger = new Logger() });
var store = new PreferenceStore(args[0], host.Runtime.Logger);
host.Runtime.UsePreferences(store);
if (!store.CanSave) { Console.Error.WriteLine($"save-loop: {store.NotSavingBecause}"); return 3; }
int n = store.GetInt("Counter");
var stdout = Console.Out;
while (true)
{
    n++;
    store.SetInt("Counter", n);
    store.SetString("Echo", "frame " + n);
    store.SetFloat("Half", n / 2f);
    host.RunFrame();
    stdout.WriteLine(n);
    stdout.Flush();
}
