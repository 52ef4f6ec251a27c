/*
 * Checks the skill table two ways: SkillSet.Load on the shipped file, and SkillSet.Parse on
 * hand-written JSON. Both tests make the host's runtime current first, then judge the result by
 * the set that comes back and by the host's log.
 */
using Hopscape.Engine;

namespace Hopscape.Game.Tests.hud;

/// <summary>The characters' skill pads as content gives them, and what a bad file leaves.</summary>
public class SkillSetTests
{
    private const string Src = "content/hud/skills.json";

    [Fact]
    public void The_shipped_file_loads_without_a_word()
    {
        using var t = new TestHost();
        t.Runtime.MakeCurrent();
        var set = SkillSet.Load();
        Assert.Equal(0, t.Log.WarningCount + t.Log.ErrorCount);
        Assert.Equal(new[] { "fire", "bubble" }, set.All.Select(s => s.Name));
        Assert.Equal(InputAction.Bubble, set.All[1].Action);
    }

    // Each bad file or entry is one line naming the file; what is left still works.
    [Theory]
    [InlineData("{ not json", "fire", "fire", "not valid JSON")]
    [InlineData("[1, 2]", "fire", "fire", "top level")]
    [InlineData("{\"skills\":{\"fire\":{\"call\":\"AttackButtonDown\"},\"zap\":{\"call\":\"Explode\"}},\"kinds\":[[\"fire\",\"zap\"]]}", "fire", "fire", "'Explode'")]
    [InlineData("{\"skills\":{\"fire\":{\"call\":\"AttackButtonDown\"}},\"kinds\":[[\"fire\"],[\"ghost\"]]}", "fire", "fire", "\"ghost\"")]
    [InlineData("{\"skills\":{\"b\":{\"call\":\"AttactBubbleBullet\",\"action\":\"Sneeze\"}},\"kinds\":[[\"b\"]]}", "b", "b", "'Sneeze'")]
    public void A_bad_file_or_entry_is_one_line_and_leaves_working_pads(string json, string kind0, string kind1, string said)
    {
        using var t = new TestHost();
        t.Runtime.MakeCurrent();
        var set = SkillSet.Parse(json, Src);
        // Warnings and errors are added up, so either severity will do, but a second line for the
        // same fault fails.
        Assert.Equal(1, t.Log.WarningCount + t.Log.ErrorCount);
        var line = t.Log.Recent.Last().Message;
        Assert.StartsWith(Src + ":", line);
        Assert.Contains(said, line);
        Assert.Equal(kind0, set.For(0)[0].Name);
        // Kind 1 has no usable row in these cases; with "ghost" as its only entry, for example, it
        // still has to answer "fire".
        Assert.Equal(kind1, set.For(1)[0].Name);
        // Asks for four kinds although no case lists more than two.
        Assert.All(Enumerable.Range(0, 4), k => Assert.NotEmpty(set.For(k)));
    }
}
