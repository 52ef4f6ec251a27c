using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The climbing joystick only matters inside vine areas, and only to a player on the on-screen
/// pads; elsewhere it fades out and lets touches through, so it never covers the player near the
/// left edge of a level.
/// </summary>
public sealed class ShowWhileClimbing : Component
{
    public Abstact_Player player = null!;
    /// <summary>The pads' visibility, which the joystick follows; none means always as in vines.</summary>
    public TouchControls? controls;
    public float fadeSeconds = 0.2f;
    private UIGroup group = null!;

    protected override void Awake()
    {
        group = GetComponent<UIGroup>()!;
        group.Alpha = 0;
        group.Interactable = group.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        bool show = player is Player { isClimbing: true } && (controls is null || controls.Shown);
        TouchControls.Fade(group, show, Time.UnscaledDeltaTime / fadeSeconds);
    }
}
