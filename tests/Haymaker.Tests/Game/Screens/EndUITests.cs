/*
 * Plays the end-of-level screen from the result to its closing. End() writes the outcome into the
 * shared player, level and control state, opens EndUI and posts OneLevelEnd; the tests then tap
 * buttons or post the video pay-out messages and check balance, game state and visibility. A
 * posted message gets two frames to reach the screen before the result is read. The delays are
 * checked from both sides, just before and just after they run out.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Screens;

public class EndUITests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>As the level flow does it: open the screen, then tell it the level ended.</summary>
    EndUI End(int bigLevel, bool won, int keys = 0)
    {
        // The outcome must be in place before OneLevelEnd is posted, since the panel and the
        // reward shown depend on it.
        w.Player.bigLevel = bigLevel;
        w.Level.Bingo = won;
        w.Level.KeyCount = keys;
        w.Level.TapToStart = true;
        w.Control.gameState = GameState.End;
        var end = w.Screen<EndUI>("EndUI");
        w.Post("OneLevelEnd");
        w.Frame();
        w.Frame();
        return end;
    }

    [Fact]
    public void A_won_level_shows_its_reward_and_Next_only_after_a_second_and_a_half_then_Next_pays_once_and_leaves_after_two_seconds()
    {
        w.Player.coin = 1000;
        var end = End(4, won: true);
        Assert.Equal(GameState.Pause, w.Control.gameState);
        Assert.True(ScreenWorld.Shown(end.winPanel));
        Assert.False(ScreenWorld.Shown(end.failPanel));
        Assert.Equal("X300", end.coinCount!.Content);
        Assert.Equal(1, w.Plays("win"));

        // 1.4 s is still short of the 1.5 s delay; the further 0.15 s passes it.
        w.Run(1.4f);
        Assert.False(ScreenWorld.Shown(end.nextBtn));
        w.Run(0.15f);
        Assert.True(ScreenWorld.Shown(end.nextBtn));

        w.Tap(end.nextBtn!);
        w.Tap(end.nextBtn!); // disabled after the first press
        Assert.Equal(1300, w.Player.coin);
        Assert.False(end.nextBtn!.Interactable);
        Assert.False(end.videoBtn!.Interactable);
        Assert.False(ScreenWorld.Shown(end.coinImg));
        // One burst in spite of two taps, starting where the now hidden coin picture stood.
        var fly = Assert.Single(w.Messages.Of("CoinFlyEffect"));
        Assert.Equal(12, fly.m_site);
        Assert.Equal(end.coinImg!.LocalPosition, fly.m_pos);

        // The same two-sided check for leaving: 1.9 s after the press the screen is still there,
        // at 2.05 s it is gone.
        w.Run(1.9f);
        Assert.True(end.Node.ActiveSelf);
        w.Run(0.15f);
        Assert.False(end.Node.ActiveSelf);
        Assert.False(end.nextBtn.Node.ActiveSelf);
        Assert.Equal(GameState.Play, w.Control.gameState);
        // The balance is read again after closing, because leaving must not pay a second time.
        Assert.Equal(1300, w.Player.coin);
    }

    [Fact]
    public void Triple_pays_three_times_the_coins_and_the_diamonds_once_with_24_flying_coins_and_a_repeated_pay_out_report_pays_nothing()
    {
        w.Player.coin = 0;
        w.Player.diamond = 0;
        var end = End(5, won: true); // 350 coins and 10 diamonds
        w.Tap(end.videoBtn!);
        Assert.Equal(0, w.Player.coin); // nothing until the video has paid out
        w.Post("Success_VideoTrible");
        w.Frame(); w.Frame();
        // The second report arrives before the screen has left; paying on it too would give 2100
        // coins.
        w.Post("Success_VideoTrible");
        w.Frame(); w.Frame();

        // 350 * 3 = 1050 coins, while the 10 diamonds are not multiplied.
        Assert.Equal((1050L, 10L), (w.Player.coin, w.Player.diamond));
        Assert.Equal(24, Assert.Single(w.Messages.Of("CoinFlyEffect")).m_site);
        Assert.True(w.Data.Log.Contains("金币：1050"));
        w.Run(2.1f);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(GameState.Play, w.Control.gameState);
        Assert.Equal(1050L, w.Player.coin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_a_key_both_ways_out_of_a_win_lead_to_the_chest_screen(bool triple)
    {
        var end = End(3, won: true, keys: 1);
        // The video report can come at once, but Next has to be waited for, as it appears only
        // after 1.5 s.
        if (triple) w.Post("Success_VideoTrible");
        else
        {
            w.Run(1.6f);
            w.Tap(end.nextBtn!);
        }
        // Long enough for the two-second wait before the screen leaves, which is when the chest
        // screen is asked for.
        w.Run(2.2f);
        // The chest screen comes later; until then its opening says what is missing and nothing breaks.
        Assert.True(w.Data.Log.Contains("Prefabs/UI/BoxUI"));
        Assert.False(end.Node.ActiveSelf);
    }

    [Fact]
    public void A_loss_offers_Continue_after_a_video_and_Restart_and_the_screen_comes_back_ready_next_time()
    {
        var end = End(2, won: false);
        Assert.True(ScreenWorld.Shown(end.failPanel));
        Assert.False(ScreenWorld.Shown(end.winPanel));
        Assert.Equal(1, w.Plays("fail"));

        // A pay-out report for a video nobody asked for on this panel changes nothing.
        w.Post("Success_VideoTrible");
        w.Frame(); w.Frame();
        Assert.True(end.Node.ActiveSelf);

        w.Tap(end.continueBtn!);
        Assert.True(end.Node.ActiveSelf); // waiting for the video
        w.Post("Success_VideoContinue");
        w.Frame(); w.Frame();
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(GameState.Play, w.Control.gameState);
        // The button is still disabled while the screen is hidden, so the next opening has to
        // enable it again; the second End() below checks that.
        Assert.False(end.continueBtn!.Interactable);

        end = End(2, won: false);
        Assert.True(end.restartBtn!.Interactable && end.continueBtn!.Interactable);
        w.Tap(end.restartBtn);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(GameState.Play, w.Control.gameState);
        // The second opening must reuse the first screen; a fresh copy would leave two EndUI nodes
        // under the parent.
        Assert.Single(w.PanelParent.Children, c => c.Name.Contains("EndUI"));
    }

    [Fact]
    public void The_triple_button_pulses_on_a_win_and_rests_on_a_loss()
    {
        var end = End(1, won: true);
        var scales = new List<float>();
        for (int i = 0; i < 40; i++) { w.Frame(); scales.Add(end.videoBtn!.Node.LocalScale.X); }
        // Within 40 frames the pulse must come near both its ends, so a scale that is merely
        // enlarged and held would fail.
        Assert.True(scales.Max() > 1.25f && scales.Min() < 1.1f);

        // Next has to be on show before it can be tapped, and leaving through it lets the same
        // screen be reused for the loss.
        w.Run(1.5f);
        w.Tap(end.nextBtn!);
        w.Run(2.1f);
        end = End(1, won: false);
        // The scale is compared with itself and not with 1: what counts is that a pulse begun by
        // the win no longer runs.
        float held = end.videoBtn!.Node.LocalScale.X;
        w.Run(0.3f);
        Assert.Equal(held, end.videoBtn.Node.LocalScale.X);
    }
}
