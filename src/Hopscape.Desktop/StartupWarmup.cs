namespace Hopscape.Desktop;

/// <summary>
/// SDL and the GL driver take a fifth of a second to bring the window up, nearly all of it in
/// native code on the main thread. Meanwhile a worker makes the first calls the first frame
/// needs, on throw-away input, so the main thread finds them compiled, their types loaded and
/// their reflection cached: the JSON reader (about 15 ms on its first document) and the record
/// reader over the level table's types (about 20 ms); and it loads the libraries the code refers
/// to (about 10 ms; see AssemblyPreload). Only pure code runs here: nothing it
/// touches is the game's state.
/// </summary>
internal static class StartupWarmup
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    private static void Run()
    {
        try
        {
            using (var doc = System.Text.Json.JsonDocument.Parse("""{"a":[1,2.5,"x",true,null],"b":{}}"""))
                foreach (var p in doc.RootElement.EnumerateObject()) GC.KeepAlive(p.Value.ValueKind);
            var quiet = new Engine.Logger(writeToStderr: false);
            Hopscape.Game.MapData.Parse("""{"maps":[{"map":"maps/level1.tmj","environment":0,"background":"#000000"}]}""", "warm-up", quiet);
            // The first scene's build would otherwise load them itself, on the main thread.
            Engine.AssemblyPreload.Run();
        }
        catch (Exception)
        {
            // A warm-up that fails only means the first frame does the work itself.
        }
    }
}
