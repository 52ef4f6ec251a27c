using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>Gives a zone's collider and tint the size the map object was drawn with.</summary>
public sealed class ZoneSizer : Component
{
    protected override void Awake()
    {
        var info = GetComponent<Engine.Maps.MapObjectInfo>();
        if (info is null || info.Size == Vector2.Zero) return;
        if (GetComponent<BoxCollider2D>() is { } box) box.Size = info.Size;
        if (GetComponent<ShapeRenderer>() is { } shape) shape.Size = info.Size;
        if (GetComponent<SpriteRenderer>() is { DrawMode: not SpriteDrawMode.Simple } sprite) sprite.Size = info.Size;
    }
}
