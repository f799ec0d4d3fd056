/*
 * Drives the back key against screens opened in a ScreenWorld. The constructor puts a BackKey on
 * the panel parent, Back() presses the key and lets the screen finish its slide, and the tests
 * then read which nodes are still active. A screen opened later lies above the earlier ones.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Screens;

/// <summary>The back key on single screens: each topmost screen's own way back, and nothing under an advert.</summary>
public class BackKeyTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly BackKey back;

    public BackKeyTests() => back = w.PanelParent.AddComponent<BackKey>();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Half a second outlasts the slide out, so callers see the final state of the screen.
    /// </summary>
    void Back()
    {
        w.Scene.Pointer.PressBack();
        w.Run(0.5f);
    }

    [Fact]
    public void Back_on_the_rating_offer_means_later_and_only_once_per_showing()
    {
        var rate = w.Screen<RateUI>("RateUI");
        w.Run(0.25f);
        int big = w.Player.bigLevel;
        w.Scene.Pointer.PressBack();
        w.Frame();
        w.Scene.Pointer.PressBack(); // during the slide: its buttons are spent
        w.Run(0.5f);
        Assert.False(rate.Node.ActiveSelf);
        Assert.False(w.Player.hasRate);
        Assert.Empty(w.Data.Host.Intents);
        // One step up in spite of two presses; a second accepted press would give big + 2.
        Assert.Equal(big + 1, w.Player.bigLevel);
    }

    [Fact]
    public void The_topmost_screen_takes_the_back_key_and_the_one_below_waits_for_the_next()
    {
        var rate = w.Screen<RateUI>("RateUI");
        var set = w.Screen<SetUI>("SetUI");
        w.Run(0.25f);
        Assert.Same(set, back.Topmost());
        Back();
        Assert.False(set.Node.ActiveSelf);
        Assert.True(rate.Node.ActiveSelf);
        Assert.Same(rate, back.Topmost());
        Back();
        Assert.False(rate.Node.ActiveSelf);
    }

    [Fact]
    public void Under_a_full_screen_advert_the_back_key_is_the_adverts_and_the_screen_stays()
    {
        var set = w.Screen<SetUI>("SetUI");
        w.Run(0.25f);
        var advert = new Node("Advert");
        // While the advert node holds the capture the press must not reach SetUI; after EndCapture
        // the same press closes it.
        w.Scene.Pointer.Capture(advert);
        w.Frame();
        Back();
        Assert.True(set.Node.ActiveSelf);
        w.Scene.Pointer.EndCapture(advert);
        Back();
        Assert.False(set.Node.ActiveSelf);
    }
}
