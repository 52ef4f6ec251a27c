using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The social adapter. The desktop has no social service: start-up reports the app's activation
/// to the log only. Hiding and showing the game is the window's focus, which the level's HUD
/// already answers by pausing.
/// </summary>
public sealed class SocialManager : Component
{
    [NotCopied] public bool initialised;

    protected override void Start()
    {
        initialised = true;
        Log.Debug("social: app activated");
    }
}
