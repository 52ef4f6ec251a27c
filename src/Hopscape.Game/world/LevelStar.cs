using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// One of a level's stars. The player's contact takes it (<see cref="Tags.Star"/>); it bobs a whole
/// art pixel up and down so it reads as something to take. Stars are not remembered: every play of
/// a level has all its stars again, and the best count is what is kept.
/// </summary>
public sealed class LevelStar : Component
{
    public const float BobPeriod = 1.2f;
    private float baseY, clock;

    protected override void Start() => baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        var p = Transform.LocalPosition;
        p.Y = baseY + (clock % BobPeriod < BobPeriod / 2 ? 1f / 16f : 0f);
        Transform.LocalPosition = p;
    }

    public static GameObject Create()
    {
        var go = new GameObject("Star") { Layer = Layers.Zone, Tag = Tags.Star };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.4f;
        circle.IsTrigger = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLibrary.Shared.Get("ui/star");
        r.SortingLayer = Sorting.Props;
        go.AddComponent<LevelStar>();
        return go;
    }
}
