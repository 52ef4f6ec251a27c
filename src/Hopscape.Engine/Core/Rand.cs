/*
 * Forwards each draw to the generator of the thread's current runtime, so callers share one
 * sequence; with no runtime on the thread, each member throws.
 */
namespace Hopscape.Engine;

/// <summary>Static view of the current runtime's random numbers.</summary>
public static class Rand
{
    private static Rng R => Runtime.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static int RangeInclusive(int minInclusive, int maxInclusive) => R.RangeInclusive(minInclusive, maxInclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
}
