/*
 * Builds the control objects in code under one new canvas, which Create returns. Pad_ makes each
 * button's square and label, the joystick is put together by hand, and both are laid out through
 * Place. Control then flows two ways: the buttons call the player's methods by name when pressed
 * or released, while the joystick is stored on the player, which reads its axes itself.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The touch controls of a level, drawn over it: left and right buttons that react when a finger
/// slides onto them, jump and dash buttons, and a joystick for climbing. They call the player's own
/// operations through bindings, as content would wire them; the mouse works as one finger.
/// </summary>
public static class OnScreenControls
{
    private static readonly Color Pad = new(27, 26, 42, 90);
    private static readonly Color Glyph = new(247, 244, 255, 200);

    public static GameObject Create(Scene scene, Abstact_Player player)
    {
        var canvasGo = scene.Create("Controls");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        // Offsets lead inwards from the anchored corner to the pad's centre. At 52 wide, Left
        // spans 18 to 70 and Right 78 to 130, which leaves a gap of 8 between them.
        var left = Pad_(root, "Left", "<", new Vector2(0, 1), new Vector2(44, -40));
        var leftHold = left.AddComponent<HoldButton>();
        leftHold.OnPress.Bind(player, nameof(Abstact_Player.PlayerRunLeft));
        leftHold.OnRelease.Bind(player, nameof(Abstact_Player.RunMoveUp));

        var right = Pad_(root, "Right", ">", new Vector2(0, 1), new Vector2(104, -40));
        var rightHold = right.AddComponent<HoldButton>();
        rightHold.OnPress.Bind(player, nameof(Abstact_Player.PlayerRunRight));
        rightHold.OnRelease.Bind(player, nameof(Abstact_Player.RunMoveUp));

        var jump = Pad_(root, "Jump", "^", new Vector2(1, 1), new Vector2(-44, -40));
        jump.AddComponent<HoldButton>().OnPress.Bind(player, nameof(Abstact_Player.PlayerJump_Button));

        // The binding carries the dash force as text taken now, so a later change of dashForce
        // does not reach this button. The invariant culture writes 7.5 with a point whatever the
        // device's language.
        var dash = Pad_(root, "Dash", ">>", new Vector2(1, 1), new Vector2(-104, -40));
        dash.AddComponent<HoldButton>().OnPress.Bind(player, nameof(Abstact_Player.NinjaDash),
            player.dashForce.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var stickGo = new GameObject("Joystick");
        stickGo.Transform.SetParent(root, keepWorld: false);
        var srect = stickGo.AddComponent<UIRect>();
        // Centred between the Left and Right pads (74 is midway from 44 to 104) and clear of them:
        // its near edge is at -72, theirs at -66.
        Place(srect, new Vector2(0, 1), new Vector2(74, -104), new Vector2(64, 64));
        stickGo.AddComponent<UIImage>().Colour = new Color(27, 26, 42, 50);
        var handle = new GameObject("Handle");
        handle.Transform.SetParent(stickGo.Transform, keepWorld: false);
        var hrect = handle.AddComponent<UIRect>();
        hrect.SizeDelta = new Vector2(26, 26);
        var himg = handle.AddComponent<UIImage>();
        himg.Colour = new Color(247, 244, 255, 120);
        // Keeps the handle out of the touch test, so a finger on it still reaches the joystick's
        // own image.
        himg.RaycastTarget = false;
        var stick = stickGo.AddComponent<Joystick>();
        stick.Handle = hrect;
        // Climbing reads this stick first and takes the keyboard and gamepad axes only when both
        // of its axes are 0.
        player.joystick = stick;
        return canvasGo;
    }

    private static GameObject Pad_(Transform root, string name, string glyph, Vector2 anchor, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, keepWorld: false);
        Place(go.AddComponent<UIRect>(), anchor, at, new Vector2(52, 52));
        go.AddComponent<UIImage>().Colour = Pad;
        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, keepWorld: false);
        var r = label.AddComponent<UIRect>();
        r.Stretch();
        var t = label.AddComponent<UIText>();
        t.Text = glyph;
        t.FontSize = 18;
        t.Colour = Glyph;
        return go;
    }

    private static void Place(UIRect r, Vector2 anchor, Vector2 position, Vector2 size)
    {
        r.Anchor(anchor);
        // With the pivot in the middle, the position names the control's centre, and a new size
        // grows it evenly to all sides.
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
