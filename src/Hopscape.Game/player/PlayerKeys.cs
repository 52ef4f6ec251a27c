using Hopscape.Engine;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game;

/// <summary>
/// Desktop keys for what phones do with on-screen controls: the ninja dash on Shift or C (gamepad:
/// Y or the right shoulder), with the tuned dash force.
/// </summary>
public sealed class PlayerKeys : Component
{
    public Abstact_Player player = null!;

    protected override void Update()
    {
        if (player.isDie) return;
        var input = InputService.Current;
        bool dash = input.GetKeyDown(Keys.LeftShift) || input.GetKeyDown(Keys.RightShift) || input.GetKeyDown(Keys.C)
                    || input.GetPadDown(PadButtons.Y) || input.GetPadDown(PadButtons.RightShoulder);
        if (dash) player.NinjaDash(player.dashForce);
    }
}
