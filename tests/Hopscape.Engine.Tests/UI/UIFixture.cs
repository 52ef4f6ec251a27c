/*
 * Supplies the shared setup for the UI tests: a headless runtime, its input and UI services, one
 * canvas, and two components that record what reaches them. A test builds elements with Rect and
 * Add, scripts pointers with Down and Up, and advances the runtime with Frame. Results collect in
 * EventLogger's list or in Counter. The fixture owns the host, so disposing it ends the runtime.
 */
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.UI;

/// <summary>A headless runtime with a canvas and scripted pointers.</summary>
internal sealed class UIFixture : IDisposable
{
    /// <summary>
    /// Errors thrown in callbacks are passed on, so they fail the test instead of ending up in the
    /// log. The logger stays off stderr, and tests read its recent entries.
    /// </summary>
    public readonly HeadlessHost Host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    public readonly InputService Input;
    public readonly UISystem UI;
    public readonly GameObject Canvas;
    public readonly List<string> Log = new();

    public UIFixture()
    {
        Input = InputService.For(Host.Runtime);
        UI = UISystem.For(Host.Runtime);
        Input.MousePresent = false; // fingers only unless a test says otherwise
        Canvas = Host.Runtime.Scenes.Active.Create("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public Runtime Runtime => Host.Runtime;

    /// <summary>A rect with its top-left at <paramref name="topLeft"/> on the canvas (or under a parent).</summary>
    public UIRect Rect(string name, Vector2 topLeft, Vector2 size, GameObject? parent = null, bool image = true)
    {
        var go = new GameObject(name);
        // The local values are kept instead of the world placement, so the parent's position or
        // scale does not leak into the new rect.
        go.Transform.SetParent((parent ?? Canvas).Transform, keepWorld: false);
        var r = go.AddComponent<UIRect>();
        // With anchor and pivot both at zero, the anchored position is simply the offset of the
        // rect's top-left corner from its parent's.
        r.Anchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = topLeft;
        r.SizeDelta = size;
        if (image) go.AddComponent<UIImage>();
        return r;
    }

    public T Add<T>(UIRect r) where T : Component, new() => r.GameObject.AddComponent<T>();

    /// <summary>
    /// Changes the input state alone; handlers run when Frame is called. Repeating an id moves that
    /// finger.
    /// </summary>
    public void Down(int id, float x, float y) => Input.SetTouch(id, new Vector2(x, y));
    public void Up(int id) => Input.ReleaseTouch(id);
    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets into the fixture's log as "name:event".</summary>
internal sealed class EventLogger : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Must be set by the test, usually to the fixture's Log; while it is null, events are dropped
    /// silently.
    /// </summary>
    public List<string>? Into;
    private void W(string e) => Into?.Add($"{GameObject.Name}:{e}");
    public void OnPointerDown(PointerEventData e) => W("down");
    public void OnPointerUp(PointerEventData e) => W("up");
    public void OnPointerEnter(PointerEventData e) => W("enter");
    public void OnPointerExit(PointerEventData e) => W("exit");
    public void OnPointerClick(PointerEventData e) => W("click");
    public void OnBeginDrag(PointerEventData e) => W("begindrag");
    /// <summary>
    /// Deltas are rounded to whole pixels, so a move from (110,50) to (130,55) is logged as
    /// drag20,5.
    /// </summary>
    public void OnDrag(PointerEventData e) => W($"drag{e.Delta.X:0},{e.Delta.Y:0}");
    public void OnEndDrag(PointerEventData e) => W("enddrag");
}

/// <summary>A target for bindings: counts calls and remembers arguments.</summary>
internal sealed class Counter : Component
{
    /// <summary>
    /// Hit and Add both change this total, so a test that binds both sees their sum.
    /// </summary>
    public int Count;
    public readonly List<string> Args = new();
    public void Hit() => Count++;
    public void Say(string word) => Args.Add(word);
    public void Add(int n) => Count += n;
}
