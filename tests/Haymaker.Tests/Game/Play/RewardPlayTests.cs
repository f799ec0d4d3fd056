/*
 * Plays chosen arenas through the harness and checks what their props, goals and reward screens
 * pay out. A test normally boots on a big level, walks to the arena, strikes along a drag from the
 * shared table and waits for the end state. It then compares the live level data, the saved
 * profile, the open screens and the count of messages sent. Many waits are tied to game timings,
 * so changing a delay in the game can break a test whose rewards are still right.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Play;

/// <summary>
/// What the arenas hold beyond their people, played through the real pointer on the shipped levels:
/// coins and keys on the hooks, goal boards and pigs, reward arenas, the end screen's coin burst and
/// the chest room.
/// </summary>
public class RewardPlayTests
{
    /// <summary>Boots on big level <paramref name="big"/> and walks on to arena <paramref name="level"/>.</summary>
    static GameHarness At(int big, int level, bool screens = true, Action<GameHarness>? beforeBoot = null)
    {
        // The big level has to be in the player data before the boot, since the harness starts the
        // game from it. The caller's own hook runs after it and can still override it.
        var g = new GameHarness(screens: screens, beforeBoot: h =>
        {
            GameDataManager.Instance.player.bigLevel = big;
            beforeBoot?.Invoke(h);
        });
        // Arena 1 is where the boot lands, so the loop runs level - 1 times: reaching arena 3
        // takes two refreshes, each given a frame to settle.
        for (int i = 1; i < level; i++)
        {
            g.Control.RefreshLevel(RefreshLevelType.Next, 1);
            g.Step();
        }
        // walked on by hand, a reward arena on the way left its three strikes unplayed
        if (!g.Data.RewardLevel && g.Rig != null) g.Rig.chance = 1;
        g.StartPlay();
        return g;
    }

    static void StrikeToEnd(GameHarness g, float dx)
    {
        g.Strike(dx);
        // The wait ends as soon as the state changes and gives up after 4 seconds. The message is
        // built from the rig so that a failure shows where the strike got stuck.
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f),
            $"the arena ended (state {g.Control.gameState}, stop {g.Rig!.stop}, chance {g.Rig.chance}, process {g.Rig.punch!.process})");
    }

    static Node Arena(GameHarness g, int level) => g.Control.currentPrefab!.Find("Level_" + level)!;

    /// <summary>
    /// Inactive props are included because a collected coin or key is switched off and would
    /// otherwise drop out of the list.
    /// </summary>
    static List<RewardProp> Rewards(GameHarness g, int level, RewardType kind) =>
        Arena(g, level).GetComponentsInChildren<RewardProp>(includeInactive: true).Where(r => r.rewardType == kind).ToList();

    static void Tap(GameHarness g, Component widget)
    {
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    // The drags these arenas' coins and keys lie along (WIN_DRAGS in tools/levels/make_levels.py).
    static readonly Dictionary<(int, int), float> Win = new()
    {
        [(1, 1)] = 20, [(2, 1)] = -374, [(2, 2)] = 380, [(2, 3)] = 0, [(2, 4)] = 374, [(2, 5)] = -374,
        [(3, 3)] = -40, [(5, 1)] = 410, [(12, 4)] = 403,
    };

    [Fact]
    public void Coins_on_the_hook_are_collected_without_stopping_the_glove_and_saved_with_the_level_end()
    {
        // The store outlives the first harness, which is disposed before the second one boots on
        // the same store. That makes the last check a test of saved data and not of memory.
        var store = KeyValueStore.InMemory();
        int collected;
        using (var g = new GameHarness(store))
        {
            g.StartPlay();
            var coins = Rewards(g, 1, RewardType.Coin);
            Assert.NotEmpty(coins);
            var goal = Arena(g, 1).Find("Goal")!.GetComponent<TargetDefine>()!;
            g.Strike(Win[(1, 1)]);
            // The list was taken before the strike, so it still holds the coins that the glove
            // switches off.
            Assert.True(g.Until(() => coins.All(c => !c.Node.ActiveSelf), 1f), "the glove went through every coin on its line");
            collected = coins.Count;
            Assert.Equal(collected, g.Data.LevelCoin);
            Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
            // the coins did not stop it: it flew on to the goal
            Assert.True(goal.dead);
            Assert.True(g.Data.Bingo);
            // At the level end the coins move from the level's counter to the profile, leaving the
            // counter at 0. One UpdateReward message is counted for each coin.
            Assert.Equal(collected, g.Profile.coin);
            Assert.Equal(collected, g.Count("UpdateReward"));
            Assert.Equal(0, g.Data.LevelCoin);
        }
        // the level end saved them
        using var again = new GameHarness(store);
        Assert.Equal(collected, again.Profile.coin);
    }

    [Fact]
    public void A_key_counts_for_the_level_and_a_continue_after_the_lost_arena_takes_it_back_and_lays_it_out_again()
    {
        using var g = At(2, 1);
        Assert.Equal(3, g.Data.Keys.Count); // three keys lie in the big level
        var key = Assert.Single(Rewards(g, 1, RewardType.Key));
        // the goal is no goal this time: the strike goes through the key and loses the arena
        Arena(g, 1).Find("Goal")!.GetComponent<PeopleMove>()!.forTarget = false;
        // Counts restart here, so messages sent during boot and the walk to the arena do not add
        // to the GetKey count below.
        g.ClearMessages();
        StrikeToEnd(g, Win[(2, 1)]);
        Assert.False(key.Node.ActiveSelf);
        Assert.Equal((1, 1), (g.Data.KeyCount, g.Data.TempKeyCount));
        Assert.Equal(1, g.Count("GetKey"));
        Assert.False(g.Data.Bingo);

        g.Seconds(1.6f);
        Assert.Contains("EndUI", g.OpenScreens());
        // The end screen is hidden by hand and the continue is called directly, so this covers the
        // refresh itself and not the button.
        g.PanelParent.FindDeep("EndUI(Clone)")!.SetActive(false);
        g.ClearMessages();
        g.Control.RefreshLevel(RefreshLevelType.Continue, 1);
        g.Step(2);
        // The pair goes from (1, 1) back to (0, 0), and the one GetKey message counted since the
        // clear belongs to taking the key back.
        Assert.Equal((0, 0), (g.Data.KeyCount, g.Data.TempKeyCount));
        Assert.Equal(1, g.Count("GetKey"));
        var again = Assert.Single(Rewards(g, 1, RewardType.Key));
        // The arena was built again, so its key is a new object and the old reference must not be
        // used for further checks.
        Assert.NotSame(key, again);
        Assert.True(again.Node.ActiveInHierarchy);
        Assert.Equal(3, g.Data.Keys.Count);
    }

    [Theory]
    [InlineData(2, 2, SceneObjectType.TargetGoal)]
    [InlineData(5, 1, SceneObjectType.Pig)]
    public void A_goal_board_or_a_pig_wins_its_arena(int big, int level, SceneObjectType kind)
    {
        using var g = At(big, level);
        var goal = Arena(g, level).Find("Goals")!.Children.Single().GetComponent<SceneObject>()!;
        Assert.Equal(kind, goal.objectType);
        // No person in the arena is a target, so a win can only come from the board or pig found
        // above.
        Assert.DoesNotContain(Arena(g, level).Children, c => c.GetComponent<PeopleMove>() is { forTarget: true });
        g.ClearMessages();
        StrikeToEnd(g, Win[(big, level)]);
        Assert.True(goal.hasDestory);
        Assert.True(g.Data.Bingo);
        Assert.Equal(1, g.Count("ShowScreenText"));
        // The next arena follows about 2 seconds after the win, and the extra 0.05 puts the check
        // just past the change.
        g.Seconds(2.05f);
        Assert.Equal(level + 1, g.Data.Level);
    }

    [Fact]
    public void A_sliding_board_is_hit_while_it_slides_and_stops_where_it_was_struck()
    {
        using var g = At(12, 4);
        var board = Arena(g, 4).Find("Goals/TargetBoard")!;
        var slide = board.GetComponent<SetTarget>()!;
        Assert.True(slide.openMove);
        var start = board.LocalPosition;
        // The board may wait up to its longest delay before moving, so the first sample is taken
        // half a second after that. The second, 0.2 seconds later, shows it is still moving.
        g.Seconds(slide.maxDelayTime + 0.5f);
        var a = board.LocalPosition;
        g.Seconds(0.2f);
        Assert.NotEqual(start.X, a.X);
        Assert.NotEqual(a.X, board.LocalPosition.X);

        StrikeToEnd(g, Win[(12, 4)]);
        Assert.True(g.Data.Bingo);
        Assert.True(board.GetComponent<SceneObject>()!.hasDestory);
        // The position is read after the arena has ended, then again a second later. Equal values
        // mean that the slide no longer runs on a struck board.
        var struck = board.LocalPosition;
        g.Seconds(1f);
        Assert.Equal(struck, board.LocalPosition);
    }

    [Fact]
    public void A_reward_arena_is_won_from_its_start_gives_three_strikes_and_plays_its_win_effect_on_the_third_return()
    {
        using var g = At(3, 3);
        Assert.True(g.Data.RewardLevel);
        Assert.True(g.Data.Bingo);
        Assert.Equal(3, g.Rig!.chance);
        Assert.Equal(1, g.Count("IsRewardLevel"));
        var effect = Arena(g, 3).Find("WinEffect")!.GetComponent<ParticleSystem>()!;
        int coins = 0;
        // The three drags go left, middle and right. After each strike the rig must first stop and
        // then either be freed for the next strike or end the game, so the loop never strikes
        // while the glove is still out. The effect must be idle before each strike, which rules
        // out an early start on the first or second return.
        foreach (var dx in new[] { -260f, 2f, 260f })
        {
            Assert.False(effect.IsPlaying);
            g.Strike(dx);
            Assert.True(g.Until(() => g.Rig.stop, 2f));
            Assert.True(g.Until(() => !g.Rig.stop || g.Control.gameState == GameState.End, 4f));
        }
        Assert.Equal(GameState.End, g.Control.gameState);
        Assert.True(effect.IsPlaying, "the third return set off the confetti");
        coins = (int)g.Profile.coin;
        Assert.True(coins >= 6, "three strikes down the coin rows collected " + coins);
        g.Seconds(2.05f);
        Assert.Equal(4, g.Data.Level);
        Assert.False(g.Data.RewardLevel);
    }

    [Fact]
    public void A_reward_arena_entered_by_a_load_is_recognised()
    {
        // Starting on arena 1 gives a false flag first, so the true value below must come from the
        // continue.
        using var g = At(3, 1);
        Assert.False(g.Data.RewardLevel);
        // a continue on arena 3 loads the big level anew and enters arena 3 in the same step
        g.Control.RefreshLevel(RefreshLevelType.Continue, 3);
        g.Step(2);
        Assert.True(g.Data.RewardLevel);
        Assert.Equal(3, g.Rig!.chance);
    }

    /// <summary>
    /// Notes the game time of each CoinBig message, taken from the frame count at 60 frames a
    /// second. Gaps are therefore exact to a frame and do not depend on how fast the test runs.
    /// </summary>
    sealed class Landings(Scene scene, List<float> at) : IMessage
    {
        public void message(s_message message)
        {
            if (message.m_type == "CoinBig") at.Add((float)scene.Time.FrameCount / 60f);
        }
    }

    [Fact]
    public void The_end_screens_twelve_coins_land_one_every_tenth_of_a_second_and_the_counter_ends_at_the_sum()
    {
        using var g = At(1, 5, screens: false);
        // The win is set by hand and the level end called directly, so no strike is needed and no
        // collected coins blur the sum.
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        g.Seconds(2f + 1.6f);
        var end = g.PanelParent.GetComponentsInChildren<EndUI>().Single();
        Assert.True(end.nextBtn!.Node.ActiveInHierarchy);
        var landed = new List<float>();
        MessageCenter.Instance.add_handle(new Landings(g.Scene, landed));
        float tapped = g.Scene.Time.FrameCount / 60f;
        Tap(g, end.nextBtn);
        // The last coin is due 0.6 + 11 × 0.1 = 1.7 seconds after the tap, so 2 seconds covers all
        // twelve.
        g.Seconds(2f);

        Assert.Equal(12, landed.Count);
        // 0.3 s out, 0.3 s in: the first lands 0.6 s after the tap, then one every 0.1 s
        Assert.InRange(landed[0] - tapped, 0.6f - 0.04f, 0.6f + 0.06f);
        // The 0.02 margin is a little over one frame (1/60 is about 0.017), so a landing may slip
        // by a frame without failing.
        for (int i = 1; i < 12; i++) Assert.InRange(landed[i] - landed[i - 1], 0.1f - 0.02f, 0.1f + 0.02f);
        Assert.InRange(landed[11] - landed[0], 1.1f - 0.03f, 1.1f + 0.03f);

        var hud = g.PanelParent.GetComponentsInChildren<MainUI>().Single();
        // The profile already holds the full 150 here, while the counter on screen is given up to
        // 1.5 seconds more to reach it.
        Assert.Equal(150, g.Profile.coin);
        Assert.True(g.Until(() => hud.coinText!.Content == "150", 1.5f), "the counter ends at the level's 150 coins: " + hud.coinText!.Content);
        Assert.DoesNotContain(g.Scene.Find(ConstManager.TwoD_FlyParent)!.Children, c => c.ActiveSelf);
    }

    /// <summary>Draws in the order given: the chest room's weighted draw reads one number per box.</summary>
    sealed class Scripted(params int[] values) : IRandom
    {
        /// <summary>
        /// Index of the next scripted value. Past the end the last value repeats, so 10, 60, 90 is
        /// followed by 90 again. The requested range is ignored, so the values given must already
        /// fit it.
        /// </summary>
        int next;
        public float NextFloat() => 0.5f;
        public int NextInt(int minInclusive, int maxExclusive) => values[Math.Min(next++, values.Length - 1)];
    }

    [Fact]
    public void A_big_level_won_with_three_keys_opens_the_chest_room_three_taps_pay_a_fourth_does_nothing_then_it_leaves()
    {
        using var g = At(2, 1, screens: false);
        for (int level = 1; level <= 5; level++)
        {
            // the keys lie on the first drags' lines; a walking goal may take a few continues
            Assert.NotNull(StrikePlayTests.WinArena(g, Win[(2, level)]));
            Assert.True(g.Data.Bingo, "arena " + level + " won");
            if (level < 5)
            {
                // The wait carries the game into the next arena, and the rig must be free before
                // the next strike. Arena 5 is left out because the big level ends there and the
                // end screen is needed instead.
                g.Seconds(2.05f);
                Assert.True(g.Until(() => !g.Rig!.stop, 2f));
            }
        }
        Assert.Equal(3, g.Data.KeyCount);
        g.Seconds(2f + 1.6f);
        var end = g.PanelParent.GetComponentsInChildren<EndUI>().Single();
        Tap(g, end.nextBtn!);
        // Balances are read before the room opens, so the sums checked later count only what the
        // boxes add.
        long coins = g.Profile.coin, diamonds = g.Profile.diamond;
        g.Seconds(2.1f);
        var box = g.PanelParent.GetComponentsInChildren<BoxUI>().Single();
        Assert.Contains("BoxUI", g.OpenScreens());
        // r = 10, 60 and 90 on big level 2's table (weights 50, 25, 17, 8): 120 coins, 360 coins, 7 diamonds
        box.random = new Scripted(10, 60, 90);
        g.Seconds(0.3f);

        // The weights add up to 50, 75, 92 and 100. So 10 falls in the first band, 60 in the
        // second and 90 in the third, which gives 120 + 360 = 480 coins and 7 diamonds.
        for (int i = 0; i < 3; i++)
        {
            Tap(g, box.boxes[i]);
            Assert.False(box.boxes[i].Interactable);
            // Each opened box costs one key, so the count reads 2, 1 and 0 over the three passes.
            Assert.Equal(2 - i, g.Data.KeyCount);
            // taps are held off while the box opens
            Tap(g, box.boxes[5]);
            Assert.True(box.boxes[5].Interactable);
            // Waiting for the prize also lets the hold on taps run out. Without it the next pass
            // could tap a box while input is still ignored.
            Assert.True(g.Until(() => box.boxes[i].Node.Parent!.GetChild(1).ActiveSelf, 1f), "box " + i + " showed its prize");
        }
        Assert.Equal(coins + 480, g.Profile.coin);
        Assert.Equal(diamonds + 7, g.Profile.diamond);
        Assert.Equal("X360", box.boxes[1].Node.Parent!.GetChild(1).GetComponent<Text>()!.Content);

        // The keys are used up, so this box has to stay unopened and the balance unchanged.
        Tap(g, box.boxes[3]);
        Assert.True(box.boxes[3].Interactable);
        Assert.Equal(coins + 480, g.Profile.coin);

        // 4 s after the third box opened the room slides out, and after big level 2 the rating screen follows
        g.Seconds(3.8f);
        // The two checks bracket the closing: the room is still listed after 3.8 seconds and gone
        // 0.6 seconds later. A change to the delay or the slide time has to fit between them.
        Assert.Contains("BoxUI", g.OpenScreens());
        g.Seconds(0.6f);
        Assert.DoesNotContain("BoxUI", g.OpenScreens());
        Assert.True(box.IsDestroyed);
        Assert.Contains("RateUI", g.OpenScreens());
        var rate = g.PanelParent.GetComponentsInChildren<RateUI>().Single();
        Tap(g, rate.noBtn!);
        // Declining the rating lets the game move on, and the keys of the finished big level are
        // cleared with it.
        Assert.True(g.Until(() => g.Profile.bigLevel == 3, 2f), "the game goes on with big level 3");
        Assert.Equal(0, g.Data.KeyCount);
    }
}
