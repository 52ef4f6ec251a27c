using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.world;

/// <summary>The video offer of level 1: its sign grows while the player stands in the zone, and a click on it pays 200 coins once.</summary>
public class VideoOfferTests
{
    private sealed class Offer : IDisposable
    {
        public readonly PlayedLevel Level = PlayedLevel.Level(1);
        public readonly RPC_Ads Zone;
        public GameObject Sign => Zone.adsWindown!;

        public Offer()
        {
            var all = new List<RPC_Ads>();
            Level.MapRoot.GetComponentsInChildren(all);
            Zone = Assert.Single(all);
        }

        /// <summary>Runs in from the left until inside the zone: the frame the player enters, or its middle.</summary>
        public void RunIn(int frames = 90)
        {
            Level.Hold(Keys.Right);
            for (int i = 0; i < frames && Level.Feet.X < Zone.Transform.Position2D.X - 1.2f; i++) Level.Frame();
            Level.Let(Keys.Right);
            Level.Frame();
        }

        public void StepOut(float dx)
        {
            Level.Place(Zone.Transform.Position2D + new Vector2(dx, -1));
            Level.Frames(2);
        }

        /// <summary>A mouse click on the sign, where the camera shows it.</summary>
        public void ClickSign()
        {
            var at = Camera.Main!.WorldToScreen(Sign.Transform.Position2D);
            var input = InputService.Current;
            input.SetMouse(at, false); Level.Frame();
            input.SetMouse(at, true); Level.Frame();
            input.SetMouse(at, false); Level.Frame();
        }

        public AdCard Card => ((DesktopAdNetwork)TamselBridge.instance!.ads!.network!).RewardedCard!;
        public UI_Manager Ui => Singleton<UI_Manager>.singleton;

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void The_sign_grows_in_the_zone_and_shrinks_from_where_it_got_when_the_player_leaves_early()
    {
        using var o = new Offer();
        o.StepOut(-4);
        Assert.False(o.Sign.ActiveSelf);
        o.RunIn();
        o.Level.Frames(3); // a tenth of the growth
        float part = o.Sign.Transform.LocalScale.X;
        Assert.InRange(part, 0.05f, 0.95f);
        o.StepOut(6);
        o.Level.Frame();
        Assert.True(o.Sign.Transform.LocalScale.X <= part + 0.01f, "shrinks at once, from its size");
        o.Level.Frames(40);
        Assert.Equal(Vector2.Zero, o.Sign.Transform.LocalScale);
        o.StepOut(-4);
        o.RunIn();
        o.Level.Frames(40);
        Assert.Equal(Vector2.One, o.Sign.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 0)] // closed before its reward: nothing
    public void A_click_on_the_sign_plays_a_video_that_pays_200_coins_once_per_level_run(bool watch, int paid)
    {
        using var o = new Offer();
        var gm = Singleton<GameManager>.singleton;
        o.StepOut(-4);
        o.RunIn();
        o.Level.Frames(40);
        int before = gm.Gem;
        o.ClickSign();
        Assert.True(o.Card.Showing);
        if (watch) { for (int i = 0; i < 6 * 60 && o.Card.Showing; i++) o.Level.Frame(); }
        else services.ServiceRun.Click(o.Level.T, TamselBridge.instance!.Transform.Find("BonusCard")!.Find("Content")!.Find("Close")!.GameObject.GetComponent<Engine.UI.UIRect>()!);
        o.Level.Frames(3);
        Assert.False(o.Card.Showing);
        Assert.Equal(before + paid, gm.Gem);
        Assert.Equal(watch, o.Ui.objRpc!.ActiveSelf);
        Assert.Equal(watch, o.Ui.coinEff!.ActiveSelf);
        Assert.Equal(!watch, o.Zone.canOpen);
        o.Level.Frames(60);
        Assert.False(o.Ui.coinEff.ActiveSelf); // the coins have flown
        if (!watch) return;

        // The pop-up's OK closes it; back in the zone, nothing shows, and a click asks for nothing.
        var ok = o.Ui.Transform.Find("RpcCoin")!.Find("Panel")!.Find("Ok")!;
        services.ServiceRun.Click(o.Level.T, ok.GameObject.GetComponent<Engine.UI.UIRect>()!);
        Assert.False(o.Ui.objRpc.ActiveSelf);
        o.StepOut(6);
        o.Level.Frames(40);
        o.StepOut(-4);
        o.RunIn();
        o.Level.Frames(40);
        Assert.Equal(Vector2.Zero, o.Sign.Transform.LocalScale);
        o.ClickSign();
        Assert.False(o.Card.Showing);
        Assert.Equal(before + paid, gm.Gem);
    }
}
