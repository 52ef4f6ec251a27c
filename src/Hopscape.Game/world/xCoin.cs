using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The coin multiplier at the end of a level: a landing strip cut into six zones by five borders.
/// Where the player first touches it decides how many times the level's coins are paid again
/// (x1 at the near edge up to x5, and x1 again past the last border). Fireworks go off in turn
/// while the player is on the way.
/// </summary>
public sealed class xCoin : Component, ITriggerHandler
{
    /// <summary>The multiplier of each zone, near to far.</summary>
    public static readonly int[] ZoneResult = { 1, 2, 3, 4, 5, 1 };
    public const float MarkerRise = 0.5f;

    [NotMapProperty] public Transform[] points = Array.Empty<Transform>();
    [NotMapProperty] public GameObject[] obj_xCoin = Array.Empty<GameObject>();
    [NotMapProperty] public Transform? desY;
    [NotMapProperty] public GameObject? obj_result;
    [NotMapProperty] public XText? t_result;
    [NotMapProperty] public TweenScale? tween;
    [NotMapProperty] public Firework[] fx = Array.Empty<Firework>();
    [NotMapProperty] public Firework? phaohoafx;
    public float eachTime = 0.4f;
    public float coolDownTime = 1.2f;
    /// <summary>The strip drawn on the ground, one band per zone, so the borders can be read.</summary>
    [NotMapProperty] public ShapeRenderer[] bands = Array.Empty<ShapeRenderer>();
    public const float BandHeight = 2f / 16f;
    [NotCopied] public int indexXCoin;
    [NotCopied] public bool check;
    [NotCopied] public bool _checkOn;

    protected override void Awake()
    {
        // Drawn in Tiled as a rectangle: the borders and marks spread over its width.
        if (GetComponent<MapObjectInfo>() is not { Size.X: > 0 } info) return;
        Layout(info.Size);
    }

    protected override void Update()
    {
        if (_checkOn || !EnemyUtilities.CanActiver(this, GameObject, EnemyUtilities.GetEnemyRadius(this))) return;
        _checkOn = true;
        StartRoutine(IE_Effect(eachTime, coolDownTime));
    }

    public IEnumerator IE_Effect(float time, float coolDown)
    {
        while (Singleton<UI_Manager>.singleton is not { win: true })
        {
            foreach (var f in fx)
            {
                f?.Play();
                yield return Wait.Seconds(time);
            }
            yield return Wait.Seconds(coolDown);
        }
    }

    /// <summary>The multiplier for an x: the farthest border at or behind it decides.</summary>
    public int Get_xScore(float inputX)
    {
        indexXCoin = 0;
        for (int i = points.Length - 1; i >= 0; i--)
        {
            if (points[i] is null || inputX < points[i].Position.X) continue;
            indexXCoin = i + 1;
            break;
        }
        return ZoneResult[Math.Min(indexXCoin, ZoneResult.Length - 1)];
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (check || !other.CompareTag(Tags.Player)) return;
        obj_result?.SetActive(true);
        var at = other.GameObject.Transform.Position;
        int a = Get_xScore(at.X);
        var gm = Singleton<GameManager>.singleton;
        int c = gm?.countGem ?? 0;
        if (phaohoafx is not null)
        {
            var p = phaohoafx.Transform.Position;
            phaohoafx.Transform.Position = new Vector3(at.X, p.Y, p.Z);
            phaohoafx.Play();
        }
        if (indexXCoin < obj_xCoin.Length && obj_xCoin[indexXCoin] is { } marker && desY is not null)
            marker.Transform.MoveYTo(desY.Position.Y, 0.5f);
        if (a * c != 0) gm?.AddGem(a * c); // nothing gained, nothing paid (a pickup of 0 would still score)
        if (t_result is not null) t_result.Text = "x" + a;
        if (gm is not null) gm.XCoin = a;
        if (tween is not null) { tween.ResetToBeginning(); tween.PlayForward(); }
        check = true;
    }

    /// <summary>Spreads the borders, marks and fireworks over a strip <paramref name="size"/> wide and tall, centred on the object.</summary>
    public void Layout(Vector2 size)
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.Size = size;
        float left = -size.X / 2, zone = size.X / ZoneResult.Length, top = size.Y / 2;
        for (int i = 0; i < points.Length; i++) points[i].LocalPosition = new Vector3(left + zone * (i + 1), 0, 0);
        for (int i = 0; i < obj_xCoin.Length; i++) obj_xCoin[i].Transform.LocalPosition = new Vector3(left + zone * (i + 0.5f), top + 0.5f, 0);
        for (int i = 0; i < fx.Length; i++) fx[i].Transform.LocalPosition = new Vector3(left + size.X * (i + 0.5f) / fx.Length, top + 4, 0);
        for (int i = 0; i < bands.Length; i++)
        {
            bands[i].Transform.LocalPosition = new Vector3(left + zone * (i + 0.5f), -top + BandHeight / 2, 0);
            bands[i].Size = new Vector2(zone, BandHeight);
        }
        if (desY is not null) desY.LocalPosition = new Vector3(0, top + 0.5f + MarkerRise, 0);
        if (obj_result is not null) obj_result.Transform.LocalPosition = new Vector3(0, top + 3, 0);
        if (phaohoafx is not null) phaohoafx.Transform.LocalPosition = new Vector3(0, top + 1.5f, 0);
    }

    public static GameObject Create()
    {
        var go = new GameObject("CoinMultiplier") { Layer = Layers.Zone };
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var x = go.AddComponent<xCoin>();
        x.points = new Transform[ZoneResult.Length - 1];
        for (int i = 0; i < x.points.Length; i++)
        {
            var p = new GameObject("Border" + i);
            p.Transform.SetParent(go.Transform, keepWorld: false);
            x.points[i] = p.Transform;
        }
        x.obj_xCoin = new GameObject[ZoneResult.Length];
        for (int i = 0; i < ZoneResult.Length; i++)
            x.obj_xCoin[i] = XText.Make(go.Transform, "Mark" + i, Vector2.Zero, "x" + ZoneResult[i]).GameObject;
        var des = new GameObject("MarkHeight");
        des.Transform.SetParent(go.Transform, keepWorld: false);
        x.desY = des.Transform;
        var result = XText.Make(go.Transform, "Result", Vector2.Zero, "x1");
        result.Transform.LocalScale = new Vector2(2, 2);
        var scale = result.GameObject.AddComponent<TweenScale>();
        scale.From = Vector2.Zero;
        scale.To = new Vector2(2, 2);
        scale.Duration = 0.4f;
        x.t_result = result;
        x.tween = scale;
        x.obj_result = result.GameObject;
        result.GameObject.SetActive(false);
        var colours = new[] { new Color(255, 226, 122), new Color(240, 106, 79), new Color(143, 227, 196) };
        x.fx = new Firework[3];
        for (int i = 0; i < x.fx.Length; i++) x.fx[i] = Firework.Make(go.Transform, "Firework" + i, Vector2.Zero, colours[i]);
        x.bands = new ShapeRenderer[ZoneResult.Length];
        for (int i = 0; i < x.bands.Length; i++)
        {
            var band = new GameObject("Band" + i);
            band.Transform.SetParent(go.Transform, keepWorld: false);
            x.bands[i] = band.AddComponent<ShapeRenderer>();
            x.bands[i].Colour = i % 2 == 0 ? new Color(255, 226, 122) : new Color(255, 179, 71);
            x.bands[i].SortingLayer = Sorting.Props;
        }
        x.phaohoafx = Firework.Make(go.Transform, "Landing", Vector2.Zero, new Color(255, 251, 232));
        x.Layout(new Vector2(12, 1));
        return go;
    }
}
