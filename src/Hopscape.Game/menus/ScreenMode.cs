namespace Hopscape.Game;

/// <summary>
/// Full screen as the game's settings see it. The desktop host plugs its window in; headless runs
/// and tests have no window, and the switch only remembers what it was asked.
/// </summary>
public static class ScreenMode
{
    /// <summary>Set by a host with a window: reads and sets its full-screen state.</summary>
    public static Func<bool>? isFullScreen;
    public static Action<bool>? setFullScreen;

    [ThreadStatic] private static bool asked;

    public static bool IsFullScreen => isFullScreen?.Invoke() ?? asked;

    public static void Toggle()
    {
        bool on = !IsFullScreen;
        asked = on;
        setFullScreen?.Invoke(on);
    }
}
