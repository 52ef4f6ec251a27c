using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// One of a level's stars. The player's contact takes it (<see cref="Tags.Star"/>). Stars are not
/// remembered: every play of a level has all its stars again, and the best count is what is kept.
/// </summary>
public static class LevelStar
{
    public static GameObject Create() => Pickup("Star", Tags.Star, "ui/star");

    /// <summary>A bobbing thing the player takes by touching it: a round trigger with its picture.</summary>
    internal static GameObject Pickup(string name, string tag, string sprite)
    {
        var go = new GameObject(name) { Layer = Layers.Zone, Tag = tag };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.4f;
        circle.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get(sprite);
        r.SortingLayer = Sorting.Props;
        go.AddComponent<ItemBob>();
        return go;
    }
}

/// <summary>Bobs a whole art pixel up and down, so a thing to take reads as one.</summary>
public sealed class ItemBob : Component
{
    public const float Period = 1.2f;
    private float baseY, clock;

    protected override void Start() => baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        var p = Transform.LocalPosition;
        p.Y = baseY + (clock % Period < Period / 2 ? 1f / 16f : 0f);
        Transform.LocalPosition = p;
    }
}
