using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The climbing joystick only matters inside vine areas; elsewhere it fades out and lets touches
/// through, so it never covers the player near the left edge of a level.
/// </summary>
public sealed class ShowWhileClimbing : Component
{
    public Abstact_Player player = null!;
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
        bool climbing = player is Player { isClimbing: true };
        float step = Time.UnscaledDeltaTime / fadeSeconds;
        group.Alpha = climbing ? Math.Min(1, group.Alpha + step) : Math.Max(0, group.Alpha - step);
        group.Interactable = group.BlocksRaycasts = climbing;
    }
}
