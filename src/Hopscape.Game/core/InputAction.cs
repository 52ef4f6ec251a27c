namespace Hopscape.Game;

/// <summary>What the game asks of the player's hands; keys and gamepad controls map onto these in <see cref="GameControls"/>.</summary>
public enum InputAction
{
    Left, Right, Up, Down, Jump,
    /// <summary>The jump off vines: Up climbs there, so it needs keys that never climb.</summary>
    VinesJump,
    Attack, Dash, Pause,
    /// <summary>The bubble shot, for the characters whose skill pads include it (content/hud/skills.json).</summary>
    Bubble,
}
