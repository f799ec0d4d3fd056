/*
 * Drives the settings and rating screens by tapping their widgets in a ScreenWorld scene, then
 * checks the player's profile, the saved text and what the widgets show. xUnit builds a new
 * instance for each test, so a test starts with a fresh world and Dispose tears it down. Settings
 * opens the settings screen and lets it settle before the first tap. The language test keeps
 * several other screens open beneath it, to see that a switch reaches them too.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Screens;

public class SetAndRateTests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Opens the screen and runs 0.25 s, which is 15 frames of 1/60 s, so that taps land on a panel
    /// that has come to rest.
    /// </summary>
    SetUI Settings()
    {
        var set = w.Screen<SetUI>("SetUI");
        w.Run(0.25f);
        return set;
    }

    [Fact]
    public void A_new_profile_shows_English_with_sound_and_music_on()
    {
        var set = Settings();
        Assert.Equal((false, true), (set.chToggle!.IsOn, set.enToggle!.IsOn));
        // The pair reads the other way round from its names: soundOff is the node shown while
        // sound is on, and soundOn the one shown while it is off. The music pair works the same
        // way.
        Assert.Equal((true, false), (set.soundOff!.Node.ActiveSelf, set.soundOn!.Node.ActiveSelf));
        Assert.Equal((true, false), (set.musicOff!.Node.ActiveSelf, set.musicOn!.Node.ActiveSelf));
    }

    [Fact]
    public void Each_sound_tap_flips_the_switch_and_saves_so_two_taps_leave_it_as_it_was()
    {
        var set = Settings();
        w.Tap(set.soundBtn!);
        Assert.False(w.Player.sound);
        // Spaces are stripped so the match doesn't depend on how the saver lays out its JSON.
        Assert.Contains("\"sound\":false", w.Data.Saved!.Replace(" ", ""));
        Assert.Equal((false, true), (set.soundOff!.Node.ActiveSelf, set.soundOn!.Node.ActiveSelf));
        Assert.True(w.Data.Log.Contains("++++"));
        w.Tap(set.soundBtn!);
        Assert.True(w.Player.sound);
        Assert.Contains("\"sound\":true", w.Data.Saved!.Replace(" ", ""));
        Assert.True(set.soundOff.Node.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_is_heard_on_the_frame_it_changes()
    {
        // A looping source under the sound manager's node stands for the background music. It
        // loops because the test clip lasts just 0.1 s (800 samples at 8000 a second) and would
        // otherwise end before the taps.
        var music = w.Sound.Node.AddComponent<AudioSource>();
        music.Clip = w.Sound.GetSoundName("bgm_grass");
        music.Loop = true;
        music.Play();
        var set = Settings();
        Assert.False(music.Mute);
        w.Tap(set.musicBtn!);
        Assert.False(w.Player.music);
        Assert.True(music.Mute);
        Assert.True(set.musicOn!.Node.ActiveSelf);
        w.Tap(set.musicBtn!);
        Assert.False(music.Mute);

        // Sound effects off: a button press plays nothing.
        w.Tap(set.soundBtn!);
        // Waits out the 0.1 s click that an earlier tap may have started, so the count below can
        // only come from the music tap.
        w.Run(0.2f);
        w.Tap(set.musicBtn!);
        Assert.Equal(0, w.Plays("uibutton"));
    }

    static List<Text> Translated(Node under) => under.GetComponentsInChildren<UIText>().Select(u => u.text!).ToList();

    [Fact]
    public void Choosing_a_language_retranslates_every_label_of_every_open_screen_at_once_and_back()
    {
        w.Screen<MainUI>("MainUI");
        w.Screen<MenuUI>("MenuUI");
        var end = w.Screen<EndUI>("EndUI");
        end.winPanel!.SetActive(true);
        var set = Settings();
        var pairs = w.Game.translationManager.translationArray;
        // The list is taken once and the same Text objects are read after both switches, so labels
        // already on screen must change in place.
        var labels = Translated(w.PanelParent);
        // Assert.All passes on an empty list, so this floor keeps the checks on the labels from
        // passing with nothing to look at.
        Assert.True(labels.Count >= 15, "only " + labels.Count + ": " + string.Join(", ", labels.Select(l => l.Content)));
        Assert.All(labels, l => Assert.Contains(pairs, p => p.EN == l.Content));

        w.Tap(set.chToggle!);
        // Language 1 goes with the CN column of the translation table and 2 with the EN column.
        Assert.Equal(1, w.Player.language);
        Assert.True(w.Data.Log.Contains("当前语言：1"));
        Assert.Contains("\"language\":1", w.Data.Saved!.Replace(" ", ""));
        w.Frame();
        Assert.All(labels, l => Assert.Contains(pairs, p => p.CN == l.Content));
        Assert.Equal((true, false), (set.chToggle!.IsOn, set.enToggle!.IsOn));

        w.Tap(set.enToggle!);
        w.Frame();
        Assert.Equal(2, w.Player.language);
        Assert.All(labels, l => Assert.Contains(pairs, p => p.EN == l.Content));
        Assert.Equal((false, true), (set.chToggle.IsOn, set.enToggle.IsOn));
    }

    [Fact]
    public void Agreeing_to_rate_records_it_opens_the_store_page_and_moves_on_and_declining_leaves_the_offer_open()
    {
        var rate = w.Screen<RateUI>("RateUI");
        w.Run(0.25f);
        Assert.Equal(0f, rate.bg!.LocalPosition.Y, 2);
        w.Tap(rate.yesBtn!);
        w.Tap(rate.yesBtn!); // one answer per showing
        Assert.True(w.Player.hasRate);
        Assert.Contains("\"hasRate\":true", w.Data.Saved!.Replace(" ", ""));
        // Assert.Single both counts and returns the intent, so a second intent from the second tap
        // would fail here.
        Assert.Equal(HostIntent.ACTION_VIEW, Assert.Single(w.Data.Host.Intents).Action);
        w.Run(0.25f);
        Assert.False(rate.Node.ActiveSelf);
        Assert.Equal(RateUI.HiddenY, rate.bg.LocalPosition.Y, 2);

        // Puts the profile back to unrated for the declining half. The intent list is not cleared,
        // so the single intent found at the end is still the one from agreeing.
        w.Player.hasRate = false;
        w.Open("RateUI");
        w.Run(0.25f);
        w.Tap(rate.noBtn!);
        w.Run(0.25f);
        Assert.False(rate.Node.ActiveSelf);
        Assert.False(w.Player.hasRate);
        Assert.Single(w.Data.Host.Intents);
    }
}
