namespace Hopscape.Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric; everything collides until told otherwise.
/// Changes apply at once: colliders compare <see cref="Version"/> before the next step or query.
/// </summary>
public sealed class LayerMatrix
{
    public const int AllLayers = -1;
    private readonly uint[] rows = new uint[32];
    private readonly string?[] names = new string?[32];

    public LayerMatrix() => Reset();

    public int Version { get; private set; }

    public void Reset()
    {
        Array.Fill(rows, uint.MaxValue);
        Version++;
    }

    public bool Collides(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>Bit mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public uint MaskOf(int layer) => rows[layer];

    public void SetCollision(int a, int b, bool collide)
    {
        Check(a); Check(b);
        if (collide) { rows[a] |= 1u << b; rows[b] |= 1u << a; }
        else { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        Version++;
    }

    public string? NameOf(int layer) => names[layer];

    public void SetName(int layer, string? name) { Check(layer); names[layer] = name; }

    /// <summary>Layer number by name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A query mask from layer numbers.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) { Check(l); m |= 1 << l; }
        return m;
    }

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0..31");
    }
}
