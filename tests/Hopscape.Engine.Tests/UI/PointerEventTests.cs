/*
 * Checks how touches and the mouse turn into clicks, drags, holds, joystick values and events on
 * world objects. A test sets the pointer state through the fixture's Down and Up, or through
 * SetMouse, and then calls Frame so that the runtime acts on it. Results are read from a Counter
 * bound to a button's event or from the fixture's log, where handlers write in order of arrival.
 * Skipping a Frame between two pointer changes would hide the first from the runtime, so each step
 * gets its own.
 */
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Two buttons side by side, A over x 0 to 100 and B over x 200 to 300, report their letter to
    /// one shared counter, so Args shows which was clicked and in what order. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static (UIFixture F, Counter Counter, Button A, Button B) TwoButtons()
    {
        var f = new UIFixture();
        var counter = f.Canvas.AddComponent<Counter>();
        var a = f.Add<Button>(f.Rect("A", new Vector2(0, 0), new Vector2(100, 50)));
        var b = f.Add<Button>(f.Rect("B", new Vector2(200, 0), new Vector2(100, 50)));
        a.OnClick.Bind(counter, nameof(Counter.Say), "A");
        b.OnClick.Bind(counter, nameof(Counter.Say), "B");
        return (f, counter, a, b);
    }

    // press at, release at, the clicks that result
    [Theory]
    [InlineData(50f, 25f, 60f, 30f, "A")]   // down and up on A
    [InlineData(50f, 25f, 250f, 25f, "")]   // down on A, up on B: no click anywhere
    [InlineData(250f, 25f, 50f, 25f, "")]   // down on B, up on A
    [InlineData(50f, 25f, 400f, 300f, "")]  // down on A, up on nothing
    [InlineData(400f, 300f, 50f, 25f, "")]  // down on nothing, up on A
    public void A_click_needs_down_and_up_on_the_same_element(float dx, float dy, float ux, float uy, string expected)
    {
        var (f, counter, _, _) = TwoButtons();
        using (f)
        {
            f.Down(1, dx, dy);
            f.Frame();
            // A second Down with the same id moves the finger that is already touching; it does
            // not start another press.
            f.Down(1, ux, uy);
            f.Frame();
            // Nothing may be heard before the finger lifts, even where press and move are on the
            // same button.
            Assert.Empty(counter.Args);
            f.Up(1);
            f.Frame();
            Assert.Equal(expected, string.Join(",", counter.Args));
        }
    }

    [Fact]
    public void A_button_in_a_non_interactable_group_or_switched_off_does_not_click()
    {
        var (f, counter, a, b) = TwoButtons();
        using (f)
        {
            // A is blocked through a group and B through its own flag, so the two ways of
            // switching off are tested in one run. The loop then taps the middle of each.
            a.GameObject.AddComponent<UIGroup>().Interactable = false;
            b.Interactable = false;
            foreach (var x in new[] { 50f, 250f })
            {
                f.Down(1, x, 25);
                f.Frame();
                f.Up(1);
                f.Frame();
            }
            Assert.Empty(counter.Args);
        }
    }

    [Fact]
    public void Bindings_survive_instantiate_and_point_into_the_copy()
    {
        using var f = new UIFixture();
        // The template is not placed under the canvas, so the tap further down reaches the copy
        // and not the original.
        var prefab = new GameObject("Window");
        var pr = prefab.AddComponent<UIRect>();
        pr.Anchor(Vector2.Zero);
        pr.Pivot = Vector2.Zero;
        pr.SizeDelta = new Vector2(100, 100);
        prefab.AddComponent<UIImage>();
        var inner = prefab.AddComponent<Counter>();
        var outside = f.Canvas.AddComponent<Counter>();
        var button = prefab.AddComponent<Button>();
        button.OnClick.Bind(inner, nameof(Counter.Hit));
        // The argument is stored as text and Counter.Add takes an int, so the expected 10 also
        // shows that the text is converted for the call.
        button.OnClick.Bind(outside, nameof(Counter.Add), "10");
        int codeCalls = 0;
        button.OnClick.AddListener(() => codeCalls++); // a delegate: not carried by the copy

        var copy = EngineObject.Instantiate(prefab, f.Canvas.Transform);
        var copyCounter = copy.GetComponent<Counter>()!;
        // The binding to the button's own sibling component must now point at the copy's counter,
        // while the binding to an object outside the template keeps its target. Hence one hit on
        // the copy, none on the original, and 10 on the outside counter.
        Assert.NotSame(inner, copyCounter);
        f.Down(3, 10, 10);
        f.Frame();
        f.Up(3);
        f.Frame();
        Assert.Equal(1, copyCounter.Count);
        Assert.Equal(0, inner.Count);
        Assert.Equal(10, outside.Count);
        Assert.Equal(0, codeCalls);
    }

    [Fact]
    public void A_binding_to_a_missing_method_is_reported_once_and_the_rest_still_run()
    {
        using var f = new UIFixture();
        var counter = f.Canvas.AddComponent<Counter>();
        var b = f.Add<Button>(f.Rect("B", Vector2.Zero, new Vector2(50, 50)));
        b.OnClick.Bind(counter, "NoSuchMethod");
        b.OnClick.Bind(counter, nameof(Counter.Hit));
        // Pressing twice separates the two effects: the good binding runs both times, but the
        // missing method is logged once.
        b.Press();
        b.Press();
        Assert.Equal(2, counter.Count);
        Assert.Single(f.Runtime.Logger.Recent, r => r.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Enter_down_up_click_exit_come_in_order_for_a_finger()
    {
        using var f = new UIFixture();
        var r = f.Rect("Pad", new Vector2(0, 0), new Vector2(100, 100));
        var child = f.Rect("Child", new Vector2(10, 10), new Vector2(20, 20), r.GameObject);
        f.Add<EventLogger>(r).Into = f.Log;
        f.Down(1, 15, 15);   // on the child, which has no handlers: the parent answers
        f.Frame();
        // A frame with the finger held still must add nothing to the log.
        f.Frame();
        f.Up(1);
        f.Frame();
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:up", "Pad:click", "Pad:exit" }, f.Log);
        _ = child;
    }

    [Fact]
    public void The_mouse_hovers_without_pressing()
    {
        using var f = new UIFixture();
        f.Input.MousePresent = true;
        f.Add<EventLogger>(f.Rect("Pad", new Vector2(0, 0), new Vector2(100, 100))).Into = f.Log;
        // The mouse starts off the pad so that moving onto it is a real change and gives the enter
        // event. Unlike a finger, it exits when it moves away and not when the button is released.
        f.Input.SetMouse(new Vector2(500, 300), false);
        f.Frame();
        f.Input.SetMouse(new Vector2(50, 50), false);
        f.Frame();
        f.Input.SetMouse(new Vector2(50, 50), true);
        f.Frame();
        f.Input.SetMouse(new Vector2(50, 50), false);
        f.Frame();
        f.Input.SetMouse(new Vector2(500, 300), false);
        f.Frame();
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:up", "Pad:click", "Pad:exit" }, f.Log);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_a_drag_of_the_same_object_still_clicks()
    {
        using var f = new UIFixture();
        f.Add<EventLogger>(f.Rect("Strip", new Vector2(0, 0), new Vector2(300, 100))).Into = f.Log;
        f.Down(1, 100, 50);
        f.Frame();
        f.Down(1, 102, 50); // under the threshold
        f.Frame();
        // Now 10 pixels from the press, which starts the drag. The first delta is counted from the
        // previous position, 110 - 102 = 8, and not from the press at 100.
        f.Down(1, 110, 50);
        f.Frame();
        f.Down(1, 130, 55);
        f.Frame();
        f.Up(1);
        f.Frame();
        // The click comes after up but before enddrag. It is kept here because the object that was
        // pressed is also the one being dragged.
        Assert.Equal(new[] { "Strip:enter", "Strip:down", "Strip:begindrag", "Strip:drag8,0", "Strip:drag20,5", "Strip:up", "Strip:click", "Strip:enddrag", "Strip:exit" }, f.Log);
    }

    [Fact]
    public void Dragging_a_strip_does_not_click_the_button_the_finger_started_on()
    {
        using var f = new UIFixture();
        var counter = f.Canvas.AddComponent<Counter>();
        var strip = f.Rect("Strip", new Vector2(0, 0), new Vector2(300, 100));
        f.Add<DragOnly>(strip).Into = f.Log;
        var node = f.Add<Button>(f.Rect("Node", new Vector2(20, 20), new Vector2(40, 40), strip.GameObject));
        node.OnClick.Bind(counter, nameof(Counter.Hit));
        f.Down(1, 30, 30);
        f.Frame();
        // Node spans x 20 to 60, so this leaves it. Node has no drag handler, so the drag goes to
        // its parent, Strip.
        f.Down(1, 80, 30);
        f.Frame();
        f.Down(1, 40, 30); // back over the node before lifting
        f.Frame();
        f.Up(1);
        f.Frame();
        // Press and release were both over Node, which would normally click, but the drag belonged
        // to another object and cancels that.
        Assert.Equal(0, counter.Count);
        Assert.Equal(new[] { "Strip:begindrag", "Strip:drag", "Strip:drag", "Strip:enddrag" }, f.Log);
        // A tap without moving still clicks.
        f.Down(1, 30, 30);
        f.Frame();
        f.Up(1);
        f.Frame();
        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// Handles drags and nothing else, so a press on the node inside the strip is still the
    /// button's. Deltas are left out of the log, as the test looks at the order of events alone.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string>? Into;
        public void OnBeginDrag(PointerEventData e) => Into?.Add("Strip:begindrag");
        public void OnDrag(PointerEventData e) => Into?.Add("Strip:drag");
        public void OnEndDrag(PointerEventData e) => Into?.Add("Strip:enddrag");
    }

    [Fact]
    public void Hold_buttons_react_to_a_finger_sliding_onto_them()
    {
        using var f = new UIFixture();
        var counter = f.Canvas.AddComponent<Counter>();
        var left = f.Add<HoldButton>(f.Rect("Left", new Vector2(0, 200), new Vector2(60, 60)));
        var right = f.Add<HoldButton>(f.Rect("Right", new Vector2(70, 200), new Vector2(60, 60)));
        left.OnPress.Bind(counter, nameof(Counter.Say), "run left");
        left.OnRelease.Bind(counter, nameof(Counter.Say), "stop");
        right.OnPress.Bind(counter, nameof(Counter.Say), "run right");
        right.OnRelease.Bind(counter, nameof(Counter.Say), "stop");

        f.Down(1, 300, 230);          // lands beside the buttons
        f.Frame();
        // HoldButton needs no press of its own: a finger that went down elsewhere and slides on
        // counts as holding it. This differs from Button, where the press must begin on the
        // element.
        f.Down(1, 30, 230);           // slides onto left
        f.Frame();
        Assert.True(left.IsHeld);
        // One move releases left and presses right, and the log below expects the stop before the
        // new run.
        f.Down(1, 100, 230);          // slides from left to right
        f.Frame();
        Assert.False(left.IsHeld);
        Assert.True(right.IsHeld);
        f.Up(1);                      // lifts over right
        f.Frame();
        Assert.Equal(new[] { "run left", "stop", "run right", "stop" }, counter.Args);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_and_a_button_stays_held_while_any_finger_is_on_it()
    {
        using var f = new UIFixture();
        var left = f.Add<HoldButton>(f.Rect("Left", new Vector2(0, 200), new Vector2(60, 60)));
        var jump = f.Add<HoldButton>(f.Rect("Jump", new Vector2(500, 200), new Vector2(60, 60)));
        f.Down(1, 30, 230);
        f.Down(2, 530, 230);
        f.Frame();
        Assert.True(left.IsHeld && jump.IsHeld);
        // Left is now held by fingers 1 and 3, so lifting finger 1 must not release it; that
        // happens when finger 3 goes too.
        f.Down(3, 20, 220); // a second finger on left
        f.Frame();
        f.Up(1);
        f.Frame();
        Assert.True(left.IsHeld);
        f.Up(3);
        f.Up(2);
        f.Frame();
        Assert.False(left.IsHeld || jump.IsHeld);
    }

    // finger at (relative to the joystick centre) → expected horizontal, vertical
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 0.5f, 0f)]
    [InlineData(0f, -50f, 0f, 1f)]       // up the screen is positive
    [InlineData(-200f, 0f, -1f, 0f)]     // clamped to the rim
    [InlineData(100f, 100f, 0.7071f, -0.7071f)]
    [InlineData(3f, 2f, 0f, 0f)]         // inside the dead zone
    public void Joystick_values_follow_the_finger_and_are_clamped(float dx, float dy, float h, float v)
    {
        using var f = new UIFixture();
        var r = f.Rect("Stick", new Vector2(100, 100), new Vector2(100, 100)); // centre (150,150), radius 50
        var handle = f.Rect("Handle", Vector2.Zero, new Vector2(20, 20), r.GameObject);
        var stick = f.Add<Joystick>(r);
        stick.Handle = handle;
        f.Down(1, 150, 150);
        f.Frame();
        // The offset is divided by the radius of 50 and cut to length 1, with y flipped. For
        // (100,100) the length is about 141, so the result is the unit vector (0.7071, -0.7071).
        // For (3,2) it is about 3.6 / 50 = 0.07, which counts as zero.
        f.Down(1, 150 + dx, 150 + dy);
        f.Frame();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // The stick has moved its handle during the frame, so layout runs again before the
        // handle's centre is read. The handle follows the clamped value: at (-200,0) it stops at x
        // 100, not -50.
        f.UI.Layout();
        Assert.Equal(150 + h * 50, handle.ScreenCentre.X, 1);
        Assert.Equal(150 - v * 50, handle.ScreenCentre.Y, 1);
        f.Up(1);
        f.Frame();
        // Letting go returns the stick to the centre.
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void World_areas_get_pointer_events_unless_the_interface_covers_them()
    {
        using var f = new UIFixture();
        var cam = f.Runtime.Scenes.Active.Create("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>(); // 5.625 half height: 32 pixels per unit, (0,0) at the screen centre
        var node = f.Runtime.Scenes.Active.Create("Node", new Vector3(2, 1, 0));
        node.AddComponent<PointerArea>().Size = new Vector2(1, 1);
        node.AddComponent<EventLogger>().Into = f.Log;
        // World (2,1) is 2 * 32 = 64 pixels right of the centre and 1 * 32 = 32 above it; the
        // minus sign is there because screen y grows downward.
        f.Down(1, 320 + 64, 180 - 32); // world (2,1)
        f.Frame();
        f.Up(1);
        f.Frame();
        Assert.Equal(new[] { "Node:enter", "Node:down", "Node:up", "Node:click", "Node:exit" }, f.Log);

        f.Log.Clear();
        // Cover spans (300,100) to (500,200) and so contains the touch at (384,148). It has an
        // image but no handlers, and still keeps the event from the node behind it.
        f.Rect("Cover", new Vector2(300, 100), new Vector2(200, 100));
        f.Down(1, 320 + 64, 180 - 32);
        f.Frame();
        f.Up(1);
        f.Frame();
        Assert.Empty(f.Log);
    }

    [Fact]
    public void A_world_point_query_is_asked_when_no_area_is_hit()
    {
        using var f = new UIFixture();
        var cam = f.Runtime.Scenes.Active.Create("Camera");
        cam.AddComponent<Camera>();
        var target = f.Runtime.Scenes.Active.Create("Body");
        target.AddComponent<EventLogger>().Into = f.Log;
        var query = new FixedQuery(target);
        // Body has no PointerArea, so the query is the one way for this touch to reach it. The
        // screen centre (320,180) maps to world (0,0).
        f.UI.AddWorldQuery(query);
        f.Down(1, 320, 180);
        f.Frame();
        Assert.Equal(new Vector2(0, 0), query.Asked);
        Assert.Contains("Body:down", f.Log);

        f.Up(1);
        f.Frame();
        f.UI.RemoveWorldQuery(query);
        f.Log.Clear();
        // The last answer was (0,0), so the field is set to a value this touch cannot produce; if
        // it stays, the query was not called.
        query.Asked = new Vector2(-1, -1);
        f.Down(2, 320, 180);
        f.Frame();
        Assert.Equal(new Vector2(-1, -1), query.Asked); // no longer asked
        Assert.Empty(f.Log);
    }

    [Fact]
    public void A_removed_listener_no_longer_hears_a_tap_and_removing_all_silences_the_rest()
    {
        using var f = new UIFixture();
        var b = f.Add<Button>(f.Rect("B", Vector2.Zero, new Vector2(50, 50)));
        var heard = new List<string>();
        Action first = () => heard.Add("first"), second = () => heard.Add("second");
        b.OnClick.AddListener(first);
        b.OnClick.AddListener(second);
        // A whole tap needs a frame after the press and another after the release, so that the
        // runtime sees both states.
        void Tap(int id) { f.Down(id, 10, 10); f.Frame(); f.Up(id); f.Frame(); }

        Tap(1);
        b.OnClick.RemoveListener(first);
        Tap(2);
        b.OnClick.RemoveAllListeners();
        Tap(3);
        // Tap 1 reaches both listeners in the order they were added, tap 2 the second alone, and
        // tap 3 none.
        Assert.Equal(new[] { "first", "second", "second" }, heard);
    }

    /// <summary>
    /// Answers any point with the same object and keeps the point it was asked about, so a test can
    /// check both the conversion to world coordinates and whether it was called.
    /// </summary>
    private sealed class FixedQuery(GameObject hit) : IWorldPointQuery
    {
        public Vector2 Asked;
        public GameObject? QueryPoint(Vector2 world) { Asked = world; return hit; }
    }
}
