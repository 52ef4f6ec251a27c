/*
 * Checks which character a level starts with, given Prefs written before it is built, and that the
 * choice reaches the animator, sprite, HUD and dash afterimages. Each test starts a fresh level 1
 * and compares the player with the PlayerKinds tables.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Game.Tests.hud;

namespace Hopscape.Game.Tests.player;

/// <summary>Which character a level starts with: a lent trial character before the saved selection.</summary>
public class CharacterKindTests
{
    /// <summary>
    /// A trial of -1 means the key is not written at all. Kind 0 is a real trial: with 0 lent and 3
    /// saved, the level plays 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(-1, 2, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 3, 0)]
    public void The_level_plays_the_trial_character_else_the_saved_one(int trial, int saved, int expected)
    {
        using var l = new HudClickTests.PlayedLevel(level: 1, prefs: () =>
        {
            var d = UserData.NewPlayer();
            d.typePlayer = (TypePlayer)saved;
            Prefs.SetString(UserDataManager.UserDataKey, JsonRecord.ToJson(d));
            if (trial >= 0) Prefs.SetInt(PlayerKinds.TrialKey, trial);
        });
        var p = (Player)l.Player;
        Assert.Equal((TypePlayer)expected, p.typePlayer);
        Assert.Same(p.lstAnim[expected], p.ani.Controller);
        Assert.StartsWith(PlayerKinds.Sheets[expected] + "/", p.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(expected, l.Ui.playerKind);
        // A trial never touches the saved selection.
        Assert.Equal((TypePlayer)saved, UserDataManager.instance!.userData.typePlayer);
        // The key must outlast the start of the level: loading reads the trial but does not use it
        // up.
        Assert.Equal(trial >= 0, Prefs.HasKey(PlayerKinds.TrialKey));
    }

    [Fact]
    public void A_kind_outside_the_four_leaves_the_controller_as_it_was()
    {
        using var l = new HudClickTests.PlayedLevel(level: 1, prefs: () => Prefs.SetInt(PlayerKinds.TrialKey, 7));
        var p = (Player)l.Player;
        // With trial 7 the player keeps the first controller, while the HUD's kind stays -1,
        // matching no character.
        Assert.Same(p.lstAnim[0], p.ani.Controller);
        Assert.Equal(-1, l.Ui.playerKind);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_dash_leaves_afterimages_of_the_character_played(int kind)
    {
        using var l = new HudClickTests.PlayedLevel(level: 1, prefs: () => Prefs.SetInt(PlayerKinds.TrialKey, kind));
        // The key is down for a single frame; the eight frames after it give the dash time to
        // leave its images.
        l.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.LeftShift, true);
        l.Host.Frame();
        l.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.LeftShift, false);
        l.Host.Frames(8);
        var ghosts = Singleton<ObjectPoolNew>.singleton!.poolInputs.Single(e => e.type == TypeObject.ghoshNinja).lst
            .Where(g => g.ActiveSelf).ToList();
        // Needed because Assert.All passes on an empty list, so a dash without afterimages would
        // go unnoticed.
        Assert.NotEmpty(ghosts);
        Assert.All(ghosts, g => Assert.Equal(PlayerKinds.GhostSprite(kind), g.GetComponent<SpriteRenderer>()!.Sprite!.Name));
    }
}
