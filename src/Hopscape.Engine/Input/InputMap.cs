using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Input;

/// <summary>
/// Which keys, gamepad buttons and stick directions hold each action of a game. The game numbers its
/// actions from 0 and fills one map; <see cref="InputService"/> answers held, pressed and released
/// for an action number through it. An action is held while any of its controls is.
/// </summary>
public sealed class InputMap
{
    private Keys[][] keys = Array.Empty<Keys[]>();
    private PadButtons[] pads = Array.Empty<PadButtons>();
    private StickDirections[] sticks = Array.Empty<StickDirections>();

    public InputMap Bind(int action, params Keys[] bound)
    {
        Grow(action);
        var all = new Keys[keys[action].Length + bound.Length];
        keys[action].CopyTo(all, 0);
        bound.CopyTo(all, keys[action].Length);
        keys[action] = all;
        return this;
    }

    public InputMap Bind(int action, PadButtons buttons)
    {
        Grow(action);
        pads[action] |= buttons;
        return this;
    }

    public InputMap Bind(int action, StickDirections directions)
    {
        Grow(action);
        sticks[action] |= directions;
        return this;
    }

    /// <summary>The keys bound to an action, in the order bound (none for an unbound action).</summary>
    public IReadOnlyList<Keys> KeysOf(int action) => (uint)action < (uint)keys.Length ? keys[action] : Array.Empty<Keys>();

    private void Grow(int action)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(action);
        if (action < keys.Length) return;
        int n = action + 1, old = keys.Length;
        Array.Resize(ref keys, n);
        Array.Resize(ref pads, n);
        Array.Resize(ref sticks, n);
        for (int i = old; i < n; i++) keys[i] = Array.Empty<Keys>();
    }

    /// <summary>Whether the action is held in one input state (an unbound action never is).</summary>
    internal bool Held(int action, HashSet<Keys> down, Vector2 stick, PadButtons pad)
    {
        if ((uint)action >= (uint)keys.Length) return false;
        foreach (var k in keys[action])
            if (down.Contains(k)) return true;
        if ((pad & pads[action]) != 0) return true;
        var s = sticks[action];
        if (s == StickDirections.None) return false;
        const float t = InputService.StickThreshold;
        // Stick up is positive, as MonoGame reports it.
        return ((s & StickDirections.Left) != 0 && stick.X <= -t)
            || ((s & StickDirections.Right) != 0 && stick.X >= t)
            || ((s & StickDirections.Up) != 0 && stick.Y >= t)
            || ((s & StickDirections.Down) != 0 && stick.Y <= -t);
    }
}
