using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Hopscape.Game;

// usage: Hopscape.WinLoop DATA_DIR [MS_PER_FRAME]
// Plays level 1 from its exit house's door: the door's event, the window 2.5 s later, a click on
// its next-level button, then level 2 for ever. After every frame (and with it the frame's save)
// it prints the frame's number and the stage the store has reached, so whoever kills it knows
// what must be on disk.
if (args.Length is < 1 or > 2) { Console.Error.WriteLine("usage: Hopscape.WinLoop DATA_DIR [MS_PER_FRAME]"); return 2; }
// A pause per frame spreads the few hundred frames of a win over a time a killer can aim at.
int pause = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
using var host = new HeadlessHost(new RuntimeOptions { Logger = new Logger(writeToStderr: false) });
var store = new PreferenceStore(args[0], host.Runtime.Logger);
host.Runtime.UsePreferences(store);
if (!store.CanSave) { Console.Error.WriteLine($"win-loop: {store.NotSavingBecause}"); return 3; }
store.SetInt(LoadMapMng.MapIndexKey, 1);
GamePlayScene.Register(host.Runtime);
host.Runtime.Scenes.Load(GamePlayScene.SceneName);
var stdout = Console.Out;
int frame = 0, winAt = -1;
bool clicked = false;
void Frame()
{
    host.RunFrame();
    frame++;
    if (pause > 0) Thread.Sleep(pause);
    stdout.WriteLine($"{frame} {WinStage.Of(k => store.HasKey(k) ? (store.GetString(k, "") is { Length: > 0 } s ? s : store.GetInt(k).ToString()) : null)}");
    stdout.Flush();
}
for (int i = 0; i < 5; i++) Frame();
var house = host.Runtime.Scenes.Active.FindAll<NextMapItem>().Single();
Singleton<Abstact_Player>.singleton.Transform.Position = house.Transform.Position;
var input = InputService.For(host.Runtime);
while (true)
{
    Frame();
    var ui = Singleton<UI_Manager>.singleton;
    if (ui is null || clicked) continue;
    if (ui.win && winAt < 0) winAt = frame;
    // The window has popped open and counted the time left into coins; its buttons wait till then.
    if (winAt < 0 || frame - winAt < 40 || ui.winInforui!.offControll!.ActiveSelf) continue;
    UISystem.For(host.Runtime).Layout();
    var at = ui.winInforObj!.Transform.Find("Next")!.GameObject.GetComponent<UIRect>()!.ScreenCentre;
    input.SetMouse(at, true);
    Frame();
    input.SetMouse(at, false);
    clicked = true;
}

/// <summary>
/// How far a win has got in a store: 0 nothing yet, 1 the door's record, 2 the level's items as well,
/// 3 the next level chosen; -1 for anything else (a mix of two moments).
/// </summary>
public static class WinStage
{
    public static int Of(Func<string, string?> get)
    {
        bool record = get(UserDataManager.UserDataKey) is { } u && u.Contains("\"maxLevel\":2", StringComparison.Ordinal);
        bool stars = get(NextMapItem.StarKey(1)) is not null;
        bool items = get(LoadMapMng.MapStatusKey) is not null;
        string? index = get(LoadMapMng.MapIndexKey);
        if (record != stars) return -1;
        if (!record) return !items && index == "1" ? 0 : -1;
        if (!items) return index == "1" ? 1 : -1;
        return index switch { "1" => 2, "2" => 3, _ => -1 };
    }
}
