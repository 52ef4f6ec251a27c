using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The object tree every walking enemy is built from: a body on the enemy layer with a solid box
/// (it hurts the player on touch) and a flatter trigger on its head (the stomp), the probe points,
/// a sprite and an animator. The pivot is between the feet, as the art's.
/// </summary>
public static class EnemyBody
{
    /// <summary>Layers that stop a walking enemy and carry it.</summary>
    public const int SolidMask = (1 << Layers.Ground) | (1 << Layers.Wall) | (1 << Layers.RockSlide);
    public const int PlayerMask = 1 << Layers.Player;

    public static T Build<T>(string name, Vector2 size, string? sheet, string? controller) where T : Abstact_Enemy, new()
    {
        var go = new GameObject(name) { Tag = Tags.Enemy, Layer = Layers.EnemyCharged };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        var body = go.AddComponent<BoxCollider2D>();
        body.Size = size;
        body.Offset = new Vector2(0, size.Y / 2);
        body.Friction = 0;
        // The head: a falling player reaches it before the body's top, so a stomp is told first.
        var head = go.AddComponent<BoxCollider2D>();
        head.IsTrigger = true;
        head.Size = new Vector2(size.X * 0.9f, 0.5f);
        head.Offset = new Vector2(0, size.Y + 0.1f);

        var ray = go.Transform.AddPoint("RayPos", new Vector2(0, size.Y / 2));
        var ground = go.Transform.AddPoint("GroundPos", new Vector2(size.X / 2 + 0.1f, 0.05f));

        Animator? ani = null;
        if (sheet is not null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = SpriteLibrary.Shared.Get(sheet);
            r.SortingLayer = Sorting.Enemies;
            r.FlipX = true; // the art faces left; the enemy's scale +1 means facing right
            if (controller is not null)
            {
                ani = go.AddComponent<Animator>();
                ani.Controller = AnimationLibrary.Shared.Get(controller);
            }
        }

        var e = go.AddComponent<T>();
        e.rb = rb;
        e.ani = ani;
        e.rayPos = ray;
        e.groundPos = ground;
        e.whatIsWall = SolidMask;
        e.whatIsGround = SolidMask;
        e.whatIsPlayer = PlayerMask;
        return e;
    }
}
