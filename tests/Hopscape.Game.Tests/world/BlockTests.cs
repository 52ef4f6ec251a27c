/*
 * Plays map blocks and coins in a real level and checks what the player's hits do to them. Each
 * test describes its objects with `Obj`, which writes Tiled JSON, and `Play` loads them into
 * `Room` and adds a SoundLog. The test then holds keys, places the player and runs frames, finds
 * objects again by their map id, and reads coins, camera and saved status from the game's
 * singletons. Timing is counted in frames, 60 to a second, so waits have to cover the effect they
 * check. Replay tests save the map status before loading the scene again, and look their objects
 * up afresh afterwards.
 */
using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>Hears every sound raised in a frame, in order, for the whole test.</summary>
public sealed class SoundLog : Component
{
    /// <summary>
    /// Not cleared between jumps, so the counts a test expects are running totals.
    /// </summary>
    public readonly List<string> Heard = new();
    protected override void LateUpdate() => Heard.AddRange(SoundMng.RaisedThisFrame);
    /// <summary>
    /// Compares whole names, so a `coinBlock` sound does not count as a `coin`.
    /// </summary>
    public int Count(AudioType t) => Heard.Count(s => s == t.ToString());
}

/// <summary>
/// Blocks played in a small level: the player stands on the ground at x 4.5 (feet at y 2) and jumps
/// with the jump key into whatever hangs above it.
/// </summary>
public class BlockTests
{
    /// <summary>
    /// The first string is the top row. The two rows of # fill y 0 to 2, and S in column 4 puts the
    /// player at x 4.5. A block centred at y 5.5 spans 5 to 6, three tiles above the ground.
    /// </summary>
    public static readonly string[] Room =
    {
        "..................",
        "..................",
        "..................",
        "..................",
        "..................",
        "....S.............",
        "##################",
        "##################",
    };

    /// <summary>A Tiled object of the fixture map, centred on (x, y) in tiles (y up), one tile big.</summary>
    public static string Obj(int id, string cls, float x, float y, params (string Name, object Value)[] props)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's locale would
        // break the JSON.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        // The C# type of the value picks the Tiled type, so `3` becomes an int and `"three"` a
        // string. Strings go in unescaped and must hold no quotes or backslashes.
        string Prop((string Name, object Value) p) => p.Value switch
        {
            bool b => $$"""{"name":"{{p.Name}}","type":"bool","value":{{(b ? "true" : "false")}}}""",
            int i => $$"""{"name":"{{p.Name}}","type":"int","value":{{i}}}""",
            float f => $$"""{"name":"{{p.Name}}","type":"float","value":{{F(f)}}}""",
            Ref r => $$"""{"name":"{{p.Name}}","type":"object","value":{{r.Id}}}""",
            _ => $$"""{"name":"{{p.Name}}","type":"string","value":"{{p.Value}}"}""",
        };
        int h = Room.Length;
        string ps = props.Length == 0 ? "" : $$""","properties":[{{string.Join(",", props.Select(Prop))}}]""";
        // Tiled measures pixels from the top left with y down, so the centre is moved to the
        // corner and flipped. For (4.5, 5.5) in eight rows, x is (4.5 - 0.5) * 16 = 64 and y is (8
        // - 5.5 - 0.5) * 16 = 32.
        return $$"""{"id":{{id}},"class":"{{cls}}","x":{{F((x - 0.5f) * 16)}},"y":{{F((h - y - 0.5f) * 16)}},"width":16,"height":16{{ps}}}""";
    }

    /// <summary>
    /// Wraps the id of another map object, so that `Obj` can tell a reference from a plain int.
    /// </summary>
    public readonly record struct Ref(int Id);

    /// <summary>The room with these objects, as Tiled JSON.</summary>
    public static PlayedLevel InRoom(params string[] objects) => PlayedLevel.FromTextWithObjects(objects, Room);

    /// <summary>
    /// Differs from `InRoom` by the SoundLog, which `Sounds` needs: its `Single` throws when there
    /// is none.
    /// </summary>
    private static PlayedLevel Play(params string[] objects)
    {
        var l = PlayedLevel.FromTextWithObjects(objects, Room);
        l.T.Scene.Create("SoundLog").AddComponent<SoundLog>();
        return l;
    }

    private static SoundLog Sounds(PlayedLevel l) => l.T.Scene.FindAll<SoundLog>().Single();
    private static Block BlockOf(PlayedLevel l, int id) => Object(l, id).GetComponent<Block>()!;

    /// <summary>
    /// Searches the map's tree depth first by map id. It does not look at the active flag, so
    /// hidden coins and broken bricks are found too; when two objects share an id, the first one
    /// met is returned.
    /// </summary>
    public static GameObject Object(PlayedLevel l, int id)
    {
        GameObject? Find(Transform t)
        {
            foreach (var ch in t.Children)
            {
                if (ch.GameObject.GetComponent<MapObjectInfo>() is { } info && info.Id == id) return ch.GameObject;
                if (Find(ch) is { } deeper) return deeper;
            }
            return null;
        }
        return Find(l.MapRoot.Transform) ?? throw new InvalidOperationException($"no object {id}");
    }

    /// <summary>One jump on the spot: the key held for the whole rise, then the landing.</summary>
    private static void Jump(PlayedLevel l)
    {
        // Letting go in mid-air would end the jump, and a head hit then no longer counts. The 40
        // frames after it bring the player back to the ground, ready for the next jump.
        l.Hold(Keys.Up);
        l.Frames(30);
        l.Let(Keys.Up);
        l.Frames(40);
    }

    private static int Coins => Singleton<GameManager>.singleton.countGem;

    [Fact]
    public void A_coin_block_of_three_pays_a_coin_on_each_of_three_hits_turns_used_on_the_fourth_and_ignores_the_fifth()
    {
        using var l = Play(Obj(100, "CoinBlock", 4.5f, 5.5f, ("amount", 3)));
        var b = BlockOf(l, 100);
        // Taken before the first hit, to compare with the look after each one.
        var coinLook = b.sprite!.Sprite;
        // hit → (coins gained in the level, the block used, coin sounds so far)
        var expected = new (int Coins, bool Used, int CoinSounds)[] { (1, false, 1), (2, false, 2), (3, false, 3), (3, true, 3), (3, true, 3) };
        for (int hit = 0; hit < expected.Length; hit++)
        {
            Jump(l);
            var (coins, used, sounds) = expected[hit];
            // The third hit pays the last coin and leaves the block unused; the fourth finds
            // nothing left, pays nothing and sets `moved`.
            Assert.True(Coins == coins, $"hit {hit + 1}: {Coins} coins, expected {coins}");
            Assert.Equal(used, b.moved);
            Assert.Equal(used ? b.img : coinLook, b.sprite.Sprite);
            Assert.Equal(sounds, Sounds(l).Count(AudioType.coin));
        }
        Assert.Equal(0, b.amount);
        Assert.Equal(Vector3.Zero, b.look!.LocalPosition); // the bump came back down
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_head_hit_counts_only_while_the_player_is_in_a_jump(bool inJump, int coins)
    {
        // With no amount given, the block still pays one coin for a hit that counts.
        using var l = Play(Obj(100, "CoinBlock", 4.5f, 5.5f));
        // Rising into the block as after a jump; with the key let go mid-air the jump flag is down.
        l.FrameWithoutStep(() => { l.Place(new Vector2(4.5f, 3.2f), new Vector2(0, 8)); l.Player.jump = inJump; });
        l.Frames(30);
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void A_hidden_item_block_lets_out_its_coin_with_the_block_sound_once_and_shows_the_used_look()
    {
        // The `obj` reference ties the block to coin 101, which the map itself switches off.
        using var l = Play(Obj(100, "ItemBlock", 4.5f, 5.5f, ("obj", new Ref(101))),
            Obj(101, "Coin", 4.5f, 6.5f, ("GameObject.active", false)));
        var b = BlockOf(l, 100);
        var coin = Object(l, 101);
        Assert.False(coin.ActiveSelf);
        Jump(l);
        Assert.True(coin.ActiveSelf);
        Assert.True(b.moved && b.ishead);
        Assert.Equal(b.img, b.sprite!.Sprite);
        Assert.Equal(1, Sounds(l).Count(AudioType.coinBlock));
        // The status is kept under the block's own `id`, and is what lets a replayed level show it
        // as used.
        Assert.Equal(StatusBlock.Moved, Singleton<LoadMapMng>.singleton.mapStatusModel.statusBlocks[b.id]);
        Jump(l);
        Assert.Equal(1, Sounds(l).Count(AudioType.coinBlock));
    }

    [Fact]
    public void A_brick_breaks_on_the_bump_into_pooled_pieces_that_go_back_to_the_pool_after_two_seconds()
    {
        using var l = Play(Obj(100, "Brick", 4.5f, 5.5f));
        var brick = Object(l, 100);
        Jump(l);
        Assert.False(brick.ActiveSelf);
        Assert.Equal(1, Sounds(l).Count(AudioType.brock));
        // The filter passes over pieces resting in the pool; `Single` also fails if one brick took
        // two effects.
        var fx = l.T.Scene.FindAll<BlockFX>().Single(f => f.GameObject.ActiveInHierarchy);
        // The brick's centre is at 5.5, so the pieces appear 0.4 higher, where the bump has
        // carried it.
        Assert.Equal(5.9f, fx.Transform.Position.Y, 3);
        l.Frames(120);
        Assert.False(fx.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_invisible_block_lets_the_player_walk_through_until_a_head_hit_makes_it_solid()
    {
        // One block standing on the ground in the player's way, one hanging above it.
        using var l = Play(Obj(100, "InvisibleBlock", 7.5f, 2.5f), Obj(101, "InvisibleBlock", 4.5f, 5.5f));
        // The walk from x 4.5 to beyond 9 leads right through the block at 7.5.
        l.Hold(Keys.Right);
        l.Frames(60);
        l.Let(Keys.Right);
        Assert.True(l.Feet.X > 9, $"walked only to {l.Feet.X}");
        Assert.Null(BlockOf(l, 100).sprite!.Sprite);

        l.Frames(40); // the run's braking is over
        l.Place(new Vector2(4.5f, 2f));
        l.Frames(5);
        Jump(l);
        var above = BlockOf(l, 101);
        Assert.True(above.moved);
        Assert.False(above.collider[0].IsTrigger);
        Assert.Null(above.sprite!.Sprite); // a plain invisible block gets no look from the hit
        // Now it holds the player up: placed on top, it stays there.
        l.Place(new Vector2(4.5f, 6.1f));
        // The block's top is at y 6, so the player drops 0.1 and rests there; through a trigger he
        // would fall to the ground at 2.
        l.Frames(30);
        Assert.Equal(6f, l.Feet.Y, 1);
    }

    [Fact]
    public void A_reveal_block_pans_the_camera_covers_the_controls_for_the_pan_and_its_pause_and_shows_its_coins_in_turn()
    {
        using var l = Play(Obj(100, "RevealBlock", 4.5f, 5.5f, ("itemIds", "101, 102"), ("targetPos", new Ref(103)), ("timeStop", 0.5f)),
            Obj(101, "Coin", 8.5f, 4.5f), Obj(102, "Coin", 9.5f, 4.5f), Obj(103, "PlayerStart", 9f, 5f));
        var hud = Singleton<UI_Manager>.singleton;
        var cam = Singleton<MainCamera>.singleton;
        // Nothing in the map switches this coin off: the reveal block hides the items it lists.
        Assert.False(Object(l, 101).ActiveSelf);
        l.Hold(Keys.Up);
        // Steps one frame at a time and stops at the hit, so that the frame counts below start
        // from there. The bound of 40 ends the loop if the block is missed.
        int frames = 0;
        while (!BlockOf(l, 100).moved && frames++ < 40) l.Frame();
        l.Let(Keys.Up);
        Assert.True(hud.offCOntroll!.ActiveSelf);
        Assert.False(cam.followCamera!.FollowX);
        l.Frames(10);
        Assert.True(Object(l, 101).ActiveSelf && Object(l, 102).ActiveSelf);
        // Now 70 frames after the hit: past the pan's 60, but short of the 90 that the pan and the
        // 0.5 s pause take together.
        l.Frames(60); // the 1 s pan is over; the pause goes on
        var c = cam.cam!.Transform.Position;
        Assert.Equal(9f, c.X, 3); // its height is kept inside the level by the follow's bounds
        Assert.True(hud.offCOntroll.ActiveSelf);
        // At 100 frames both are over, so the controls are free and the camera follows again.
        l.Frames(30);
        Assert.False(hud.offCOntroll.ActiveSelf);
        Assert.True(cam.followCamera.FollowX && cam.followCamera.FollowY);
    }

    [Fact]
    public void Walking_into_a_coin_takes_it_with_its_sound_and_a_won_level_keeps_it_taken_and_its_used_block_used()
    {
        using var l = Play(Obj(100, "ItemBlock", 4.5f, 5.5f, ("obj", new Ref(101))),
            Obj(101, "CoinBurst", 4.5f, 6.5f), Obj(102, "Coin", 6.5f, 2.5f));
        Jump(l);
        // The burst pays a varying number of coins, so its total is noted here to tell the
        // pick-up's share apart below.
        int afterBurst = Coins;
        Assert.InRange(afterBurst, GemMovement.MinCoins, GemMovement.MaxCoins);
        l.Hold(Keys.Right);
        l.Frames(30);
        l.Let(Keys.Right);
        Assert.False(Object(l, 102).ActiveSelf);
        Assert.InRange(Coins - afterBurst, CollGemObj.MinCoins, CollGemObj.MaxCoins);
        Assert.Equal(2, Sounds(l).Count(AudioType.coin)); // the burst's and the pick-up's

        var loader = Singleton<LoadMapMng>.singleton;
        // Has to come before the load, which builds the level anew from what was saved.
        loader.SaveMapStatus();
        l.T.Runtime.Scenes.Load(GamePlayScene.SceneName);
        l.Frames(10);
        // The load replaces the scene's objects, so the block is looked up again by its id.
        var again = BlockOf(l, 100);
        Assert.True(again.moved);
        Assert.Equal(again.img, again.sprite!.Sprite);
        Assert.False(Object(l, 102).ActiveSelf);
        l.Place(new Vector2(4.5f, 2f));
        l.Frames(10);
        Jump(l);
        Assert.Equal(0, Coins); // nothing comes out of a remembered block
    }

    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    public void The_magnet_pulls_a_coin_by_its_step_only_within_ten_units(float distance, bool pulled)
    {
        // The coin's centre is level with the player's feet at y 2, so the distance is purely
        // horizontal. Exactly 10 is still within reach.
        using var l = Play(Obj(100, "Coin", 4.5f + distance, 2f));
        var coin = Object(l, 100);
        var gem = coin.GetComponent<Gem>()!;
        l.Place(new Vector2(4.5f, 2f));
        var before = coin.Transform.Position;
        Singleton<GameManager>.singleton.DoMagnetItem(); // one tick of the magnet power-up
        // Positive when the coin moves left, towards the player.
        float moved = before.X - coin.Transform.Position.X;
        Assert.Equal(pulled ? gem.timeMove : 0, moved, 4);
        Assert.Equal(before.Z, coin.Transform.Position.Z);
    }

    [Fact]
    public void Bad_block_settings_and_ids_are_one_line_each_naming_map_and_object_and_the_level_plays()
    {
        // The amount -2 has the right type but a bad value, while `"three"` has the wrong type;
        // the two get different messages. In the list `7x, 555`, the unreadable entry and the id
        // that no object has are reported separately.
        using var l = Play(Obj(100, "CoinBlock", 4.5f, 5.5f, ("amount", -2)),
            Obj(101, "RevealBlock", 8.5f, 5.5f, ("itemIds", "7x, 555")),
            Obj(102, "CoinBlock", 11.5f, 5.5f, ("amount", "three")),
            Obj(103, "Brick", 13.5f, 5.5f), Obj(103, "Brick", 14.5f, 5.5f));
        var lines = l.T.Log.Recent.Where(r => r.Level >= LogLevel.Warning).Select(r => r.Message).ToList();
        Assert.Contains(lines, m => m.Contains(PlayedLevel.MapPath) && m.Contains("object 100") && m.Contains("amount -2"));
        Assert.Contains(lines, m => m.Contains("object 101") && m.Contains("'7x'"));
        Assert.Contains(lines, m => m.Contains("object 101") && m.Contains("object 555"));
        Assert.Contains(lines, m => m.Contains("object 102") && m.Contains("'amount'") && m.Contains("has type string"));
        Assert.Contains(lines, m => m.Contains("id 103") && m.Contains("earlier object"));
        // Both blocks that share an id are built and remembered in their own places.
        var bricks = l.T.Scene.FindAll<Block>().Where(b => b.GameObject.Name == "Brick").ToList();
        // The map id is shared, but `Block.id` differs, and that is the key the saved status uses.
        Assert.Equal(2, bricks.Select(b => b.id).Distinct().Count());
        Jump(l);
        Assert.Equal(0, Coins);
        Assert.True(BlockOf(l, 100).moved); // an empty coin block: the first hit uses it
    }

    [Fact]
    public void A_won_level_replayed_shows_the_coins_a_used_reveal_block_let_out_and_the_player_left_and_not_the_taken_one()
    {
        // Coin 101 lies in the player's path and coin 102 hangs out of his way, so one is taken
        // and the other left.
        using var l = Play(Obj(100, "RevealBlock", 4.5f, 5.5f, ("itemIds", "101,102"), ("timeStop", 0.1f)),
            Obj(101, "Coin", 6.5f, 2.5f), Obj(102, "Coin", 12.5f, 6.5f));
        Jump(l);
        l.Frames(90); // the pan and its pause
        l.Hold(Keys.Right);
        l.Frames(20); // through the first coin
        l.Let(Keys.Right);
        Assert.False(Object(l, 101).ActiveSelf);
        Assert.True(Object(l, 102).ActiveSelf);
        Singleton<LoadMapMng>.singleton.SaveMapStatus();

        l.T.Runtime.Scenes.Load(GamePlayScene.SceneName);
        l.Frames(10);
        Assert.True(BlockOf(l, 100).moved);
        // Both coins came out of the used block, so its status alone cannot settle this: the taken
        // coin has to be remembered by itself.
        Assert.False(Object(l, 101).ActiveSelf);
        Assert.True(Object(l, 102).ActiveSelf);
        Jump(l);
        Assert.False(Singleton<UI_Manager>.singleton.offCOntroll!.ActiveSelf); // no second reveal
    }

    [Theory]
    [InlineData(4.85f, 100)]
    [InlineData(5.15f, 101)]
    public void A_jump_under_the_seam_of_two_blocks_hits_only_the_one_over_the_players_middle(float x, int hit)
    {
        // The blocks span x 4 to 5 and 5 to 6, so the seam is at 5 and the two starting places lie
        // 0.15 to either side of it.
        using var l = Play(Obj(100, "CoinBlock", 4.5f, 5.5f, ("amount", 3)), Obj(101, "CoinBlock", 5.5f, 5.5f, ("amount", 3)));
        l.Place(new Vector2(x, 2f));
        l.Frames(5);
        Jump(l);
        Assert.Equal(1, Coins);
        // The block that was hit goes from 3 to 2 and its neighbour keeps 3, which also shows
        // which of them paid the single coin.
        Assert.Equal(2, BlockOf(l, hit).amount);
        Assert.Equal(3, BlockOf(l, hit == 100 ? 101 : 100).amount);
    }
}
