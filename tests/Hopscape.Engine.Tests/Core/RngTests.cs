/*
 * Draws from Rng to check the bounds of its ranges and that equal seeds repeat a sequence.
 */
namespace Hopscape.Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void Ranges_stay_inside_their_bounds_and_reach_both_ends()
    {
        var r = new Rng(42);
        var seenEx = new HashSet<int>();
        var seenIn = new HashSet<int>();
        // With 5000 draws over five or six values, missing one by chance is practically
        // impossible.
        for (int i = 0; i < 5000; i++)
        {
            seenEx.Add(r.Range(-2, 3));
            seenIn.Add(r.RangeInclusive(-2, 3));
            float f = r.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
        }
        // Range leaves its upper bound out; RangeInclusive can return it.
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seenEx.Order());
        Assert.Equal(new[] { -2, -1, 0, 1, 2, 3 }, seenIn.Order());
        // An empty range returns its lower bound.
        Assert.Equal(7, r.Range(7, 7));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var c = new Rng(8);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }
}
