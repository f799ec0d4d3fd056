/*
 * Plays awkward pointer sequences on the real scene and its screens, such as pausing during a
 * wind-up, going home while the glove flies or tapping too quickly. The helpers form a ladder:
 * Boot makes the game, TapAt and Tap press like a finger, StartFromMenu goes from the menu to a
 * rig that may strike, and StrikeThatEnds proves that play goes on. StartFromMenu needs the menu
 * to be up or about to open, and StrikeThatEnds needs play to be running or about to resume. Waits
 * have a time limit, so a stuck game fails a test instead of hanging it.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Play;

/// <summary>
/// Pointer sequences that once left the real game in a state it never left, played on the real scene
/// and screens: after each, the game must go on to a strike that launches and ends its arena.
/// </summary>
public class NeverStuckPlayTests
{
    /// <summary>
    /// Drag in pixels that counts as straight; it hits the goal of arena 1. It doubles as the test
    /// value that marks the winning case below.
    /// </summary>
    const float Straight = 2f;
    static readonly Vector2 MenuTap = new(540, 1500);

    static GameHarness Boot(Action<GameHarness>? beforeBoot = null) => new(screens: false, beforeBoot: beforeBoot);

    /// <summary>
    /// Closed screens stay in the tree as inactive nodes, so they are searched too. Single throws
    /// if the screen is absent or there twice.
    /// </summary>
    static T ScreenOf<T>(GameHarness g) where T : Component =>
        g.PanelParent.GetComponentsInChildren<T>(includeInactive: true).Single();

    /// <summary>
    /// A frame runs after the press and another after the release, so the game sees both as
    /// separate events.
    /// </summary>
    static void TapAt(GameHarness g, Vector2 at)
    {
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    static void Tap(GameHarness g, Component widget)
    {
        // Layout is brought up to date first, as a screen that has just opened could still report
        // an old rectangle and the tap would miss its centre.
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        TapAt(g, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>The menu's tap, then the zoom in, until the rig may strike.</summary>
    static void StartFromMenu(GameHarness g)
    {
        var menu = ScreenOf<MenuUI>(g);
        Assert.True(g.Until(() => menu.Node.ActiveSelf, 4f), "the menu is up");
        g.Seconds(0.2f);
        TapAt(g, MenuTap);
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play && g.Data.TapToStart, 3f),
            $"the menu's tap starts play ({g.Control.gameState}, TapToStart {g.Data.TapToStart})");
        // Play starting is not enough: the rig clears its own stop flag separately, and a strike
        // before that would be ignored.
        Assert.True(g.Until(() => !g.Rig!.stop, 4f), "the rig may strike");
    }

    /// <summary>A straight strike that must leave the rig and end the arena.</summary>
    static void StrikeThatEnds(GameHarness g)
    {
        // Waits for both the rig and the state, since after a restart or a closed panel either can
        // lag behind the other.
        Assert.True(g.Until(() => !g.Rig!.stop && g.Control.gameState == GameState.Play, 5f), $"ready to strike ({g.Control.gameState}, stop {g.Rig!.stop})");
        g.Strike(Straight);
        // Checked before the end of the arena because canPunch turning false is the sign that the
        // glove has really launched.
        Assert.True(g.Until(() => !g.Rig!.punch.canPunch, 1f), "the glove leaves");
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the arena ends");
    }

    [Theory]
    [InlineData("home")]
    [InlineData("settings")]
    public void A_wind_up_caught_by_a_pause_falls_back_to_aiming_and_the_next_strike_launches(string pause)
    {
        using var g = Boot();
        StartFromMenu(g);
        var hud = ScreenOf<MainUI>(g);
        var rig = g.Rig!;

        g.Strike(Straight);
        Assert.Equal(FistProcess.Release, rig.punch.process); // winding up, not yet launched
        Tap(g, pause == "home" ? hud.homeBtn! : hud.setBtn!);
        // Lets the moment of launch pass during the pause. The strike must be dropped: the rig is
        // back at Prepare and chance is still 1, so the try was not used up.
        g.Seconds(0.5f); // the wind-up's launch falls due while paused
        Assert.True(rig.punch.canPunch, "nothing launched behind the pause");
        Assert.Equal(FistProcess.Prepare, rig.punch.process);
        Assert.Equal(1, rig.chance);

        // Home needs the whole way through the menu again, while closing the settings resumes
        // directly.
        if (pause == "home") StartFromMenu(g);
        else
        {
            var set = ScreenOf<SetUI>(g);
            Tap(g, set.close!);
            Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 1f));
        }
        StrikeThatEnds(g);
        Assert.True(g.Data.Bingo);
    }

    [Theory]
    [InlineData(Straight)] // won: the arena moves on behind the menu
    [InlineData(-140f)]    // lost: the end screen, then Restart
    public void Home_while_the_glove_flies_leaves_a_menu_whose_tap_starts_play(float drag)
    {
        using var g = Boot();
        StartFromMenu(g);
        var hud = ScreenOf<MainUI>(g);
        g.Strike(drag);
        Assert.True(g.Until(() => !g.Rig!.punch.canPunch, 1f), "the glove leaves");
        Tap(g, hud.homeBtn!);

        if (drag == Straight)
        {
            Assert.True(g.Until(() => g.Data.Level == 2, 6f), "the won arena moves on");
            // Time for the new arena to start play by itself, which it must not do behind the
            // menu: the state has to stay Enter until the tap.
            g.Seconds(0.5f);
            Assert.Equal(GameState.Enter, g.Control.gameState);
        }
        else
        {
            Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 5f), "the end screen opens");
            var end = ScreenOf<EndUI>(g);
            g.Seconds(0.2f);
            // Restart closes the end screen but must leave the menu open, because the player had
            // already gone home.
            Tap(g, end.restartBtn!);
            Assert.False(end.Node.ActiveSelf);
        }
        Assert.Contains("MenuUI", g.OpenScreens());
        StartFromMenu(g);
        StrikeThatEnds(g);
    }

    [Fact]
    public void Nothing_plays_behind_the_settings_while_the_level_moves_on_and_closing_them_resumes()
    {
        using var g = Boot();
        StartFromMenu(g);
        var hud = ScreenOf<MainUI>(g);
        g.Strike(Straight);
        Assert.True(g.Until(() => !g.Rig!.punch.canPunch, 1f), "the glove leaves");
        Tap(g, hud.setBtn!);
        var set = ScreenOf<SetUI>(g);

        // The arena is won and the next one comes behind the panel; its start stays paused.
        Assert.True(g.Until(() => g.Data.Level == 2, 6f), "the level moves on");
        // Well past the point where the new arena would have begun, so Pause here means the open
        // settings held it back.
        g.Seconds(2f);
        Assert.Equal(GameState.Pause, g.Control.gameState);
        Assert.True(set.Node.ActiveSelf);

        // A strike drawn low on the screen, beside the panel, does not reach the rig.
        g.Strike(Straight, y: 150f);
        g.Seconds(1f);
        // Still ready, at Prepare and in arena 2: the strike was swallowed whole and not kept for
        // when the panel closes.
        Assert.True(g.Rig!.punch.canPunch);
        Assert.Equal(FistProcess.Prepare, g.Rig.punch.process);
        Assert.Equal(2, g.Data.Level);

        Tap(g, set.close!);
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 1f), "closing resumes play");
        StrikeThatEnds(g);
    }

    [Fact]
    public void The_settings_opened_during_the_zoom_in_keep_play_from_starting_until_they_close()
    {
        using var g = Boot();
        var hud = ScreenOf<MainUI>(g);
        g.Seconds(0.5f);
        TapAt(g, MenuTap);
        // Opens the settings partway through the zoom. The zoom still runs to its end and sets
        // TapToStart, but the state stays at Pause until the panel closes.
        g.Seconds(0.5f);
        Tap(g, hud.setBtn!);
        g.Seconds(2.5f);
        Assert.True(g.Data.TapToStart, "the zoom in ended");
        Assert.Equal(GameState.Pause, g.Control.gameState);
        Tap(g, ScreenOf<SetUI>(g).close!);
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 1f));
        StrikeThatEnds(g);
    }

    [Theory]
    [InlineData(false)] // down and up on two frames
    [InlineData(true)]  // down and up between two frames
    public void After_a_quick_tap_low_on_the_screen_the_next_press_aims_from_where_it_is(bool oneFrame)
    {
        using var g = Boot();
        StartFromMenu(g);
        var punch = g.Rig!.punch;
        if (oneFrame)
        {
            // Both events happen before one Step, so the game never gets a frame in which the
            // finger is down.
            g.Scene.Pointer.Press(new Vector2(900, 400));
            g.Scene.Pointer.Release();
            g.Step();
        }
        else TapAt(g, new Vector2(900, 400));
        Assert.Equal(FistProcess.Prepare, punch.process);

        // A straight drag from a new place flies straight, not as a hook from the old tap.
        g.Strike(Straight, x: 400f);
        // The earlier tap was at x = 900. Had it remained the start point, this strike at 400
        // would read as a drag of about 500 px and fly as a wide hook.
        Assert.Equal(400f, punch.startPos.X);
        Assert.InRange(punch.angle, 0f, 0.5f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        Assert.True(g.Data.Bingo, "the straight strike hit the goal ahead");
    }

    [Fact]
    public void The_aiming_curve_stays_while_the_finger_is_held_still()
    {
        using var g = Boot();
        StartFromMenu(g);
        var punch = g.Rig!.punch;
        g.Press(540, 500);
        g.Drag(600, 500, 0.3f);
        // ToList copies the positions now. A lazy Select would be read again at the comparison,
        // after the wait, and would always equal itself.
        var first = punch.tracks.Select(t => t.Position).ToList();
        g.Seconds(3f);
        Assert.Equal(FistProcess.Aim, punch.process);
        // Every point of the curve is still showing after three seconds without movement, and the
        // positions have not drifted.
        Assert.Equal(punch.pathsNumber, punch.tracks.Count(t => t.ActiveInHierarchy));
        Assert.Equal(first, punch.tracks.Select(t => t.Position));
        g.Release();
        Assert.True(g.Until(() => !punch.canPunch, 1f), "the strike launches on release");
    }

    [Fact]
    public void A_sign_in_key_won_through_a_big_level_with_no_chest_room_leads_on_to_the_next_big_level()
    {
        using var g = Boot(h =>
        {
            // Hidden before the boot, so the game finds no chest room when the key would lead
            // there.
            h.Hide("Prefabs/UI/" + ConstManager.BOX_UI_PATH);
            var data = GameDataManager.Instance;
            data.player.registerTime = "2026/3/6/12/0/0";
            data.signData.SignDay = 3; // day 4 pays a key
        });
        var sign = ScreenOf<SignUI>(g);
        Assert.True(g.Until(() => sign.Node.ActiveInHierarchy, 1f), "the calendar is up");
        g.Seconds(0.5f); // slid in
        Tap(g, sign.claimBtn!);
        Assert.Equal(1, g.Data.KeyCount);
        g.Seconds(1f);
        StartFromMenu(g);

        // Arenas 1 to 5 as won (as a goal hit leaves them).
        for (int i = 0; i < 4; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        // Gives the arena time to settle after four quick moves, before the win is set by hand.
        g.Seconds(1.6f);
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 5f), "the end screen opens");
        var end = ScreenOf<EndUI>(g);
        Assert.True(g.Until(() => end.nextBtn!.Node.ActiveInHierarchy, 5f), "Next shows");
        Tap(g, end.nextBtn!);

        // The chest room fails to open and is logged as an error, yet the flow must carry on to
        // arena 1 of big level 2 and leave it playable.
        Assert.True(g.Until(() => g.Profile.bigLevel == 2, 4f), "the flow goes on to big level 2");
        Assert.Contains(g.Log.Errors, e => e.Contains("screen \"BoxUI\" could not be opened", StringComparison.Ordinal));
        Assert.Equal(1, g.Data.Level);
        StrikeThatEnds(g);
    }

    [Fact]
    public void A_missing_end_screen_leads_on_as_its_buttons_would()
    {
        using var g = Boot(h => h.Hide("Prefabs/UI/" + ConstManager.END_UI_PATH));
        StartFromMenu(g);
        g.Strike(-140f); // lost
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        // With no screen to offer a choice, a loss restarts by itself: End gives way to Play in
        // arena 1 within three seconds.
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 3f), "restarted without the screen");
        Assert.Equal(1, g.Data.Level);
        StrikeThatEnds(g);
    }
}
