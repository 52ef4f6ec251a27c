using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A hidden area: the level's own ground drawn over it in front of everything (its look's surface
/// tiles along the top, fill below) until the player steps in, when it crumbles away. Leaving
/// changes nothing; it stays open until the level is loaded again. A look without cover art gets
/// plain stone.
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
        string look = LevelLook();
        var top = Controller(look, "top");
        var fill = Controller(look, "fill");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var stone = new GameObject("Stone");
                stone.Transform.SetParent(cover.Transform, false);
                stone.Transform.LocalPosition = new Vector3(x - (w - 1) / 2f, y - (h - 1) / 2f, 0);
                var r = stone.AddComponent<SpriteRenderer>();
                var controller = y == h - 1 ? top : fill; // y grows upwards: the last row is the top
                r.Sprite = controller?.States[controller.DefaultState].Frames[0] ?? SpriteLibrary.Shared.Get("props/secret_cover/whole");
                r.SortingLayer = Sorting.Foreground;
                var a = stone.AddComponent<Animator>();
                a.Controller = controller;
                ani ??= a;
            }
    }

    /// <summary>The look of the level being played (as the level scene picks it), "" outside one.</summary>
    private static string LevelLook()
    {
        var table = GamePlayScene.Table;
        int index = Runtime.Current.Prefs?.GetInt(LoadMapMng.MapIndexKey, 1) ?? 1;
        var model = table?.Level(index) ?? table?.Level(1);
        return model is null ? "" : GamePlayScene.LookOf(model).Name;
    }

    private static readonly Dictionary<string, AnimatorController?> Controllers = new();

    /// <summary>
    /// The stone cover's controller with its frames taken from the look's sheet
    /// (props/secret_cover_LOOK, cells ROLE_whole, ROLE_crumble_0...), so each look crumbles the
    /// same way in its own tiles; the stone one when the look has no sheet.
    /// </summary>
    private static AnimatorController? Controller(string look, string role)
    {
        var stone = AnimationLibrary.Shared.Get("secret_cover");
        var lib = SpriteLibrary.Shared;
        string sheet = "props/secret_cover_" + look;
        if (look.Length == 0 || !lib.Contains(sheet + "/" + role + "_whole")) return stone;
        string key = lib.Directory + ":" + sheet + "/" + role; // tests switch content folders
        lock (Controllers)
        {
            if (Controllers.TryGetValue(key, out var c)) return c;
            string file = Path.Combine(AnimationLibrary.Shared.Directory, "secret_cover.json");
            try
            {
                c = AnimatorController.Parse("secret_cover_" + look + "_" + role, File.ReadAllText(file),
                    name => lib.Get(name.Replace("props/secret_cover/", sheet + "/" + role + "_", StringComparison.Ordinal)), lib.Sheet);
            }
            catch (Exception ex) when (ex is AnimatorFormatException or IOException)
            {
                Log.WarnOnce("secret-cover:" + key, $"{file}: {ex.Message}; the {look} secret cover is plain stone");
                c = stone;
            }
            Controllers[key] = c;
            return c;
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
