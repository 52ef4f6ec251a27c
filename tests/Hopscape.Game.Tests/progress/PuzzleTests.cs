/*
 * Plays a small text level with three puzzle pieces and checks the HUD counters, the stored piece
 * list and the pieces left in the scene. The piece table is static and is read when the level
 * starts, so each test fills it before building the level. Taking a piece goes through the
 * controller to two stored values: the level's list of taken indices and the player's amounts. The
 * later tests replay the level, or start it with a prepared list, to check the way back from the
 * store.
 */
using Hopscape.Engine;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.progress;

/// <summary>Puzzle pieces in a level: dressed from the table, counted on the HUD, remembered once taken.</summary>
public class PuzzleTests
{
    // Pieces 0 and 1 up on a shelf out of reach, piece 2 on the way to the house.
    private static readonly string[] Shelf =
    {
        "....................",
        "......P.P...........",
        "......####..........",
        "....................",
        "S.........P......E..",
        "####################",
    };

    private static PlayedLevel Play(params (int Slot, string Sprite)[] pieces)
    {
        // The order of the arguments sets the index a piece gets in the level; the slot is a
        // separate number that two pieces may share.
        var level = new PuzzInMapData { level = 1 };
        foreach (var (slot, sprite) in pieces) level.puzzleMaps.Add(new PuzzleMap { id = slot, sprite = "items/puzzle/" + sprite });
        PuzzInMapCtl.Table = new PuzzleTable { levels = { level } };
        return PlayedLevel.FromText(Shelf);
    }

    /// <summary>
    /// One "taken/total" text per kind, so "0/2 1/1 0/0" means the single piece of the second kind
    /// was taken.
    /// </summary>
    private static string Counters() => string.Join(" ", Singleton<UI_Manager>.singleton.t_amount.Select(t => t.Text));

    private static void WalkOver(PlayedLevel l, GameObject piece)
    {
        l.Hold(Keys.Right);
        // The walk ends when the piece goes inactive; 400 frames is only the limit that makes a
        // missed piece fail instead of hanging.
        for (int f = 0; f < 400 && piece.ActiveSelf; f++) l.Frame();
        l.Let(Keys.Right);
        Assert.False(piece.ActiveSelf, "the piece was taken");
    }

    /// <summary>
    /// The slots are 0, 0, 1 in every row, yet the totals follow the pictures: the second row gives
    /// 0, 1 and 2, where counting by slot would give 2, 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("manh1 manh1 manh2", "0/2 0/1 0/0")]
    [InlineData("manh3 manh2 manh3", "0/0 0/1 0/2")]
    [InlineData("manh1 other manh2", "0/1 0/1 0/0")] // a picture of no kind counts for none
    public void The_hud_counts_the_pieces_of_each_kind_at_start(string sprites, string counters)
    {
        var s = sprites.Split(' ');
        using var l = Play((0, s[0]), (0, s[1]), (1, s[2]));
        Assert.Equal(counters, Counters());
        var pieces = Singleton<PuzzInMapCtl>.singleton.lstBlockPzz.Select(o => o.GetComponent<PuzzlePiece>()!).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, pieces.Select(p => p.id));
        Assert.Equal("items/puzzle/" + s[2], pieces[2].spritePuzz!.Sprite!.Name);
    }

    [Fact]
    public void A_piece_taken_counts_at_once_is_saved_and_stays_gone_after_a_lost_run()
    {
        using var l = Play((0, "manh1"), (0, "manh1"), (1, "manh2"));
        var ctl = Singleton<PuzzInMapCtl>.singleton;
        WalkOver(l, ctl.lstBlockPzz[2]);
        Assert.Equal("0/2 1/1 0/0", Counters());
        l.Frame();
        var disk = SavedFile.Read(l.T.DataDir);
        // The level's key lists the piece by its index, 2, with a space before it; the player's
        // record counts it under slot 1.
        Assert.Equal(" 2", disk[PuzzInMapCtl.KeyOf(1)]);
        Assert.Contains("\"amountPuzzle\":[0,1,0,0]", disk[UserDataManager.UserDataKey]);

        // The run is lost (the level is played again without reaching the house).
        l.Press(Keys.Escape); l.Let(Keys.Escape);
        l.Frames(20);
        ExitTests.Tap(l, Singleton<UI_Manager>.singleton, "PauseWindow/Panel/Replay");
        l.Frames(140);
        var again = Singleton<PuzzInMapCtl>.singleton;
        // A different controller proves the scene was rebuilt, so the missing piece comes from the
        // store and not from the old objects.
        Assert.NotSame(ctl, again);
        Assert.Equal(new[] { true, true, false }, again.lstBlockPzz.Select(o => o.ActiveSelf));
        Assert.Equal("0/2 1/1 0/0", Counters());
        Assert.Equal(1, Singleton<UserDataManager>.singleton.GetPuzzleAmount(1));
    }

    /// <summary>
    /// The list is split at spaces and its order does not matter. In " 2 x 0 5  1" the x, the 5 and
    /// the double space are passed over, which leaves all three pieces taken.
    /// </summary>
    [Theory]
    [InlineData(" 2 0", "1/2 1/1 0/0", "False True False")]
    [InlineData(" 2 x 0 5  1", "2/2 1/1 0/0", "False False False")] // only 0, 1 and 2 are read back
    [InlineData("1", "1/2 0/1 0/0", "True False True")]
    [InlineData(" 7", "0/2 0/1 0/0", "True True True")]
    [InlineData("", "0/2 0/1 0/0", "True True True")]
    public void The_stored_pieces_are_read_back_on_the_next_play(string stored, string counters, string active)
    {
        var level = new PuzzInMapData { level = 1 };
        foreach (var (slot, sprite) in new[] { (0, "manh1"), (0, "manh1"), (1, "manh2") })
            level.puzzleMaps.Add(new PuzzleMap { id = slot, sprite = "items/puzzle/" + sprite });
        PuzzInMapCtl.Table = new PuzzleTable { levels = { level } };
        using var l = PlayedLevelWithStored(stored);
        Assert.Equal(counters, Counters());
        Assert.Equal(active, string.Join(" ", Singleton<PuzzInMapCtl>.singleton.lstBlockPzz.Select(o => o.ActiveSelf)));
    }

    private static PlayedLevel PlayedLevelWithStored(string stored)
    {
        // The key is in the store before the level starts, as a run before this one left it.
        PlayedLevel.BeforeStart = () => Prefs.SetString(PuzzInMapCtl.KeyOf(1), stored);
        // The hook is static, so it is cleared even when the start throws; otherwise the next
        // level built would get this stored list too.
        try { return PlayedLevel.FromText(Shelf); }
        finally { PlayedLevel.BeforeStart = null; }
    }

    /// <summary>
    /// The second report must change neither the stored list, which stays " 1" and not " 1 1", nor
    /// the counter.
    /// </summary>
    [Fact]
    public void The_same_piece_reported_twice_counts_once()
    {
        using var l = Play((0, "manh1"), (0, "manh1"), (1, "manh2"));
        var ctl = Singleton<PuzzInMapCtl>.singleton;
        ctl.SaveIDPuzzle(1);
        ctl.SaveIDPuzzle(1);
        Assert.Equal(" 1", Prefs.GetString(PuzzInMapCtl.KeyOf(1)));
        Assert.Equal("1/2 0/1 0/0", Counters());
    }
}
