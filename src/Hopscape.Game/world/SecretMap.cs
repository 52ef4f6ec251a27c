using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A hidden area: stone drawn over it in front of everything until the player steps in, when the
/// stone crumbles away. Leaving changes nothing; it stays open until the level is loaded again.
/// </summary>
public sealed class SecretMap : Component, ITriggerHandler
{
    public const string AppearBool = "Appear";
    private const string CoverName = "Cover";

    /// <summary>The animator of the cover (its first stone; the others follow it).</summary>
    public Animator? ani;
    [NotCopied] public bool revealed;

    protected override void Awake()
    {
        var info = GetComponent<Engine.Maps.MapObjectInfo>();
        if (info is null || info.Size == Vector2.Zero) return;
        if (GetComponent<BoxCollider2D>() is { } box) box.Size = info.Size;
        if (Transform.Find(CoverName) is not null) return; // a copy of a built area has its stones
        var cover = new GameObject(CoverName);
        cover.Transform.SetParent(Transform, false);
        int w = Math.Max(1, (int)MathF.Round(info.Size.X)), h = Math.Max(1, (int)MathF.Round(info.Size.Y));
        var controller = AnimationLibrary.Shared.Get("secret_cover");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var stone = new GameObject("Stone");
                stone.Transform.SetParent(cover.Transform, false);
                stone.Transform.LocalPosition = new Vector3(x - (w - 1) / 2f, y - (h - 1) / 2f, 0);
                var r = stone.AddComponent<SpriteRenderer>();
                r.Sprite = SpriteLibrary.Shared.Get("props/secret_cover/whole");
                r.SortingLayer = Sorting.Foreground;
                var a = stone.AddComponent<Animator>();
                a.Controller = controller;
                ani ??= a;
            }
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (revealed || !(other.CompareTag(Tags.Player) || other.CompareTag(Tags.PlayerSpider))) return;
        revealed = true;
        if (Transform.Find(CoverName) is not { } cover) return;
        foreach (var stone in cover.Children) stone.GameObject.GetComponent<Animator>()?.SetBool(AppearBool, true);
    }

    public static GameObject Create()
    {
        var go = new GameObject("SecretArea") { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<SecretMap>();
        return go;
    }
}
