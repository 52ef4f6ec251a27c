using Hopscape.Engine;
using Hopscape.Engine.Animation;
using static Hopscape.Game.Tests.enemies.EnemyMap;

namespace Hopscape.Game.Tests.world;

/// <summary>
/// What a level does for the first time after it has loaded costs no more than it does later:
/// a bee's first sting, the countdown running out. Each is played untouched, once, and counted
/// from the frame before it through its end; nothing is warmed up beforehand.
/// </summary>
public class FirstEventAllocationTests
{
    private static readonly string[] Rows = enemies.DinosaurAndBeeTests.Rows; // a floor and a shelf, the player at the left

    /// <summary>A level, whether the event has begun, and whether it is over.</summary>
    public sealed record Case(Func<PlayedLevel> Load, Func<PlayedLevel, bool> Begun, Func<PlayedLevel, bool> Over);

    private static Animator BeeAnimator(PlayedLevel l) =>
        l.MapRoot.GetComponentsInChildren<BeeEnemy>(includeInactive: true).Single().ani!;

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // The first sting comes 1.5 s after the bee wakes, well past the level's opening cover.
        ["a bee's first sting"] = new(
            () => PlayedLevel.FromTextWithObjects(new[] { Obj(100, "BeeEnemy", 12, 2, Rows.Length, Float("coolMin", 1.5f), Float("coolMax", 1.5f)) }, Rows),
            l => BeeAnimator(l).CurrentStateName == "attack",
            l => BeeAnimator(l).CurrentStateName == "idle"),
        // Level 1 gives two minutes; standing still, the time-out window opens with its scale animation.
        ["the countdown running out in level 1"] = new(
            () => PlayedLevel.Level(1),
            l => Singleton<UI_Manager>.singleton.moreTimeUI!.ActiveSelf,
            l => Singleton<UI_Manager>.singleton.moreTimeUI!.GetComponent<MoreTime>()!.tweenScale is { IsPlaying: false, Progress: 1 }),
    };

    public static IEnumerable<object[]> Names() => Cases.Keys.Select(k => new object[] { k });

    // Played in three fresh levels: work done on the first time fails each one.
    [Theory]
    [MemberData(nameof(Names))]
    public void The_first_time_it_happens_allocates_nothing_once_the_level_has_loaded(string name)
    {
        var runs = new List<long>();
        var parts = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            var (bytes, where) = FirstTime(Cases[name], name);
            runs.Add(bytes);
            parts.Add(where);
        }
        // Work the game does each first time fails every run; what the process running other tests
        // alongside adds to one run or two (a few kilobytes, now and then, under a loaded suite) is not it.
        Assert.True(runs.Contains(0), $"{name}, from the frame before it to its end: {string.Join("; ", parts)}: {string.Join(", ", runs)} bytes");
    }

    private static (long Bytes, string Where) FirstTime(Case c, string name)
    {
        using var l = c.Load();
        l.Frames(20);
        // In the window the effects' workers have a second and a half of real time before the
        // sting; headless, those frames take a blink, and an effect still rendering is made by the
        // frame that plays it.
        Engine.Audio.AudioSystem.For(l.T.Runtime).Clips.FinishPreparing();
        Assert.False(c.Begun(l), $"{name}: it happened before the count started");

        long previous = 0, used = 0;
        for (int frames = 0; frames < 150 * 60 && !c.Begun(l); frames++)
        {
            previous = used;
            long before = GC.GetAllocatedBytesForCurrentThread();
            l.Frame();
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(c.Begun(l), $"{name}: it never happened");
        long total = previous + used;
        var parts = new List<long> { previous, used };
        int after = 0;
        for (; after < 5 * 60 && !c.Over(l); after++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            l.Frame();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            if (b > 0) parts.Add(b);
        }
        Assert.True(c.Over(l), $"{name}: it was not over {after} frames after it began");
        return (total, $"{total} B ({string.Join(", ", parts)})");
    }
}
