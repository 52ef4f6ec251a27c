using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>The crouch pose lays the standing collider aside, so the player fits under low ceilings.</summary>
public sealed class CrouchPose : Component
{
    public Abstact_Player player = null!;

    protected override void LateUpdate()
    {
        if (player.collWhenStand is { Enabled: true } stand && player.ani.GetBool("Crouch") && player.isGround)
            stand.Enabled = false;
    }
}
