/*
 * Sparks are child objects whose position, size and visibility all follow from one age value. Make
 * builds them hidden, Play sets age to zero, and Update advances it, with Place redrawing the ring
 * each time.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>A burst of eight sparks that fly out and shrink away; <see cref="Play"/> starts it again.</summary>
public sealed class Firework : Component
{
    public const int Sparks = 8;
    public const float Seconds = 0.7f, Speed = 3f;
    /// <summary>
    /// Starts at the end value, so a new burst stays idle until Play.
    /// </summary>
    [NotCopied] private float age = Seconds;

    public bool Playing => age < Seconds;

    public void Play()
    {
        age = 0;
        Place();
    }

    protected override void Update()
    {
        if (age >= Seconds) return;
        age += Time.DeltaTime;
        // Also runs on the frame that age passes Seconds; that last call hides the sparks before
        // Update goes idle.
        Place();
    }

    private void Place()
    {
        var sparks = Transform.Children;
        bool shown = age < Seconds;
        // Sparks slow as they fly out and stop at the end: 3 * 0.7 * (1 - 0.5) = 1.05 units.
        float reach = Speed * age * (1 - age / (2 * Seconds));
        float size = 0.19f * (1 - age / Seconds);
        for (int i = 0; i < sparks.Count; i++)
        {
            // Spreads the children evenly over a circle: with eight, index 2 gives a quarter turn,
            // straight up.
            float a = MathHelper.TwoPi * i / sparks.Count;
            sparks[i].LocalPosition = new Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, 0);
            if (sparks[i].GameObject.GetComponent<ShapeRenderer>() is { } r)
            {
                r.Enabled = shown;
                r.Size = new Vector2(size, size);
            }
        }
    }

    public static Firework Make(Transform parent, string name, Vector2 local, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(local, 0);
        for (int i = 0; i < Sparks; i++)
        {
            var s = new GameObject("Spark");
            s.Transform.SetParent(go.Transform, keepWorld: false);
            var r = s.AddComponent<ShapeRenderer>();
            r.Colour = colour;
            r.SortingLayer = Sorting.Foreground;
            r.Enabled = false;
        }
        return go.AddComponent<Firework>();
    }
}
