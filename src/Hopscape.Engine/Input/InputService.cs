using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Engine.Input;

/// <summary>Gamepad controls the game reads (our own flags, so tests need no device).</summary>
[Flags]
public enum PadButtons
{
    None = 0, A = 1, B = 2, X = 4, Y = 8, Start = 16, Back = 32,
    DPadLeft = 64, DPadRight = 128, DPadUp = 256, DPadDown = 512, LeftShoulder = 1024, RightShoulder = 2048,
}

public enum PointerPhase { Began, Moved, Stationary, Ended }

/// <summary>One pointer this frame, in virtual-screen pixels (y down). The mouse is always present (for hovering).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool Down, PointerPhase Phase, bool IsMouse)
{
    public bool PressedThisFrame => Down && Phase == PointerPhase.Began;
    public bool ReleasedThisFrame => Phase == PointerPhase.Ended;
}

/// <summary>
/// The one input service of a runtime. Hosts feed it the raw state before each frame (the desktop
/// host from MonoGame, tests by script); game code asks it for held keys, the keys pressed or
/// released this frame, its own actions through an <see cref="InputMap"/> (keyboard and gamepad
/// alike), and pointers with their phases.
/// Edges are measured against the state at the end of the previous frame, so a key pressed and
/// read in frame N reads as held, not pressed, in frame N+1.
/// </summary>
public sealed class InputService : IEngineSystem
{
    public const int MouseId = -1;
    /// <summary>How far a stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly HashSet<Keys> keys = new(), prevKeys = new();
    private readonly Dictionary<int, Vector2> touches = new(), prevTouches = new();
    private readonly List<PointerState> pointers = new();
    private readonly List<PointerState> touchList = new();
    private bool pointersDirty = true;

    private Vector2 mouse, prevMouse;
    private bool mouseLeft, prevMouseLeft, mouseRight, prevMouseRight;
    private bool mousePresent = true;
    private int scroll, prevScroll;

    private Vector2 stick, prevStick;
    private PadButtons pad, prevPad;

    public static InputService For(Runtime rt)
    {
        var s = rt.GetSystem<InputService>();
        if (s is not null) return s;
        s = new InputService();
        rt.AddSystem(s);
        return s;
    }

    /// <summary>The service of the current runtime.</summary>
    public static InputService Current => For(Runtime.Current);

    int IEngineSystem.Order => 100;

    // --- feeding (hosts and tests) ------------------------------------------------------------

    public void SetKey(Keys key, bool down)
    {
        if (down) keys.Add(key); else keys.Remove(key);
    }

    /// <summary>Replaces the whole keyboard state (the desktop feeder).</summary>
    public void SetKeys(ReadOnlySpan<Keys> down)
    {
        keys.Clear();
        foreach (var k in down) keys.Add(k);
    }

    public void SetMouse(Vector2 position, bool left, bool right = false, int scrollValue = 0)
    {
        if (position != mouse || left != mouseLeft) pointersDirty = true;
        mouse = position;
        mouseLeft = left;
        mouseRight = right;
        scroll = scrollValue;
    }

    /// <summary>False on a touch-only device: then the mouse pointer is left out of <see cref="Pointers"/>.</summary>
    public bool MousePresent
    {
        get => mousePresent;
        set { mousePresent = value; pointersDirty = true; }
    }

    public void SetGamepad(Vector2 leftStick, PadButtons buttons)
    {
        stick = leftStick;
        pad = buttons;
    }

    /// <summary>A finger is down at a position (a new id begins a touch, a known id moves it).</summary>
    public void SetTouch(int id, Vector2 position)
    {
        if (id == MouseId) throw new ArgumentException("touch id -1 is the mouse's");
        touches[id] = position;
        pointersDirty = true;
    }

    public void ReleaseTouch(int id)
    {
        touches.Remove(id);
        pointersDirty = true;
    }

    /// <summary>Replaces all touches (the desktop feeder): ids not listed have been lifted.</summary>
    public void SetTouches(List<(int Id, Vector2 Position)> down)
    {
        touches.Clear();
        for (int i = 0; i < down.Count; i++) touches[down[i].Id] = down[i].Position;
        pointersDirty = true;
    }

    public void ReleaseAll()
    {
        keys.Clear();
        touches.Clear();
        mouseLeft = mouseRight = false;
        pad = PadButtons.None;
        stick = Vector2.Zero;
        pointersDirty = true;
    }

    /// <summary>The raw state the host fed for this frame (what a recording stores).</summary>
    public InputFrame Capture()
    {
        var k = new Keys[keys.Count];
        keys.CopyTo(k);
        Array.Sort(k);
        var t = new (int, Vector2)[touches.Count];
        int i = 0;
        foreach (var (id, p) in touches) t[i++] = (id, p);
        Array.Sort(t, static (a, b) => a.Item1.CompareTo(b.Item1));
        return new InputFrame(k, mouse, mouseLeft, mouseRight, scroll, stick, pad, t);
    }

    /// <summary>Feeds a recorded state, exactly as a host would have.</summary>
    public void Apply(InputFrame f)
    {
        SetKeys(f.Keys);
        SetMouse(f.Mouse, f.MouseLeft, f.MouseRight, f.Scroll);
        SetGamepad(f.Stick, f.Pad);
        touches.Clear();
        foreach (var (id, p) in f.Touches) touches[id] = p;
        pointersDirty = true;
    }

    void IEngineSystem.EndOfFrame()
    {
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        prevTouches.Clear();
        foreach (var (id, p) in touches) prevTouches[id] = p;
        prevMouse = mouse;
        prevMouseLeft = mouseLeft;
        prevMouseRight = mouseRight;
        prevScroll = scroll;
        prevStick = stick;
        prevPad = pad;
        pointersDirty = true;
    }

    /// <summary>
    /// A new scene has not seen the keys, buttons and stick held through its load: they read as
    /// pressed in its first frame, so a direction held across a level change runs the new level's
    /// player. Pointers keep their phases, so a finger or click held across the load never turns
    /// into a click on whatever lies under it in the new scene.
    /// </summary>
    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        prevKeys.Clear();
        prevStick = Vector2.Zero;
        prevPad = PadButtons.None;
    }

    // --- keyboard ---------------------------------------------------------------------------

    public bool GetKey(Keys key) => keys.Contains(key);
    public bool GetKeyDown(Keys key) => keys.Contains(key) && !prevKeys.Contains(key);
    public bool GetKeyUp(Keys key) => !keys.Contains(key) && prevKeys.Contains(key);
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in keys) if (!prevKeys.Contains(k)) return true;
            return false;
        }
    }

    // --- actions ----------------------------------------------------------------------------

    /// <summary>Whether an action of the game's map is held: any of its keys, buttons or stick directions.</summary>
    public bool GetAction(InputMap map, int action) => map.Held(action, keys, stick, pad);
    /// <summary>The action became held this frame (it was not at the end of the previous one).</summary>
    public bool GetActionDown(InputMap map, int action) => map.Held(action, keys, stick, pad) && !map.Held(action, prevKeys, prevStick, prevPad);
    /// <summary>The action stopped being held this frame.</summary>
    public bool GetActionUp(InputMap map, int action) => !map.Held(action, keys, stick, pad) && map.Held(action, prevKeys, prevStick, prevPad);

    /// <summary>Arrows and left stick as one direction, each axis in −1..1 (y up).</summary>
    public Vector2 Move
    {
        get
        {
            float x = (keys.Contains(Keys.Right) ? 1 : 0) - (keys.Contains(Keys.Left) ? 1 : 0);
            float y = (keys.Contains(Keys.Up) ? 1 : 0) - (keys.Contains(Keys.Down) ? 1 : 0);
            if ((pad & PadButtons.DPadRight) != 0) x = 1; else if ((pad & PadButtons.DPadLeft) != 0) x = x == 0 ? -1 : x;
            if ((pad & PadButtons.DPadUp) != 0) y = 1; else if ((pad & PadButtons.DPadDown) != 0) y = y == 0 ? -1 : y;
            if (MathF.Abs(stick.X) > MathF.Abs(x)) x = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(y)) y = stick.Y;
            return new Vector2(Math.Clamp(x, -1, 1), Math.Clamp(y, -1, 1));
        }
    }

    public Vector2 LeftStick => stick;

    /// <summary>A gamepad button went down, or the stick leaned past the threshold, this frame.</summary>
    public bool AnyPadDown => (pad & ~prevPad) != 0
        || (stick.LengthSquared() >= StickThreshold * StickThreshold && prevStick.LengthSquared() < StickThreshold * StickThreshold);
    public bool GetPad(PadButtons b) => (pad & b) == b;
    public bool GetPadDown(PadButtons b) => (pad & b) == b && (prevPad & b) != b;

    // --- mouse ------------------------------------------------------------------------------

    public Vector2 MousePosition => mouse;
    /// <summary>Whether a finger with this id was down at the end of the previous frame.</summary>
    public bool WasTouching(int id) => prevTouches.ContainsKey(id);

    public bool GetMouseButton(int button) => button == 0 ? mouseLeft : button == 1 && mouseRight;
    public bool GetMouseButtonDown(int button) => button == 0 ? mouseLeft && !prevMouseLeft : button == 1 && mouseRight && !prevMouseRight;
    public bool GetMouseButtonUp(int button) => button == 0 ? !mouseLeft && prevMouseLeft : button == 1 && !mouseRight && prevMouseRight;
    public int ScrollDelta => scroll - prevScroll;

    // --- pointers ---------------------------------------------------------------------------

    /// <summary>Every pointer this frame: the mouse (down or hovering) and each finger, lifted ones included in the frame they end.</summary>
    public IReadOnlyList<PointerState> Pointers
    {
        get { RefreshPointers(); return pointers; }
    }

    /// <summary>The pressed pointers, the way a touch screen sees them: fingers, and the mouse while its left button is down.</summary>
    public IReadOnlyList<PointerState> Touches
    {
        get { RefreshPointers(); return touchList; }
    }

    public int TouchCount => Touches.Count;

    private void RefreshPointers()
    {
        if (!pointersDirty) return;
        pointersDirty = false;
        pointers.Clear();
        touchList.Clear();
        if (mousePresent)
        {
            var phase = mouseLeft && !prevMouseLeft ? PointerPhase.Began
                : !mouseLeft && prevMouseLeft ? PointerPhase.Ended
                : mouse != prevMouse ? PointerPhase.Moved : PointerPhase.Stationary;
            var m = new PointerState(MouseId, mouse, mouse - prevMouse, mouseLeft, phase, true);
            pointers.Add(m);
            if (mouseLeft || prevMouseLeft) touchList.Add(m);
        }
        foreach (var (id, p) in touches)
        {
            bool had = prevTouches.TryGetValue(id, out var before);
            var phase = !had ? PointerPhase.Began : p != before ? PointerPhase.Moved : PointerPhase.Stationary;
            var t = new PointerState(id, p, had ? p - before : Vector2.Zero, true, phase, false);
            pointers.Add(t);
            touchList.Add(t);
        }
        foreach (var (id, p) in prevTouches)
        {
            if (touches.ContainsKey(id)) continue;
            var t = new PointerState(id, p, Vector2.Zero, false, PointerPhase.Ended, false);
            pointers.Add(t);
            touchList.Add(t);
        }
    }
}
