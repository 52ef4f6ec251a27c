/*
 * Checks that transform tweens move the right component of a transform at the right time. Both
 * tests build a TestHost, start tweens on objects in its scene, advance time with RunSeconds and
 * then read the transform back. The theory runs one tween kind per row of Kinds through two string
 * switches, one that starts the tween and one that reads its value. The fact covers delays and the
 * global time scale.
 */
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Tweening;

public class TransformTweenTests
{
    // Each tween starts from a child at local (1, 2) under a parent at (10, 0), so world and local differ.
    public static TheoryData<string, float, float> Kinds => new()
    {
        // kind, value halfway, value at the end
        { "move x (world)", 15.5f, 20f },   // from world x 11 to 20
        { "local move x", 5.5f, 10f },      // from local x 1 to 10
        { "move y (world)", 6f, 10f },      // from world y 2 to 10
        { "rotate", 180f, 360f },           // the literal way: one whole turn, not wrapped to 0
    };

    /// <summary>
    /// The strings must match those in Kinds and in the test's own switch. An unknown kind falls to
    /// the rotation arm in both switches instead of failing.
    /// </summary>
    private static float Read(string kind, Transform t) => kind switch
    {
        "move x (world)" => t.Position.X,
        "local move x" => t.LocalPosition.X,
        "move y (world)" => t.Position.Y,
        _ => t.LocalRotation,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Transform_tweens_pass_halfway_and_end_exactly_on_the_target(string kind, float halfway, float end)
    {
        using var t = new TestHost();
        var parent = t.Scene.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = t.Scene.Create("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var x = child.Transform;
        var tween = kind switch
        {
            "move x (world)" => x.MoveTo(new Vector3(20, 2, 0), 1f),
            "local move x" => x.LocalMoveTo(new Vector3(10, 2, 0), 1f),
            "move y (world)" => x.MoveYTo(10, 1f),
            _ => x.RotateTo(360, 1f),
        };
        tween.SetEase(Ease.Linear);
        t.Host.RunSeconds(0.5f);
        // The 0.6 allowance is about 0.067 s of travel at 9 units per second, but under 0.002 s at
        // 360 degrees per second, so the rotation row is by far the strictest on timing.
        Assert.InRange(Read(kind, x), halfway - 0.6f, halfway + 0.6f);
        // This brings the total to 1.1 s, past the 1 s duration, so the end value can be compared
        // exactly.
        t.Host.RunSeconds(0.6f);
        Assert.Equal(end, Read(kind, x));
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(10, 0, 0), parent.Transform.Position); // only the child moved
    }

    [Fact]
    public void A_delay_holds_the_start_and_an_unscaled_tween_runs_through_a_pause()
    {
        using var t = new TestHost();
        var late = t.Scene.Create("Late").Transform;
        var unscaled = t.Scene.Create("Unscaled").Transform;
        var scaled = t.Scene.Create("Scaled").Transform;
        late.MoveYTo(10, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Host.RunSeconds(0.4f);
        Assert.Equal(0f, late.Position.Y);
        // The total is now 1.1 s, beyond the 0.5 s delay plus the 0.5 s tween.
        t.Host.RunSeconds(0.7f);
        Assert.Equal(10f, late.Position.Y);

        // A zero scale stops scaled time, so of two equal moves just the one marked unscaled gets
        // through its 0.5 s.
        Time.TimeScale = 0;
        unscaled.MoveYTo(4, 0.5f).SetUnscaled();
        scaled.MoveYTo(4, 0.5f);
        t.Host.RunSeconds(1);
        Assert.Equal(4f, unscaled.Position.Y);
        Assert.Equal(0f, scaled.Position.Y);
    }
}
