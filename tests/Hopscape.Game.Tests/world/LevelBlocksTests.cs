using Hopscape.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>The block puzzles of the shipped levels, played where they stand.</summary>
public class LevelBlocksTests
{
    [Fact]
    public void In_level_one_the_lever_opens_the_vault_round_the_magnet_and_the_player_walks_in_for_its_coins()
    {
        using var l = PlayedLevel.Level(1);
        Assert.DoesNotContain(l.T.Log.Recent, r => r.Level >= LogLevel.Warning);
        l.Place(new Vector2(60.4f, 5f)); // on the lever, just past the shaft's right wall
        l.Frames(5);
        l.Hold(Keys.Right);
        l.Frames(60);
        l.Let(Keys.Right);
        Assert.InRange(l.Feet.X, 63f, 64.8f); // inside, against the far wall
        Assert.True(Singleton<GameManager>.singleton.countGem >= 2);
    }

    [Fact]
    public void In_level_three_riding_the_falling_block_down_opens_the_wall_before_the_flag()
    {
        using var l = PlayedLevel.Level(3);
        Assert.DoesNotContain(l.T.Log.Recent, r => r.Level >= LogLevel.Warning);
        l.Place(new Vector2(80.5f, 5f));
        l.Hold(Keys.Right);
        l.Frames(40);
        Assert.True(l.Feet.X < 81.8f, $"walked through the closed wall to {l.Feet.X}");
        l.Let(Keys.Right);
        l.Place(new Vector2(78.5f, 8.1f)); // on the hanging block
        l.Frames(90);
        l.Place(new Vector2(80.5f, 5f));
        l.Hold(Keys.Right);
        l.Frames(40);
        l.Let(Keys.Right);
        Assert.True(l.Feet.X > 83f, $"stopped at {l.Feet.X}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void Only_level_one_ends_with_a_coin_multiplier_and_it_lies_before_the_flag(int level, int strips)
    {
        using var l = PlayedLevel.Level(level);
        var found = l.T.Scene.FindAll<xCoin>().ToList();
        Assert.Equal(strips, found.Count);
        if (strips == 0) return;
        var flag = l.T.Scene.FindAll<NextMapItem>().Single();
        Assert.True(found[0].points[^1].Position.X < flag.Transform.Position.X);
    }

    /// <summary>How many coins each level had before its blocks came (the saved records of players who won it then).</summary>
    [Theory]
    [InlineData(1, 18)]
    [InlineData(2, 20)]
    [InlineData(3, 15)]
    public void A_record_saved_before_the_blocks_came_still_restores_its_taken_coins_and_leaves_the_blocks_fresh(int level, int coins)
    {
        // Every other coin taken in the old win; the record is as short as the level's item list was.
        var old = Enumerable.Range(0, coins).Select(i => i % 2 == 0 ? 2 : 0);
        string record = $$"""{"mapStatusModels":[{"id":{{level - 1}},"statusBlocks":[{{string.Join(",", old)}}]}]}""";
        using var l = PlayedLevel.Level(level, () => Prefs.SetString(LoadMapMng.MapStatusKey, record));
        var items = Singleton<LoadMapMng>.singleton.map!.objects;
        for (int i = 0; i < coins; i++)
        {
            Assert.NotNull(items[i].GetComponent<Gem>());
            Assert.Equal(i % 2 == 1, items[i].ActiveSelf);
        }
        var blocks = items.Skip(coins).Select(o => o.GetComponent<Block>()).Where(b => b is not null).ToList();
        Assert.NotEmpty(blocks);
        Assert.All(blocks, b => Assert.False(b!.moved));
    }
}
