namespace Hopscape.Engine;

/// <summary>
/// Arrays for copying a list before walking it, one per nesting depth, kept by the thread that
/// uses them. Switching a hierarchy on or off nests one copy per level; the shared ArrayPool hands
/// nested rents to per-core stacks other threads drain and the GC trims, so a warm game could
/// still allocate now and then. These only grow, and only the first time a depth needs more room.
/// </summary>
internal static class ScratchArrays<T> where T : class
{
    [ThreadStatic] private static List<T[]>? byDepth;
    [ThreadStatic] private static int depth;

    /// <summary>An array of at least <paramref name="length"/>; give it back with <see cref="Return"/>, innermost first.</summary>
    public static T[] Rent(int length)
    {
        var all = byDepth ??= new List<T[]>();
        if (depth == all.Count) all.Add(new T[Math.Max(8, length)]);
        else if (all[depth].Length < length) all[depth] = new T[Math.Max(length, all[depth].Length * 2)];
        return all[depth++];
    }

    /// <summary>Clears the first <paramref name="used"/> slots (so nothing is kept alive) and frees the depth.</summary>
    public static void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        depth--;
        System.Diagnostics.Debug.Assert(ReferenceEquals(byDepth![depth], array), "scratch arrays returned out of order");
    }
}
