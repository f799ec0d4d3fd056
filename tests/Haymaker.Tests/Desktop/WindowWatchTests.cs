/*
 * Drives the real game headless through GameLoop, with a WindowWatch that reads a fake window. A
 * test sets the fake's back key, focus or minimised flag, runs frames so the loop picks it up,
 * then looks at the open screens, the game state and the recorded mute calls. Nothing takes effect
 * until a frame runs, so each change needs at least one before it is checked.
 */
using Haymaker.Desktop;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;

namespace Haymaker.Tests.Desktop;

/// <summary>The window's back key, focus and minimising, fed by a fake window into the real game headless.</summary>
public class WindowWatchTests
{
    sealed class FakeWindow : IWindowEvents
    {
        public bool Back;
        public bool Focused { get; set; } = true;
        public bool Minimised { get; set; }
        public int Idled;

        /// <summary>
        /// Reading the press clears it, so one press is reported once however many frames follow.
        /// </summary>
        public bool BackPressed()
        {
            bool b = Back;
            Back = false;
            return b;
        }

        /// <summary>
        /// Counts the calls, which lets a test prove how many frames were spent idling.
        /// </summary>
        public void Idle() => Idled++;
    }

    sealed class Rig : IDisposable
    {
        public readonly GameHarness Game;
        public readonly FakeWindow Window = new();
        /// <summary>
        /// Each value the watch passes to its mute callback, in order. Tests compare the whole
        /// list, so a repeated call fails them as surely as a missing one.
        /// </summary>
        public readonly List<bool> Mutes = new();
        public readonly GameLoop Loop;

        /// <summary>
        /// The game must exist before the loop, which takes its scene. beforeBoot is handed to the
        /// harness so a test can set things such as the clock ahead of the boot.
        /// </summary>
        public Rig(KeyValueStore? store = null, Action<GameHarness>? beforeBoot = null)
        {
            Game = new GameHarness(store, screens: false, beforeBoot: beforeBoot);
            Loop = new GameLoop(Game.Scene, new HeadlessHost(1080, 1920))
            {
                Watch = new WindowWatch(Window, Mutes.Add),
            };
        }

        public void Frames(int n)
        {
            // RunFrame has to keep returning true, so a loop that wants to end fails the test at
            // that frame.
            for (int i = 0; i < n; i++) Assert.True(Loop.RunFrame());
        }

        /// <summary>
        /// Sixty frames to the second: 0.3 s is 18 frames.
        /// </summary>
        public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

        /// <summary>Esc, then time for any screen to slide.</summary>
        public void Esc(float settle = 1f)
        {
            Window.Back = true;
            Seconds(settle);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Esc_in_play_opens_the_settings_and_pauses_and_Esc_again_closes_them_and_play_goes_on()
    {
        using var r = new Rig();
        r.Game.StartPlay();
        Assert.Equal(GameState.Play, r.Game.Control.gameState);
        // MenuUI is left out of the comparison, so only the other open screens must match.
        Assert.Equal(new[] { "MainUI" }, r.Game.OpenScreens().Where(s => s != "MenuUI"));

        r.Esc();
        Assert.Contains("SetUI", r.Game.OpenScreens());
        Assert.Equal(GameState.Pause, r.Game.Control.gameState);

        r.Esc();
        Assert.DoesNotContain("SetUI", r.Game.OpenScreens());
        Assert.Equal(GameState.Play, r.Game.Control.gameState);

        // and the same settings screen opens again on the next Esc
        r.Esc();
        // Counts active nodes rather than names in a list, so a second copy of the settings left
        // open would fail here.
        Assert.Single(r.Game.PanelParent.Children, c => c.Name.StartsWith("SetUI") && c.ActiveSelf);
        Assert.Equal(GameState.Pause, r.Game.Control.gameState);
    }

    [Fact]
    public void Esc_pressed_twice_while_the_settings_slide_away_closes_them_once()
    {
        using var r = new Rig();
        r.Game.StartPlay();
        r.Esc();
        Assert.Contains("SetUI", r.Game.OpenScreens());
        // Two frames are enough for the first press to be taken, but far fewer than the settled
        // second other tests allow, so the next press lands during the slide.
        r.Window.Back = true;
        r.Frames(2);
        r.Esc(); // pressed again during the slide: the close control is already spent
        Assert.DoesNotContain("SetUI", r.Game.OpenScreens());
        Assert.Equal(GameState.Play, r.Game.Control.gameState);
    }

    [Fact]
    public void Esc_on_the_start_menu_changes_nothing_and_a_tap_still_starts_play()
    {
        using var r = new Rig();
        r.Seconds(0.5f);
        var before = r.Game.OpenScreens();
        for (int i = 0; i < 3; i++) r.Esc(0.3f);
        Assert.Equal(before, r.Game.OpenScreens());
        Assert.Equal(GameState.Enter, r.Game.Control.gameState);
        Assert.False(r.Game.Scene.QuitRequested);

        r.Game.StartPlay();
        Assert.Equal(GameState.Play, r.Game.Control.gameState);
    }

    [Fact]
    public void Esc_closes_the_sign_in_calendar_and_leaves_the_day_to_claim()
    {
        var store = KeyValueStore.InMemory();
        // A first short session on the same store, disposed before the next begins, so the rig
        // below boots as a returning player one day later.
        using (var first = new GameHarness(store, screens: false)) first.Seconds(0.3f);
        using var r = new Rig(store, h => h.Now = GameHarness.Noon.AddDays(1));
        r.Seconds(0.3f);
        Assert.Contains("SignUI", r.Game.OpenScreens());

        r.Esc();
        Assert.DoesNotContain("SignUI", r.Game.OpenScreens());
        Assert.Contains("MainUI", r.Game.OpenScreens());
        // Closing must not claim: the day stays unsigned and no coins are paid.
        Assert.False(GameDataManager.Instance.signData.SignToday);
        Assert.Equal(0, r.Game.Profile.coin);
        Assert.Equal(GameState.Enter, r.Game.Control.gameState);
    }

    [Fact]
    public void Focus_lost_mutes_the_device_and_focus_back_unmutes_it_leaving_the_profile_switches_as_they_were()
    {
        using var r = new Rig();
        r.Game.Profile.music = false; // the player had the music off
        r.Frames(2);
        // Starting with focus reports nothing; the callback is for changes.
        Assert.Empty(r.Mutes);

        r.Window.Focused = false;
        r.Frames(3);
        Assert.Equal(new[] { true }, r.Mutes);
        r.Window.Focused = true;
        r.Frames(3);
        Assert.Equal(new[] { true, false }, r.Mutes);
        // Muting goes through the callback alone, so sound stays on and music stays off in the
        // profile.
        Assert.Equal((true, false), (r.Game.Profile.sound, r.Game.Profile.music));
    }

    [Fact]
    public void With_mute_on_focus_loss_switched_off_an_unfocused_window_keeps_playing_its_sound()
    {
        using var r = new Rig();
        // Set after the rig has built its watch, so the setting must be honoured when focus
        // changes, not only at construction.
        Settings.Current.Set(WindowWatch.MuteOnFocusLossSetting, false);
        r.Window.Focused = false;
        r.Frames(3);
        Assert.Empty(r.Mutes);
    }

    [Fact]
    public void Minimised_the_game_stands_still_and_comes_back_where_it_was()
    {
        using var r = new Rig();
        r.Game.StartPlay();
        // the glove on its way out: the moment that must not run on unseen
        r.Game.Press(540, 500);
        r.Game.Drag(700, 500, 0.3f);
        r.Game.Release();
        r.Frames(10);
        var time = r.Game.Scene.Time.GameTimeSeconds;
        var frames = r.Game.Scene.Time.FrameCount;
        var glove = r.Game.Rig!.Node.Position;

        r.Window.Minimised = true;
        r.Window.Back = true; // Esc while minimised is not the game's
        r.Frames(120);
        // One idle call for each of the 120 frames, while RunFrame still returns true.
        Assert.Equal(120, r.Window.Idled);
        Assert.Equal(frames, r.Game.Scene.Time.FrameCount);
        Assert.Equal(time, r.Game.Scene.Time.GameTimeSeconds);
        Assert.Equal(glove, r.Game.Rig!.Node.Position);
        // Minimising mutes by itself: the fake window still says it is focused.
        Assert.Equal(new[] { true }, r.Mutes);
        Assert.DoesNotContain("SetUI", r.Game.OpenScreens());

        r.Window.Minimised = false;
        r.Frames(1);
        Assert.Equal(frames + 1, r.Game.Scene.Time.FrameCount);
        // Time moves on by a single step. The 120 minimised frames, two seconds' worth, are not
        // caught up afterwards.
        Assert.Equal(time + 1 / 60.0, r.Game.Scene.Time.GameTimeSeconds, 5);
        Assert.Equal(new[] { true, false }, r.Mutes);
    }
}
