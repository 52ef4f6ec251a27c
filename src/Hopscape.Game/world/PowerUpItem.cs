using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The pick-ups placed in a level: a trigger with the tag the player's contact table reads, and a
/// sprite that bobs a pixel up and down. Taking one is the player's business; the item only waits.
/// </summary>
public sealed class PowerUpItem : Component
{
    /// <summary>One art pixel, the step of the bob.</summary>
    private const float Pixel = 1f / 16;
    public float period = 0.8f;
    private Vector3 home;
    private float clock;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        clock = (clock + Time.DeltaTime) % period;
        Transform.LocalPosition = home + new Vector3(0, clock < period / 2 ? Pixel : 0, 0);
    }

    public static GameObject Shoes() => Make("ShoesItem", Tags.ShoesItem, "shoes");
    public static GameObject Magnet() => Make("MagnetItem", Tags.MagnetItem, "magnet");
    public static GameObject Shield() => Make("ShieldItem", Tags.ShieldItem, "shield");
    public static GameObject Heart() => Make("HeartItem", Tags.HeartItem, "heart");
    public static GameObject Star() => Make("Star", Tags.Star, "star");
    public static GameObject FireFlask() => Make("RedBullet_Item", Tags.RedBullet_Item, "fire");

    private static GameObject Make(string name, string tag, string cell)
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.Zone };
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("items/powerups/" + cell);
        r.SortingLayer = Sorting.Props;
        go.AddComponent<PowerUpItem>();
        return go;
    }
}
