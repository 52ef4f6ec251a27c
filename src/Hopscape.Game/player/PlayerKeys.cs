using Hopscape.Engine;
using Hopscape.Engine.Input;

namespace Hopscape.Game;

/// <summary>
/// Desktop controls for what phones do with on-screen ones: the ninja dash (see
/// <see cref="GameControls"/>), with the tuned dash force.
/// </summary>
public sealed class PlayerKeys : Component
{
    public Abstact_Player player = null!;

    protected override void Update()
    {
        if (player.isDie) return;
        if (InputService.Current.GetActionDown(InputAction.Dash)) player.NinjaDash(player.dashForce);
    }
}
