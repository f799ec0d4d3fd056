/*
 * Drives a booted game with seeded random pointer input, then checks that it can still be played.
 * Each test storms the game for a fixed number of frames, taps through whatever screens are left
 * open until the glove is ready again, and makes one strike that must end the arena. The harness
 * owns the scene, pointer and log that the helpers share, and the seed fixes the sequence of
 * random draws. The error log is read last, so it covers the storm, the way back and the strike.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Play;

/// <summary>
/// Seeded random presses, drags, releases and taps over the real game and its screens (inside and
/// outside the window, on buttons and in the arena); afterwards the game must still be led by taps to
/// a straight strike that launches and ends its arena, with no exception on the way.
/// </summary>
public class PointerStormTests
{
    /// <summary>
    /// One step per pass, so at 60 frames a second a storm lasts about 333 seconds of game time.
    /// </summary>
    const int StormFrames = 20_000;

    /// <summary>
    /// A thread-static initializer would run on one thread only, so the list is created on first
    /// use and cleared before each refill.
    /// </summary>
    [ThreadStatic] static List<Button>? buttonScratch;

    static Vector2 Centre(Component widget)
    {
        // Layout is brought up to date first, because the screen rectangle read next depends on
        // it.
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    static Vector2 Somewhere(GameHarness g, Random rnd)
    {
        // Draws 0 to 29 aim at a button, 30 to 79 at the arena, 80 to 89 at the lower part, and
        // the rest may miss the window. With no button up, a draw below 30 falls through to the
        // arena case.
        int pick = rnd.Next(100);
        if (pick < 30)
        {
            // a button that is up now
            var buttons = buttonScratch ??= new List<Button>();
            buttons.Clear();
            foreach (var b in g.PanelParent.GetComponentsInChildren<Button>())
                if (b.Node.ActiveInHierarchy) buttons.Add(b);
            if (buttons.Count > 0) return Centre(buttons[rnd.Next(buttons.Count)]);
        }
        if (pick < 80) return new Vector2(rnd.Next(0, 1080), rnd.Next(0, 1000)); // the arena
        if (pick < 90) return new Vector2(rnd.Next(0, 1080), rnd.Next(1000, 1920));
        return new Vector2(rnd.Next(-300, 1380), rnd.Next(-300, 2220)); // off the window too
    }

    static void Storm(GameHarness g, int seed)
    {
        var rnd = new Random(seed);
        var p = g.Scene.Pointer;
        bool held = false;
        for (int f = 0; f < StormFrames; f++)
        {
            // One roll decides the frame. While up, 30 in 1000 start a hold and 10 make an instant
            // tap. While held, 60 release (20 of them somewhere else), 440 nudge the pointer, 10
            // make it jump and 490 leave it still.
            int roll = rnd.Next(1000);
            if (!held)
            {
                if (roll < 30) { p.Press(Somewhere(g, rnd)); held = true; }
                else if (roll < 40) { p.Press(Somewhere(g, rnd)); p.Release(); } // down and up between frames
            }
            else
            {
                if (roll < 60) { p.Release(roll < 20 ? Somewhere(g, rnd) : p.Position); held = false; }
                else if (roll < 500) p.MoveTo(p.Position + new Vector2(rnd.Next(-60, 61), rnd.Next(-30, 31)));
                else if (roll < 510) p.MoveTo(Somewhere(g, rnd));
            }
            g.Step();
        }
        // A hold left over from the last frame is ended here, so the recovery taps start with the
        // pointer up.
        if (held) p.Release();
        g.Step();
    }

    static T? Up<T>(GameHarness g) where T : Component
    {
        foreach (var c in g.PanelParent.GetComponentsInChildren<T>())
            if (c.Node.ActiveInHierarchy) return c;
        return null;
    }

    static void TapAt(GameHarness g, Vector2 at)
    {
        g.Scene.Pointer.Press(at);
        // The step between press and release gives the game a frame with the pointer down.
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    // Taps a player would make to get back to an arena: close what is open, take what is offered.
    static void LeadBackToPlay(GameHarness g, int seed)
    {
        // A pass with a tap takes 2 + 4 = 6 frames, so the limit is 5400 frames, or 90 seconds. A
        // pass that finds nothing to tap steps only 4.
        for (int frames = 0; frames < 60 * 90; frames += 6)
        {
            var rig = g.Rig!;
            if (g.Control.gameState == GameState.Play && !rig.stop && rig.punch.canPunch && rig.punch.process == FistProcess.Prepare
                && Up<SetUI>(g) == null && Up<EndUI>(g) == null && Up<MenuUI>(g) == null)
                return;
            // At most one tap is made per pass, and the screens are looked up afresh each time
            // because a tap may have closed or opened one. The menu comes last in the chain, so it
            // is tapped only when no earlier branch applies.
            var set = Up<SetUI>(g);
            var end = Up<EndUI>(g);
            var sign = Up<SignUI>(g);
            var rate = Up<RateUI>(g);
            if (set != null && set.close!.Interactable) TapAt(g, Centre(set.close));
            else if (sign != null && sign.closeBtn!.Node.ActiveInHierarchy) TapAt(g, Centre(sign.closeBtn));
            else if (rate != null) TapAt(g, Centre(rate.noBtn!));
            else if (end != null && end.failPanel!.ActiveInHierarchy && end.restartBtn!.Interactable) TapAt(g, Centre(end.restartBtn));
            else if (end != null && end.nextBtn!.Node.ActiveInHierarchy && end.nextBtn.Interactable) TapAt(g, Centre(end.nextBtn));
            else if (Up<MenuUI>(g) != null && !g.Profile.passLast) TapAt(g, new Vector2(540, 1500));
            g.Step(4);
        }
        Assert.Fail($"seed {seed}: no way back to play: {g.Control.gameState}, screens {string.Join(",", g.OpenScreens())}, stop {g.Rig!.stop}, {g.Rig.punch.process}, TapToStart {g.Data.TapToStart}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_a_storm_of_random_pointer_input_a_straight_strike_still_launches_and_ends_the_arena(int seed)
    {
        using var g = new GameHarness(screens: false);
        Storm(g, seed);
        LeadBackToPlay(g, seed);

        g.Strike(2f);
        Assert.True(g.Until(() => !g.Rig!.punch.canPunch, 1f), $"seed {seed}: the glove leaves");
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), $"seed {seed}: the arena ends");
        Assert.DoesNotContain(g.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
