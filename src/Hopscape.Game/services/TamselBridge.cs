using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The one door to outside services. For now there is no ad network and no analytics service:
/// events go to the local analytics log (which the trace reads) and to the instance's list, when there
/// is one, for checks; a rewarded
/// video is never loaded, so neither of its callbacks runs. It lives for the whole run and settles
/// which copy that is when it is created: a later one (brought by a scene's content) removes itself
/// at once. The play scenes build it first through <see cref="Create"/>, which hands back the live one.
/// </summary>
public sealed class TamselBridge : Component
{
    [ThreadStatic] public static TamselBridge? instance;

    public readonly List<string> loggedEvents = new();

    protected override void Awake() => Persistent.Claim(ref instance, this);

    /// <summary>The facade for a scene: the live one when a scene before built it, else a new one in <paramref name="scene"/>.</summary>
    public static TamselBridge Create(Scene scene)
        => instance != null ? instance : scene.Create("TamselBridge").AddComponent<TamselBridge>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void LogEvent(string eventName)
    {
        AnalyticsLog.Raise(eventName);
        if (instance != null) instance.loggedEvents.Add(eventName);
    }

    /// <summary>With no video loaded neither callback runs.</summary>
    public static void ShowRewardedVideo(Action onWatched, Action onFailed) => Log.Info("rewarded video: none loaded");
}
