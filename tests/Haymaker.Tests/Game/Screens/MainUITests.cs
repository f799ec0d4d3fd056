/*
 * Tests the in-game HUD: balance counters, level marks, keys, reward-level chances, cheer words,
 * guide hand, icon pulses and the settings and home buttons. Hud() opens MainUI; the tests then
 * change the shared game, level or control state and post the message that makes the HUD read it,
 * in that order. Messages get two frames or a short run before the result is checked. Longer runs
 * step across the end of an animation, so its duration is tested as well as its outcome.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Screens;

public class MainUITests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    MainUI Hud(long coins = 0, long diamonds = 0)
    {
        // Balances go in before the screen opens, because the counters take their first text from
        // them without counting up.
        w.Player.coin = coins;
        w.Player.diamond = diamonds;
        return w.Screen<MainUI>("MainUI");
    }

    [Theory]
    [InlineData(50, 100, 150)]
    [InlineData(900, -300, 600)]
    public void The_coin_counter_moves_steadily_to_the_new_balance_and_lands_on_it_after_two_seconds(long start, long change, long end)
    {
        var hud = Hud(start);
        Assert.Equal(start.ToString(), hud.coinText!.Content);
        w.Game.AddReward(RewardType.Coin, change);

        var seen = new List<long>();
        // At 60 frames a second the count takes 120 frames, so 119 stop just short of its end.
        for (int i = 0; i < 119; i++)
        {
            w.Frame();
            seen.Add(long.Parse(hud.coinText.Content));
        }
        Assert.True(seen.Distinct().Count() > 20, "the count should pass through many values");
        // Multiplying by the sign turns a falling count into a rising sort: with change -300 the
        // values 900 and 890 get the keys -900 and -890, already in order.
        Assert.Equal(seen.OrderBy(v => v * Math.Sign(change)), seen); // never turns back
        // The last sample is left out, as rounding may show the final balance one frame early.
        Assert.DoesNotContain(seen.SkipLast(1), v => v == end);
        w.Run(0.05f);
        Assert.Equal(end.ToString(), hud.coinText.Content);
        // The settled value must follow too, since the next count starts from it.
        Assert.Equal(end, hud.tempCoin);
    }

    [Fact]
    public void A_second_reward_mid_count_restarts_from_the_settled_value_and_ends_two_seconds_after_it()
    {
        var hud = Hud(0, 10);
        w.Game.AddReward(RewardType.Coin, 100);
        w.Run(1f);
        // Halfway from 0 to 100 in a steady count is about 50.
        Assert.InRange(long.Parse(hud.coinText!.Content), 40, 60);
        w.Game.AddReward(RewardType.Coin, 100);
        w.Frame();
        w.Frame();
        // The first count never finished, so 0 is still the settled value. The new count drops the
        // half-way figure and runs from 0 to the full balance of 200.
        Assert.InRange(long.Parse(hud.coinText.Content), 0, 5); // back near the settled 0
        w.Run(1.9f);
        // Measured from the second reward, 1.9 s and two frames are still inside its own two
        // seconds, though the first reward's time has long passed.
        Assert.NotEqual("200", hud.coinText.Content);
        w.Run(0.15f);
        Assert.Equal("200", hud.coinText.Content);
        Assert.Equal("10", hud.diamondText!.Content); // the other counter never moved

        w.Game.AddReward(RewardType.Diamond, 2000);
        w.Run(2.1f);
        // 10 + 2000 = 2010 is shown shortened to thousands with one decimal.
        Assert.Equal("2.0K", hud.diamondText.Content);
    }

    /// <summary>
    /// Enter and NextBig decide anew whether the key counter shows, by whether the level has keys.
    /// Next and Continue leave it as it was, which is hidden just after opening, even with two keys
    /// in the level.
    /// </summary>
    [Theory]
    [InlineData(RefreshLevelType.Enter, 2, true)]
    [InlineData(RefreshLevelType.NextBig, 2, true)]
    [InlineData(RefreshLevelType.Enter, 0, false)]
    [InlineData(RefreshLevelType.Next, 2, false)]
    [InlineData(RefreshLevelType.Continue, 2, false)]
    public void A_level_refresh_updates_numbers_and_sub_level_marks_and_only_a_fresh_big_level_redoes_the_keys(RefreshLevelType type, int keys, bool keysShown)
    {
        var hud = Hud();
        // Just the number of entries matters here, so the same object can fill the list several
        // times.
        for (int i = 0; i < keys; i++) w.Level.Keys.Add(w.Control);
        w.Player.bigLevel = 7;
        w.Level.Level = 3;
        w.Post("RefreshLevel", (int)type);
        w.Run(0.1f);

        Assert.Equal(("7", "8"), (hud.currentLevel!.Content, hud.nextLevel!.Content));
        // At level 3 of five the first child lights on marks 1 to 3 (reached), the second on mark
        // 3 alone (current).
        Assert.Equal(new[] { true, true, true, false, false }, hud.levels.Select(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(new[] { false, false, true, false, false }, hud.levels.Select(m => m.GetChild(1).ActiveSelf));
        Assert.Equal(keysShown, hud.keyInfo!.ActiveSelf);
        if (keysShown) Assert.Equal("0/2", hud.keyText!.Content);
    }

    [Fact]
    public void The_key_counter_follows_pickups_and_a_restart_while_shown_and_stays_hidden_in_a_level_without_keys()
    {
        var hud = Hud();
        w.Level.Keys.Add(w.Control);
        w.Level.Keys.Add(w.Control);
        w.Post("RefreshLevel", (int)RefreshLevelType.Enter);
        w.Run(0.1f);
        w.Game.AddReward(RewardType.Key, 1);
        // The reward raises the count; the message is what makes the HUD rewrite its text.
        w.Post("GetKey");
        w.Frame();
        w.Frame();
        Assert.Equal("1/2", hud.keyText!.Content);
        // The count is put back by hand, so this checks that a Restart refresh reads it again
        // while the counter is shown.
        w.Level.KeyCount = 0;
        w.Post("RefreshLevel", (int)RefreshLevelType.Restart);
        w.Frame();
        w.Frame();
        Assert.Equal("0/2", hud.keyText.Content);

        // The counter is visible from before, so a new big level without keys has to hide it
        // actively.
        w.Level.Keys.Clear();
        w.Post("RefreshLevel", (int)RefreshLevelType.NextBig);
        w.Run(0.1f);
        Assert.False(hud.keyInfo!.ActiveSelf);
    }

    [Fact]
    public void Reward_level_chances_mark_from_the_last_to_the_first_and_clear_when_the_level_is_won()
    {
        var hud = Hud();
        Assert.All(hud.rewardLevels, m => Assert.False(m.ActiveSelf));
        w.Post("IsRewardLevel");
        w.Frame(); w.Frame();
        Assert.All(hud.rewardLevels, m => Assert.True(ScreenWorld.Shown(m)));

        // The second child is the used sign. ToArray fixes the state at once; a lazy query would
        // be evaluated after the loop and give the final marks four times.
        bool[] Used() => hud.rewardLevels.Select(m => m.GetChild(1).ActiveSelf).ToArray();
        var steps = new List<bool[]>();
        // Four losses for three marks, so the last one must pass without running off the end of
        // the row.
        for (int i = 0; i < 4; i++)
        {
            w.Post("ReduceFistChance");
            w.Frame(); w.Frame();
            steps.Add(Used());
        }
        Assert.Equal(new[] { false, false, true }, steps[0]);
        Assert.Equal(new[] { false, true, true }, steps[1]);
        Assert.Equal(new[] { true, true, true }, steps[2]);
        Assert.Equal(new[] { true, true, true }, steps[3]); // nothing left to mark

        w.Level.Bingo = false;
        w.Post("OneLevelEnd");
        w.Frame(); w.Frame();
        Assert.All(hud.rewardLevels, m => Assert.True(m.ActiveSelf)); // a loss leaves them

        w.Level.Bingo = true;
        w.Post("OneLevelEnd");
        w.Frame(); w.Frame();
        Assert.All(hud.rewardLevels, m => Assert.False(m.ActiveSelf));
        // The used signs are cleared along with the marks, so the next reward level does not begin
        // with spent chances.
        Assert.All(hud.rewardLevels, m => Assert.False(m.GetChild(1).ActiveSelf));
    }

    [Fact]
    public void A_cheer_pops_a_random_word_from_a_fifth_of_its_size_and_goes_after_two_seconds()
    {
        var hud = Hud();
        hud.random = new FixedRandom(4);
        Assert.False(hud.screenTextImg!.Node.ActiveSelf);
        w.Post("ShowScreenText");
        w.Frame(); w.Frame();
        Assert.True(ScreenWorld.Shown(hud.screenTextImg));
        Assert.Equal("cheers/4", hud.screenTextImg.Sprite!.Path);
        Assert.Equal(hud.screenTextImg.Sprite.Size, hud.screenTextImg.RectTransform.SizeDelta);
        // Two frames after the message the word has only begun to grow from 0.2, hence a range and
        // not an exact size.
        Assert.InRange(hud.screenTextImg.Node.LocalScale.X, 0.2f, 0.6f);
        w.Run(0.2f);
        Assert.Equal(1f, hud.screenTextImg.Node.LocalScale.X, 3);
        // Some 1.9 s after the message the word still stands; the next 0.15 s take it past two
        // seconds.
        w.Run(1.7f);
        Assert.True(hud.screenTextImg.Node.ActiveSelf);
        w.Run(0.15f);
        Assert.False(hud.screenTextImg.Node.ActiveSelf);
    }

    /// <summary>
    /// Together with pick 4 in the test above this covers the words 1 to 5. The method is called
    /// directly, so no frames are needed for a message.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_cheer_word_exists(int pick)
    {
        var hud = Hud();
        hud.random = new FixedRandom(pick);
        hud.ShowScreenText();
        Assert.Equal("cheers/" + pick, hud.screenTextImg!.Sprite!.Path);
    }

    [Fact]
    public void The_guide_hand_shows_only_in_play_sweeps_left_then_right_and_a_touch_hides_it_at_once()
    {
        var hud = Hud();
        var hand = hud.hand!.Node;
        // In a state other than Play the guide message must be ignored.
        w.Control.gameState = GameState.Enter;
        w.Post("Guide");
        w.Frame(); w.Frame();
        Assert.False(hand.ActiveSelf);

        w.Control.gameState = GameState.Play;
        w.Post("Guide");
        w.Frame(); w.Frame();
        Assert.True(hand.ActiveSelf);
        w.Run(0.5f);
        // The sweep reaches its left end near -200 after half a second and its right end near 200
        // one second later.
        Assert.InRange(hand.LocalPosition.X, -200f, -180f);
        w.Run(1f);
        Assert.InRange(hand.LocalPosition.X, 180f, 200f);

        // A non-zero idle time is set first, so that the touch can be seen to put it back to 0.
        w.Level.UnOperateTime = 5f;
        w.Scene.Pointer.Press(new Vector2(540, 400));
        w.Frame();
        Assert.False(hand.ActiveSelf);
        Assert.Equal(0f, w.Level.UnOperateTime);
        w.Scene.Pointer.Release();
        w.Frame();

        // Left alone, the sweep ends by itself and hides the hand.
        w.Post("Guide");
        w.Run(2.1f);
        Assert.False(hand.ActiveSelf);
        // The sweep moves the hand sideways only; its height must still be that of handPos.
        Assert.Equal(hud.handPos.Y, hand.LocalPosition.Y);
    }

    [Fact]
    public void The_delayed_guide_waits_a_second()
    {
        var hud = Hud();
        w.Control.gameState = GameState.Play;
        w.Post("GuideDelay");
        // 0.9 s falls short of the one-second delay, and the further 0.2 s passes it.
        w.Run(0.9f);
        Assert.False(hud.hand!.Node.ActiveSelf);
        w.Run(0.2f);
        Assert.True(hud.hand.Node.ActiveSelf);
    }

    [Fact]
    public void Coin_and_diamond_arrivals_pulse_their_icons_to_one_and_a_half_and_back()
    {
        var hud = Hud();
        w.Post("CoinBig");
        w.Frame(); w.Frame();
        // Catches the pulse close to its peak of 1.5; the 0.3 s after that bring the icon back to
        // size 1.
        w.Run(0.08f);
        Assert.InRange(hud.coinImg!.Node.LocalScale.X, 1.3f, 1.5f);
        // Each message moves its own icon, so the diamond must stay at rest while the coin pulses.
        Assert.Equal(1f, hud.diamondImg!.Node.LocalScale.X);
        w.Run(0.3f);
        Assert.Equal(1f, hud.coinImg.Node.LocalScale.X, 3);
        w.Post("DiamondBig");
        w.Frame(); w.Frame(); w.Run(0.08f);
        Assert.True(hud.diamondImg.Node.LocalScale.X > 1.3f);
    }

    [Fact]
    public void Settings_pause_the_level_and_closing_them_resumes_play_or_the_menu_state()
    {
        var hud = Hud();
        w.Control.gameState = GameState.Play;
        w.Level.TapToStart = true;
        w.Tap(hud.setBtn!);
        Assert.Equal(GameState.Pause, w.Control.gameState);
        Assert.True(w.Data.Log.Contains("pause"));
        Assert.Equal(1, w.Plays("uibutton"));
        var set = w.PanelParent.Children.Single(c => c.Name.Contains("SetUI")).GetComponent<SetUI>()!;
        w.Run(0.3f);
        // Y = 0 is the panel's open place and SetUI.HiddenY the place it slides back to.
        Assert.Equal(0f, set.bg!.LocalPosition.Y, 2);

        w.Tap(set.close!);
        Assert.Equal(GameState.Pause, w.Control.gameState); // still sliding out
        w.Run(0.3f);
        Assert.False(set.Node.ActiveSelf);
        Assert.Equal(SetUI.HiddenY, set.bg.LocalPosition.Y, 2);
        Assert.Equal(GameState.Play, w.Control.gameState);

        // Before the start tap the level goes back to the menu state, not play.
        w.Level.TapToStart = false;
        w.Tap(hud.setBtn!);
        // The closed settings screen is used again; Single would throw if a second one had been
        // created.
        Assert.Same(set.Node, w.PanelParent.Children.Single(c => c.Name.Contains("SetUI")));
        w.Run(0.3f);
        w.Tap(set.close!);
        w.Run(0.3f);
        Assert.Equal(GameState.Enter, w.Control.gameState);
    }

    /// <summary>
    /// The tap at End must leave the state alone. From Play it gives Pause, not Enter, since the
    /// menu state comes only after the way back to the menu.
    /// </summary>
    [Fact]
    public void Home_works_only_in_play()
    {
        var hud = Hud();
        w.Control.gameState = GameState.End;
        w.Tap(hud.homeBtn!);
        Assert.Equal(GameState.End, w.Control.gameState);
        w.Control.gameState = GameState.Play;
        w.Tap(hud.homeBtn!);
        Assert.Equal(GameState.Pause, w.Control.gameState);
    }
}
