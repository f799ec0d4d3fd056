/*
 * Drives GameControl directly, mostly through RefreshLevel, OneLevelEnd, ZoomIn and ZoomOut, and
 * checks what each leaves behind in the scene, the run data, the saved profile, the open screens
 * and the posted messages. A test boots its own GameHarness, brings the game to a known point, and
 * then moves the clock on with Step or Seconds. Timed effects are pinned by looking just before
 * and just after they fall due. Messages are cleared before the action under test, and a frame is
 * stepped before they are counted.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

/// <summary>The level flow on the real game scene, driven through GameControl's own operations.</summary>
public class LevelFlowTests
{
    [Fact]
    public void First_run_loads_big_level_1_at_the_origin_under_the_menu_and_stamps_the_registration()
    {
        using var g = new GameHarness();
        var level = g.Control.currentPrefab!;
        Assert.Equal("BigLevel_1(Clone)", level.Name);
        Assert.Same(g.Envs, level.Parent);
        Assert.Equal(Vector3.Zero, level.Position);
        Assert.Equal(GameState.Enter, g.Control.gameState);
        // The order counts here: the menu must come before the main screen in the list.
        Assert.Equal(new[] { "MenuUI", "MainUI" }, g.OpenScreens());
        Assert.NotEqual("", g.Profile.registerTime);
        Assert.Same(g.Marker(1), g.Control.playerPos);
        Assert.Equal(60, g.Scene.Time.TargetFrameRate);
        Assert.Equal(GameScene.MenuFieldView, g.Control.fieldView);
    }

    [Fact]
    public void Every_big_level_holds_five_arenas_each_with_its_start_marker_and_one_goal()
    {
        using var g = new GameHarness();
        for (int big = 1; big <= ConstManager.All_Level_Count; big++)
        {
            // A failed load or a resource of another type gives null through the cast, so the
            // assert can name the big level instead of an exception ending the loop.
            var t = GameDataManager.get_object_res("Prefabs/Level/BigLevel_" + big) as Node;
            Assert.True(t != null, "big level " + big + " loads");
            for (int s = 1; s <= 5; s++)
            {
                var arena = t!.Find("Level_" + s);
                Assert.True(arena != null, $"big level {big} has arena {s}");
                Assert.NotNull(arena!.Find($"PlayerPos_{big}_{s}"));
                // the goal stands in the arena itself, where its level numbers are read from
                var goals = arena.Children.Select(c => c.GetComponent<PeopleMove>()).Count(p => p is { forTarget: true });
                // The pattern also turns down children without a PeopleMove, so only goals that
                // are direct children of the arena are counted. None or two of them fail alike.
                Assert.True(goals == 1, $"big level {big}, arena {s}: {goals} goals");
            }
        }
        // Fails if anything logged during the loop names a level path, even where a node did come
        // back.
        Assert.False(g.Log.Contains("Prefabs/Level/"));
    }

    /// <summary>
    /// Only the first row has a claim due: day 3 and not signed today. On day 7 nothing is left to
    /// claim, and in the last row today's claim is already taken.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(7, false, false)]
    [InlineData(3, true, false)]
    public void A_later_run_opens_sign_in_while_a_claim_is_due(int signDay, bool signedToday, bool opens)
    {
        var store = KeyValueStore.InMemory();
        // Boots and closes the game once on the shared store, so that the second boot finds a
        // saved profile and counts as a later run.
        using (var first = new GameHarness(store)) { }
        using var g = new GameHarness(store, beforeBoot: h =>
        {
            // Set before the boot, because the sign-in screen is opened or left out while the game
            // starts.
            GameDataManager.Instance.signData.SignDay = signDay;
            GameDataManager.Instance.signData.SignToday = signedToday;
            GameDataManager.Instance.player.refreshData = "2026/3/7/1/0/0"; // already reset today
        });
        Assert.Equal(opens, g.OpenScreens().Contains("SignUI"));
    }

    [Fact]
    public void Zooming_in_takes_the_view_to_70_and_starts_play_and_going_home_brings_back_the_menu()
    {
        using var g = new GameHarness();
        var cam = g.Control.lumisk!;
        g.Messages.Clear();
        g.Control.ZoomIn();
        // Play must begin between 1.4 and 1.6 seconds after ZoomIn: the first check still sees
        // Enter, the one 0.2 seconds later sees Play.
        g.Seconds(1.4f);
        Assert.Equal(GameState.Enter, g.Control.gameState);
        g.Seconds(0.2f);
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.True(g.Data.TapToStart);
        Assert.InRange(cam.FieldOfView, 69.5f, 70.05f);
        g.Step(2);
        Assert.Equal(1, g.Count("Guide"));
        Assert.Equal(1, g.Count("ShowTargetHand"));

        // ZoomIn was called directly here, so the menu is hidden by hand. Otherwise finding it
        // open at the end would not prove that ZoomOut had brought it back.
        g.PanelParent.FindDeep("MenuUI(Clone)")!.SetActive(false);
        g.Control.ZoomOut();
        // Going home pauses at once and reaches Enter only when the view has travelled back, so no
        // strike can start in between.
        Assert.Equal(GameState.Pause, g.Control.gameState);
        Assert.False(g.Data.TapToStart);
        g.Seconds(1.6f);
        Assert.Equal(GameState.Enter, g.Control.gameState);
        Assert.InRange(cam.FieldOfView, GameScene.MenuFieldView - 0.05f, GameScene.MenuFieldView + 0.5f);
        Assert.Contains("MenuUI", g.OpenScreens());

        // Going home twice does nothing once home.
        g.Control.ZoomOut();
        Assert.Equal(GameState.Enter, g.Control.gameState);
    }

    [Fact]
    public void A_won_arena_moves_on_two_seconds_later_without_a_reload_and_a_lost_one_opens_the_end_screen_after_one_and_a_half()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var level = g.Control.currentPrefab;
        // Next goes one arena up from the current one: two calls lead from 1 to 3.
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        Assert.Equal(3, g.Data.Level);
        g.ClearMessages();

        // Stands for a goal hit: Bingo is what OneLevelEnd reads to tell a win from a loss. The
        // coins of the arena are settled in that same call, so LevelCoin is 0 straight away.
        g.Data.Bingo = true;
        g.Data.LevelCoin = 40;
        g.Control.OneLevelEnd();
        Assert.Equal(GameState.End, g.Control.gameState);
        Assert.Equal(0, g.Data.LevelCoin);
        // Brackets the two seconds: at 1.9 the arena is still 3, at 2.1 it is 4.
        g.Seconds(1.9f);
        Assert.Equal(3, g.Data.Level);
        g.Seconds(0.2f);
        Assert.Equal(4, g.Data.Level);
        Assert.Equal(GameState.Play, g.Control.gameState);
        // Next moves the start marker inside the big level already loaded, so the prefab must be
        // the very same object.
        Assert.Same(level, g.Control.currentPrefab);
        Assert.Equal("PlayerPos_1_4", g.Control.playerPos!.Name);
        g.Step();
        // A won arena before the fifth posts only RefreshLevel; the OneLevelEnd message comes with
        // the loss below.
        Assert.Equal(0, g.Count("OneLevelEnd"));
        Assert.Equal(1, g.Count("RefreshLevel"));
        Assert.DoesNotContain("EndUI", g.OpenScreens());

        g.Control.OneLevelEnd(); // lost: Bingo was cleared by the refresh
        // Counted from the loss: no end screen at 1.4 seconds, but open at 1.55.
        g.Seconds(1.4f);
        Assert.DoesNotContain("EndUI", g.OpenScreens());
        g.Seconds(0.15f);
        Assert.Contains("EndUI", g.OpenScreens());
        g.Step();
        Assert.Equal(1, g.Count("OneLevelEnd"));
        Assert.Equal(4, g.Data.Level);
    }

    [Fact]
    public void Winning_arena_5_opens_the_end_screen_with_the_win_particles_for_five_seconds()
    {
        using var g = new GameHarness();
        g.StartPlay();
        // Four steps from arena 1 reach arena 5, the last, where a win opens the end screen and
        // leaves the level number at 5.
        for (int i = 0; i < 4; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        Assert.Equal(5, g.Data.Level);
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        g.Seconds(2.05f);
        Assert.Contains("EndUI", g.OpenScreens());
        Assert.Equal(5, g.Data.Level);
        var win = g.Control.winEffect!;
        Assert.True(win.Node.ActiveSelf && win.IsPlaying);
        // The particles started about two seconds after the win, so this looks just past their
        // five seconds.
        g.Seconds(5.05f);
        Assert.False(win.Node.ActiveSelf);
    }

    [Fact]
    public void Continue_reloads_the_big_level_keeps_the_arena_and_takes_back_the_keys_of_the_failed_try()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        var before = g.Control.currentPrefab;
        // This key belongs to arena 3. The Next below makes it safe from a later Continue by
        // ending the try it was won in.
        GameDataManager.Instance.AddReward(RewardType.Key, 1);
        g.Control.RefreshLevel(RefreshLevelType.Next, 1); // keys of earlier arenas stay
        GameDataManager.Instance.AddReward(RewardType.Key, 5);
        GameDataManager.Instance.AddReward(RewardType.Key, 1);
        // The calls with 5 and 1 count as two keys, not six: one kept from before plus two of this
        // try gives 3 held and 2 temporary.
        Assert.Equal((3, 2), (g.Data.KeyCount, g.Data.TempKeyCount));
        g.ClearMessages();

        g.Control.RefreshLevel(RefreshLevelType.Continue, g.Data.Level);
        g.Step();
        // Continue takes the temporary keys off the total, 3 - 2 = 1, and empties the temporary
        // count.
        Assert.Equal((1, 0), (g.Data.KeyCount, g.Data.TempKeyCount));
        Assert.Equal(4, g.Data.Level);
        Assert.Equal(1, g.Count("GetKey"));
        Assert.NotSame(before, g.Control.currentPrefab);
        Assert.True(before!.IsDestroyed);
        Assert.Single(g.Envs.Children);
        Assert.Equal("PlayerPos_1_4", g.Control.playerPos!.Name);
        // The marker's parent is the arena and that one's parent the big level. This fails if
        // playerPos still points into the destroyed copy.
        Assert.Same(g.Control.currentPrefab, g.Control.playerPos.Parent!.Parent);

        g.ClearMessages();
        // With no temporary keys left there is nothing to take back, so a second Continue posts no
        // GetKey.
        g.Control.RefreshLevel(RefreshLevelType.Continue, g.Data.Level);
        g.Step();
        Assert.Equal(0, g.Count("GetKey"));
    }

    [Fact]
    public void Restart_goes_back_to_arena_1_drops_the_keys_and_the_winning_streak()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Profile.ContinuePass = 4;
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        GameDataManager.Instance.AddReward(RewardType.Key, 1);
        g.Control.RefreshLevel(RefreshLevelType.Restart, 1);
        Assert.Equal((1, 0, 0), (g.Data.Level, g.Data.KeyCount, g.Profile.ContinuePass));
        // Looks into the store as well, since a streak cleared only in memory would be back on the
        // next run.
        Assert.Contains("\"ContinuePass\": 0", g.Store.Get(GameDataManager.DataKey));
    }

    [Fact]
    public void Each_next_big_level_stands_150_units_further_and_advances_the_profile()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        g.Step();
        // One NextBig raises three counters: the big level, the streak, and the number of loads
        // that sets how far out the level stands.
        Assert.Equal((2, 1, 1), (g.Profile.bigLevel, g.Profile.ContinuePass, g.Control.loadLevelCount));
        Assert.Equal("BigLevel_2(Clone)", g.Control.currentPrefab!.Name);
        // 1 load times 150 gives z = 150, and the second NextBig below gives 300. The start marker
        // of arena 1 sits at the level's own origin, so it shares the position.
        Assert.Equal(new Vector3(0, 0, 150), g.Control.currentPrefab.Position);
        Assert.Equal(new Vector3(0, 0, 150), g.Control.playerPos!.Position);
        Assert.Single(g.Envs.Children);
        // the streak trophies follow the streak, the level trophies the level reached
        var trophies = GameDataManager.Instance.trophyManager.trophies;
        foreach (var t in trophies)
        {
            // Both kinds read 1 after one big level passed, although bigLevel itself is already 2.
            if (t.Type == 2) Assert.Equal(1, g.Profile.trophyData[t.Id].value);
            if (t.Type == 1) Assert.Equal(1, g.Profile.trophyData[t.Id].value);
        }

        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        Assert.Equal(new Vector3(0, 0, 300), g.Control.currentPrefab!.Position);
        Assert.True(g.Control.snowEffect!.Node.ActiveSelf, "big level 3 snows");
        Assert.Contains("\"bigLevel\": 3", g.Store.Get(GameDataManager.DataKey));
    }

    [Fact]
    public void Passing_the_last_big_level_keeps_it_marks_the_game_passed_and_returns_to_the_menu()
    {
        using var g = new GameHarness();
        g.StartPlay();
        // Starting from 29 lets one NextBig reach the last big level while loadLevelCount is only
        // 1, as it counts loads of this run and not the level number.
        g.Profile.bigLevel = 29;
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        Assert.Equal((30, 1, false), (g.Profile.bigLevel, g.Control.loadLevelCount, g.Profile.passLast));
        g.PanelParent.FindDeep("MenuUI(Clone)")!.SetActive(false);
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        // At 30 there is nothing further to load: the number and the load count stay as they were,
        // passLast is set, and clearing TapToStart makes the menu's tap necessary again.
        Assert.Equal(30, g.Profile.bigLevel);
        Assert.True(g.Profile.passLast);
        Assert.False(g.Data.TapToStart);
        Assert.Equal(1, g.Control.loadLevelCount);
        Assert.Contains("MenuUI", g.OpenScreens());
        Assert.Equal("BigLevel_30(Clone)", g.Control.currentPrefab!.Name);
    }

    [Fact]
    public void Guide_and_goal_pointer_show_only_on_the_tutorial_arenas()
    {
        using var g = new GameHarness();
        g.StartPlay();
        (string, int, int) Refresh(RefreshLevelType t)
        {
            g.ClearMessages();
            g.Control.RefreshLevel(t, 1);
            g.Step();
            // Packs two counts into one number: 1 is a Guide, 10 a GuideDelay, 0 neither. So
            // ("Next", 10, 1) means a delayed guide and one pointer.
            return (t.ToString(), g.Count("Guide") + 10 * g.Count("GuideDelay"), g.Count("ShowTargetHand"));
        }
        Assert.Equal(("Next", 10, 1), Refresh(RefreshLevelType.Next));   // big 1, arena 2
        Assert.Equal(("Next", 0, 0), Refresh(RefreshLevelType.Next));    // arena 3
        Assert.Equal(("Restart", 1, 0), Refresh(RefreshLevelType.Restart)); // arena 1: the guide; the pointer only comes with Next and NextBig
        Assert.Equal(("NextBig", 0, 1), Refresh(RefreshLevelType.NextBig)); // big 2, arena 1
    }

    [Fact]
    public void Ten_idle_seconds_of_play_post_the_guide_and_start_counting_again_but_never_outside_play()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Step(3);
        g.Messages.Clear();
        // The frames since the start have already counted as idle, so the timer is put back to
        // make the next 9.9 seconds exact.
        g.Data.UnOperateTime = 0;
        g.Seconds(9.9f);
        Assert.Equal(0, g.Count("Guide"));
        g.Seconds(0.2f);
        Assert.Equal(1, g.Count("Guide"));
        // A value near zero shows that the timer restarted with the guide and did not run on past
        // ten.
        Assert.InRange(g.Data.UnOperateTime, 0f, 0.2f);

        // Each wait of 12 seconds is longer than the ten, so a timer running in Pause or End would
        // have posted a second guide.
        g.Control.gameState = GameState.Pause;
        g.Seconds(12f);
        g.Control.gameState = GameState.End;
        g.Seconds(12f);
        Assert.Equal(1, g.Count("Guide"));
    }

    [Fact]
    public void An_unknown_refresh_type_is_logged_and_reloads_nothing()
    {
        using var g = new GameHarness();
        var level = g.Control.currentPrefab;
        g.Data.Bingo = true;
        g.Data.TapToStart = true;
        g.Messages.Clear();
        // 9 is no defined type. The general reset still clears Bingo and sets Play, but no level
        // is loaded and no RefreshLevel is posted.
        g.Control.RefreshLevel((RefreshLevelType)9, 1);
        g.Step();
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.False(g.Data.Bingo);
        Assert.Same(level, g.Control.currentPrefab);
        Assert.True(g.Log.Contains("类型错误"));
        Assert.Equal(0, g.Count("RefreshLevel"));
    }

    [Fact]
    public void Snow_falls_on_the_snowy_big_levels_only()
    {
        using var g = new GameHarness();
        var snow = g.Control.snowEffect!;
        var snowy = new HashSet<int> { 3, 6, 9, 14, 19, 20, 25, 26 };
        for (int big = 1; big <= 30; big++)
        {
            g.Profile.bigLevel = big;
            // The same effect is switched from level to level, so this covers stopping as well as
            // starting: 3 to 4 must turn it off, and 19 to 20 must leave it on.
            g.Control.Snow();
            Assert.True(snowy.Contains(big) == (snow.Node.ActiveSelf && snow.IsPlaying), "big level " + big);
        }
    }

    /// <summary>
    /// The first two rows are the wins that open it. Each of the others changes one thing against
    /// the first: already rated, lost, or a different big level.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, true)]
    [InlineData(22, false, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(2, false, false, false)]
    [InlineData(3, false, true, false)]
    public void The_rating_screen_follows_wins_of_big_levels_2_and_22_until_rated(int big, bool rated, bool won, bool opens)
    {
        using var g = new GameHarness();
        g.Profile.bigLevel = big;
        g.Profile.hasRate = rated;
        g.Data.Bingo = won;
        Assert.Equal(opens, g.Control.IfOpenRate());
    }

    /// <summary>
    /// A reward prop whose kind can be set, so the same component can lie in the level as a key or
    /// as a coin.
    /// </summary>
    sealed class KeyProp : Component, ILevelReward
    {
        public RewardType kind = RewardType.Key;
        public RewardType RewardKind => kind;
    }

    [Fact]
    public void The_keys_lying_in_a_loaded_level_are_counted_shortly_after_the_load()
    {
        // Left unbooted so that the small level built below is in place before the game asks for
        // big level 1.
        using var g = new GameHarness(boot: false);
        var template = Node.CreateTemplate("BigLevel_1");
        var arena = new Node("Level_1", template);
        new Node("PlayerPos_1_1", arena);
        for (int i = 0; i < 3; i++) new Node("Key" + i, arena).AddComponent<KeyProp>();
        new Node("Coin", arena).AddComponent<KeyProp>().kind = RewardType.Coin;
        // Five props lie in the level, but the count must be 3: the coin is of another kind and
        // this one is inactive.
        var hidden = new Node("Hidden", arena);
        hidden.AddComponent<KeyProp>();
        hidden.SetActive(false);
        g.Serve("Prefabs/Level/BigLevel_1", template);
        g.Step();
        // The count is not there after the first frame; it appears within the next two. Code that
        // reads Keys right after a load sees an empty list.
        Assert.Empty(g.Data.Keys);
        g.Step(2);
        Assert.Equal(3, g.Data.Keys.Count);
    }

    [Fact]
    public void A_won_skin_shows_growing_in_over_a_touch_block_then_everything_hides()
    {
        using var g = new GameHarness();
        var img = g.Control.skinImg!;
        var block = img.Node.Parent!.GetComponent<Haymaker.Engine.UI.Image>()!;
        g.Control.ShowSkin("fist_icon_3");
        Assert.Equal("fist_icon_3", img.Sprite!.Name);
        Assert.True(block.RaycastTarget);
        Assert.True(g.Control.mask!.ActiveSelf && g.Control.particle!.ActiveSelf && g.Control.showSkinAmin!.ActiveSelf);
        Assert.Equal("SkinAppar", g.Control.showSkinAmin.GetComponent<Animator>()!.CurrentStateName);
        g.Seconds(0.25f);
        // The icon grows from nothing to full size in half a second, so a quarter of a second in
        // it is about half size.
        Assert.InRange(img.Node.LocalScale.X, 0.4f, 0.6f);
        g.Seconds(0.3f);
        Assert.Equal(1f, img.Node.LocalScale.X, 3);
        Assert.True(img.Node.ActiveSelf);
        g.Seconds(2f); // 0.5 + 1 / speed + 1 s in all
        // 2.55 seconds have passed since ShowSkin. The touch block must go too, or the image would
        // go on catching taps meant for the screens.
        Assert.False(img.Node.ActiveSelf || g.Control.mask.ActiveSelf || g.Control.particle.ActiveSelf || g.Control.showSkinAmin.ActiveSelf);
        Assert.False(block.RaycastTarget);
    }

    [Fact]
    public void Highlights_raise_the_coin_and_key_materials_over_the_screens_and_back()
    {
        using var g = new GameHarness();
        var (coin, key) = (g.Control.coinMaterial!, g.Control.keyMaterial!);
        g.Control.OnHighLight();
        g.Control.OnKeyHighLight();
        // A material with a higher render queue is drawn later, which puts coins and keys over the
        // screens at 4000 and back in their usual place at 3000.
        Assert.Equal((4000, 4000), (coin.RenderQueue, key.RenderQueue));
        g.Control.OffHighLight();
        g.Control.OffKeyHighLight();
        Assert.Equal((3000, 3000), (coin.RenderQueue, key.RenderQueue));
    }
}
