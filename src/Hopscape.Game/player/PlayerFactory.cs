using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>Builds the player's object tree: body, colliders, probes, sprite, animator, rope and afterimages.</summary>
public static class PlayerFactory
{
    public const string ControllerName = "player";
    public const string IdleSprite = "chars/courier/idle_0";

    /// <summary>A detached player with its feet at <paramref name="feet"/>; add it to a scene to start it.</summary>
    public static Player Create(Vector2 feet, PlayerTuning? tuning = null)
    {
        tuning ??= PlayerTuning.Load();
        var go = new GameObject("Player") { Tag = Tags.Player };
        go.Layer = Layers.Player;
        go.Transform.LocalPosition = new Vector3(feet, 0);

        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = tuning.gravityScale;
        rb.UseAutoMass = false;
        rb.Mass = tuning.mass;
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        // Swept, so a long fall never sinks into or through tile ground and a run never wedges it into a low gap.
        rb.ContinuousCollision = true;

        // The feet are the object's origin, so flipping the facing mirrors about the feet.
        var stand = go.AddComponent<BoxCollider2D>();
        stand.Size = tuning.bodySize;
        stand.Offset = new Vector2(0, tuning.bodySize.Y / 2);
        stand.Friction = 0;
        var crouch = go.AddComponent<BoxCollider2D>();
        crouch.Size = new Vector2(tuning.bodySize.X, tuning.crouchHeight);
        crouch.Offset = new Vector2(0, tuning.crouchHeight / 2);
        crouch.Friction = 0;

        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteLibrary.Shared.Get(IdleSprite);
        sprite.SortingLayer = Sorting.Player;
        var ani = go.AddComponent<Animator>();
        ani.Controller = AnimationLibrary.Shared.Get(ControllerName);

        var joint = go.AddComponent<DistanceJoint2D>();
        joint.Anchor = new Vector2(0, tuning.bodySize.Y * 0.8f); // the rope is held at the hands
        joint.Enabled = false;
        var line = go.AddComponent<LineRenderer>();
        line.Width = 2f / 16; // two art pixels
        line.Colour = new Color(138, 90, 68);
        line.SortingLayer = Sorting.Player;
        line.PositionCount = 0;
        var graple = go.AddComponent<Graple>();
        graple._distanceJoint = joint;
        graple._lineRenderer = line;

        var ghosts = go.AddComponent<NinjaGhosh>();
        ghosts.ghostDelay = tuning.ghostDelay;
        ghosts.source = sprite;

        var p = go.AddComponent<Player>();
        p.rb = rb;
        p.ani = ani;
        p.collWhenStand = stand;
        p.graple = graple;
        p.joint2D = joint;
        p.lineRenderer = line;
        p.ninjaGhosh = ghosts;
        p.boxsColl.Add(stand);
        p.boxsColl.Add(crouch);
        p.spriteRenderer = sprite;
        p.UseTuning(tuning);
        for (int k = 0; k < PlayerKinds.Count; k++)
        {
            var controller = AnimationLibrary.Shared.Get(PlayerKinds.Controllers[k]);
            // A kind whose controller is missing (logged by the library) keeps the courier's, so the indices hold.
            p.lstAnim.Add(controller ?? ani.Controller!);
            p.lstGhost.Add(SpriteLibrary.Shared.Get(PlayerKinds.GhostSprite(k)));
        }

        p.groundPos = go.Transform.AddPoint("GroundPos", tuning.groundProbe);
        p.pos1 = go.Transform.AddPoint("WallProbe", tuning.wallProbe);
        p.posJumpFx = go.Transform.AddPoint("JumpFx", Vector2.Zero);
        p.attackPos = go.Transform.AddPoint("AttackPos", new Vector2(0.55f, 0.6f));
        p.point1 = go.Transform.AddPoint("PointLeft", new Vector2(-1f, 0.5f));
        p.point2 = go.Transform.AddPoint("PointRight", new Vector2(1f, 0.5f));

        var dust = new GameObject("RunDust");
        dust.Transform.SetParent(go.Transform, keepWorld: false);
        dust.Transform.LocalPosition = new Vector3(-0.3f, 0, 0);
        var dr = dust.AddComponent<SpriteRenderer>();
        dr.SortingLayer = Sorting.Player;
        dr.OrderInLayer = -1;
        var da = dust.AddComponent<Animator>();
        da.Controller = AnimationLibrary.Shared.Get("dust");
        dust.AddComponent<RunDust>();
        dust.SetActive(false);
        p.runfx = dust;
        var bubbles = go.AddComponent<SwimBubbles>();
        bubbles.player = p;
        bubbles.dust = dr;

        // The shield: a glassy ring round the body; enemies that touch it die.
        // On the zones' layer: the protected player meets no enemy, but its shield must.
        var shield = new GameObject("Shield") { Tag = Tags.ShieldPlayer, Layer = Layers.Zone };
        shield.Transform.SetParent(go.Transform, keepWorld: false);
        shield.Transform.LocalPosition = new Vector3(0, tuning.bodySize.Y / 2 + 0.05f, 0);
        var sr = shield.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteLibrary.Shared.Get("fx/shield");
        sr.SortingLayer = Sorting.Player;
        sr.OrderInLayer = 2;
        var ring = shield.AddComponent<CircleCollider2D>();
        ring.Radius = 0.75f;
        ring.IsTrigger = true;
        shield.SetActive(false);
        p.o_Shield = shield;

        go.AddComponent<CrouchPose>().player = p;
        PlayerHead.Add(go, tuning.bodySize);
        go.AddComponent<CollGemObj>();
        return p;
    }
}
