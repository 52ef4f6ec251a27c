using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// The interface of one runtime: lays out the canvases, draws them after the world, finds what a
/// pointer is over (interface first, then world hit areas) and sends pointer events — enter, exit,
/// down, up, click, drag — for every pointer the input service reports, after each frame's Update.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    /// <summary>How far a pressed pointer moves before a drag begins, in virtual pixels.</summary>
    public const float DragThreshold = 5f;

    private readonly Runtime rt;
    private readonly List<Canvas> canvases = new();
    private readonly List<DrawEntry> drawList = new();
    private readonly List<IPointerHitArea> areas = new();
    private readonly List<IWorldPointQuery> queries = new();
    private readonly Dictionary<int, PointerTrack> tracks = new();
    private readonly List<int> finished = new();
    private readonly List<Component> handlerScratch = new();
    private long canvasSeq;
    private int stamp;

    private readonly record struct DrawEntry(UIGraphic Graphic, float Alpha, bool Blocks);

    private sealed class PointerTrack
    {
        // The chains from a hit element up to its canvas: room for a deep one, so that a window
        // opening under a resting pointer does not grow them mid-play.
        public readonly List<GameObject> Hover = new(HoverDepth);
        public readonly List<GameObject> NewHover = new(HoverDepth);
        private const int HoverDepth = 32;
        public readonly PointerEventData Data = new();
        public GameObject? Press, Click, Drag;
        public bool Dragging, ClickEligible;
    }

    // The calls each pointer event makes, made with the type: a lambda's cached delegate would be
    // built on its first use, the first time a pointer enters a button, mid-play.
    private static readonly Action<IPointerDownHandler, PointerEventData> SendDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IInitializeDragHandler, PointerEventData> SendInitializeDrag = static (h, e) => h.OnInitializeDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> SendBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> SendDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> SendUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> SendClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IEndDragHandler, PointerEventData> SendEndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> SendExit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> SendEnter = static (h, e) => h.OnPointerEnter(e);

    // Runs the initialisers above when the first system is made, at load, not at their first use.
    static UISystem() { }

    public UISystem(Runtime rt) => this.rt = rt;

    public static UISystem For(Runtime rt)
    {
        var s = rt.GetSystem<UISystem>();
        if (s is not null) return s;
        s = new UISystem(rt);
        rt.AddSystem(s);
        return s;
    }

    public static UISystem Current => For(Runtime.Current);

    /// <summary>
    /// Gives a runtime its input service and interface before the first frame. Hosts call it: made
    /// lazily instead, they could be added while the runtime walks its systems (a window opened from
    /// a contact callback), which the runtime does not allow.
    /// </summary>
    public static void Install(Runtime rt)
    {
        InputService.For(rt);
        For(rt);
    }

    int IEngineSystem.Order => -20;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        c.enableSeq = ++canvasSeq;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    public void AddHitArea(IPointerHitArea a) { if (!areas.Contains(a)) areas.Add(a); }
    public void RemoveHitArea(IPointerHitArea a) => areas.Remove(a);
    /// <summary>A world-wide point query (physics) asked after the hit areas.</summary>
    public void AddWorldQuery(IWorldPointQuery q) { if (!queries.Contains(q)) queries.Add(q); }
    public void RemoveWorldQuery(IWorldPointQuery q) => queries.Remove(q);

    // --- layout -------------------------------------------------------------------------------

    /// <summary>Lays out every canvas and rebuilds the draw order. Cheap; run before hit tests and drawing.</summary>
    public void Layout()
    {
        stamp++;
        drawList.Clear();
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.enableSeq.CompareTo(b.enableSeq));
        var screen = Canvas.ScreenSize;
        foreach (var c in canvases)
        {
            var root = c.GetComponent<UIRect>() ?? c.GameObject.AddComponent<UIRect>();
            root.AnchorMin = Vector2.Zero;
            root.AnchorMax = Vector2.One;
            root.SizeDelta = Vector2.Zero;
            root.AnchoredPosition = Vector2.Zero;
            root.Pivot = new Vector2(0.5f, 0.5f);
            root.LayoutUnder(Vector2.Zero, 0, Vector2.One, screen, Vector2.Zero, stamp);
            root.screenScale = Vector2.One;
            root.screenRotation = 0;
            Visit(c.GameObject, root, 1f, true);
        }
    }

    private void Visit(GameObject go, UIRect rect, float alpha, bool blocks)
    {
        var group = go.GetComponent<UIGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; }
        }
        foreach (var comp in go.components)
            if (comp is UIGraphic g && g.IsActiveAndEnabled) drawList.Add(new DrawEntry(g, alpha, blocks));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var cr = child.GetComponent<UIRect>();
            if (cr is not null)
            {
                cr.LayoutUnder(rect.screenPivot, rect.screenRotation, rect.screenScale, rect.size, rect.Pivot, stamp);
                Visit(child, cr, alpha, blocks);
            }
            else Visit(child, rect, alpha, blocks); // a plain object passes its parent's rect on
        }
    }

    // --- drawing ------------------------------------------------------------------------------

    /// <summary>Draws every canvas onto the virtual screen (the host calls it after the world).</summary>
    public void Draw(DrawContext ctx)
    {
        Layout();
        if (drawList.Count == 0) return;
        ctx.Begin(null);
        foreach (var e in drawList)
        {
            if (e.Alpha <= 0) continue;
            try { e.Graphic.Draw(ctx, e.Alpha); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { rt.ReportCallbackError(e.Graphic, "Draw", ex); }
        }
        ctx.End();
    }

    /// <summary>Runs the interface draw pass of a runtime, if it has an interface.</summary>
    public static void DrawFor(Runtime rt, DrawContext ctx) => rt.GetSystem<UISystem>()?.Draw(ctx);

    // --- hit testing --------------------------------------------------------------------------

    /// <summary>The top-most interface element under a screen point that catches pointers, or null.</summary>
    public UIGraphic? RaycastUI(Vector2 screen)
    {
        if (drawList.Count == 0 && canvases.Count > 0) Layout();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (!e.Blocks || !e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled) continue;
            if (e.Graphic.Rect.ContainsScreenPoint(screen)) return e.Graphic;
        }
        return null;
    }

    public bool IsPointerOverUI(Vector2 screen)
    {
        Layout();
        return RaycastUI(screen) is not null;
    }

    /// <summary>Whether a pointer (the mouse by default) is over an element of the interface.</summary>
    public bool IsPointerOverUI(int pointerId = InputService.MouseId)
    {
        var input = rt.GetSystem<InputService>();
        if (input is null) return false;
        foreach (var p in input.Pointers)
            if (p.Id == pointerId) return IsPointerOverUI(p.Position);
        return false;
    }

    /// <summary>The world object under a screen point: hit areas by order, then world queries.</summary>
    public GameObject? RaycastWorld(Vector2 screen, out Vector2 world)
    {
        world = default;
        var cam = Camera.Main;
        if (cam is null) return null;
        world = cam.ScreenToWorld(screen);
        IPointerHitArea? best = null;
        foreach (var a in areas)
        {
            if (!a.IsActiveAndEnabled || !a.ContainsWorldPoint(world)) continue;
            if (best is null || a.PointerOrder > best.PointerOrder) best = a;
        }
        if (best is not null) return best.GameObject;
        foreach (var q in queries)
            if (q.QueryPoint(world) is { } hit) return hit;
        return null;
    }

    /// <summary>What a pointer at a screen point hits: an interface element, else a world object.</summary>
    public GameObject? Raycast(Vector2 screen, out Vector2 world)
    {
        var ui = RaycastUI(screen);
        world = default;
        if (ui is not null) return ui.GameObject;
        return RaycastWorld(screen, out world);
    }

    // --- pointer events -----------------------------------------------------------------------

    void IEngineSystem.AfterUpdate()
    {
        var input = rt.GetSystem<InputService>();
        if (input is null) return;
        Layout();
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) Process(pointers[i]);
        // Forget pointers that are gone (lifted fingers, an absent mouse).
        finished.Clear();
        foreach (var id in tracks.Keys)
        {
            bool present = false;
            for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id && pointers[i].Phase != PointerPhase.Ended) present = true;
            if (!present) finished.Add(id);
        }
        foreach (var id in finished)
        {
            var t = tracks[id];
            if (t.Hover.Count == 0 && t.Press is null && t.Drag is null) tracks.Remove(id);
        }
    }

    private void Process(PointerState p)
    {
        if (!tracks.TryGetValue(p.Id, out var t)) tracks[p.Id] = t = new PointerTrack();
        var d = t.Data;
        d.PointerId = p.Id;
        d.IsMouse = p.IsMouse;
        d.Position = p.Position;
        d.Delta = p.Delta;
        d.IsDown = p.Down;
        var hit = Raycast(p.Position, out var world);
        d.WorldPosition = world;
        d.Hovered = hit;
        bool ended = p.Phase == PointerPhase.Ended;

        // Enter and exit, for the hit object and its parents. A lifted finger leaves after its up and click.
        t.NewHover.Clear();
        for (var o = hit; o is not null; o = o.Parent) t.NewHover.Add(o);

        UpdateHover(t); // a landing finger enters first, then goes down
        if (p.PressedThisFrame)
        {
            d.PressPosition = p.Position;
            d.UseDragThreshold = true;
            d.Dragging = false;
            t.Press = Execute<IPointerDownHandler>(hit, d, SendDown) ?? FindHandler<IPointerClickHandler>(hit);
            t.Click = FindHandler<IPointerClickHandler>(hit);
            t.ClickEligible = true;
            t.Drag = FindHandler<IDragHandler>(hit);
            d.PressTarget = t.Press;
            if (t.Drag is not null) ExecuteOn<IInitializeDragHandler>(t.Drag, d, SendInitializeDrag);
            t.Dragging = false;
        }

        if (p.Down && !p.PressedThisFrame && t.Drag is not null)
        {
            if (!t.Dragging && (!d.UseDragThreshold || Vector2.Distance(p.Position, d.PressPosition) >= DragThreshold))
            {
                t.Dragging = d.Dragging = true;
                ExecuteOn<IBeginDragHandler>(t.Drag, d, SendBeginDrag);
                if (t.Click != t.Drag) t.ClickEligible = false;
            }
            if (t.Dragging && p.Delta != Vector2.Zero) ExecuteOn<IDragHandler>(t.Drag, d, SendDrag);
        }

        if (ended)
        {
            d.IsDown = false;
            if (t.Press is not null) ExecuteOn<IPointerUpHandler>(t.Press, d, SendUp);
            var clickNow = FindHandler<IPointerClickHandler>(hit);
            if (t.Click is not null && t.ClickEligible && clickNow == t.Click)
                ExecuteOn<IPointerClickHandler>(t.Click, d, SendClick);
            if (t.Dragging && t.Drag is not null) ExecuteOn<IEndDragHandler>(t.Drag, d, SendEndDrag);
            t.Press = t.Click = t.Drag = null;
            t.Dragging = d.Dragging = false;
            d.PressTarget = null;
            if (!p.IsMouse) { t.NewHover.Clear(); UpdateHover(t); }
        }
    }

    private void UpdateHover(PointerTrack t)
    {
        var d = t.Data;
        for (int i = 0; i < t.Hover.Count; i++)
        {
            var o = t.Hover[i];
            if (t.NewHover.Contains(o)) continue;
            if (o) ExecuteOn<IPointerExitHandler>(o, d, SendExit);
        }
        for (int i = t.NewHover.Count - 1; i >= 0; i--)
        {
            var o = t.NewHover[i];
            if (t.Hover.Contains(o)) continue;
            ExecuteOn<IPointerEnterHandler>(o, d, SendEnter);
        }
        t.Hover.Clear();
        t.Hover.AddRange(t.NewHover);
    }

    /// <summary>The first object from <paramref name="start"/> up that has a live handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
            foreach (var c in o.components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private GameObject? Execute<T>(GameObject? start, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) ExecuteOn(target, d, call);
        return target;
    }

    private void ExecuteOn<T>(GameObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (!target) return;
        handlerScratch.Clear();
        foreach (var c in target.components)
            if (c is T && c.IsActiveAndEnabled) handlerScratch.Add(c);
        // Events are sent only from this pass, never from inside a handler, so the scratch list is ours.
        for (int i = 0; i < handlerScratch.Count; i++)
        {
            var c = handlerScratch[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call((T)(object)c, d); }
            catch (Exception ex) { rt.ReportCallbackError(c, typeof(T).Name, ex); }
        }
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        tracks.Clear();
        areas.RemoveAll(a => a.GameObject == null);
    }
}
