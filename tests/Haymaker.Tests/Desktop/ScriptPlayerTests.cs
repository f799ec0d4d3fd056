/*
 * Checks on which frame each script command reaches the pointer. Play advances the player once per
 * frame, then steps the scene and records the pointer, so the index in its list is the frame
 * number. Commands that take no time run in the same frame as the one before them; waits and drags
 * hold the script back by whole frames.
 */
using System.Numerics;
using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class ScriptPlayerTests
{
    // Feeds the script into a scene's pointer frame by frame and records what each frame saw.
    static List<(bool Down, bool Held, bool Up, Vector2 At)> Play(string text, int frames, int width = 1080, int height = 1920)
    {
        var errors = new List<ScriptError>();
        var player = new ScriptPlayer(PointerScript.Parse(text, "t", errors) ?? throw new Exception(string.Join(";", errors)));
        var scene = new Scene { ThrowExceptions = true };
        var seen = new List<(bool, bool, bool, Vector2)>();
        for (int f = 0; f < frames; f++)
        {
            // The player has to act before the step, so that the scene sees a press or release in
            // the very frame the script gives it.
            player.Advance(scene.Pointer, width, height);
            scene.Step(1 / 60f);
            var p = scene.Pointer;
            seen.Add((p.Down, p.Held, p.Up, p.Position));
        }
        return seen;
    }

    [Fact]
    public void Drag_moves_one_even_step_per_frame_and_the_next_command_runs_on_arrival()
    {
        // 0.05 s = 3 frames from x 0 to x 300.
        var seen = Play("press 0 100\ndrag 300 100 0.05\nrelease", 6);
        Assert.Equal(new[] { 0f, 100f, 200f, 300f, 300f, 300f }, seen.Select(s => s.At.X));
        Assert.Equal(new[] { true, false, false, false, false, false }, seen.Select(s => s.Down));
        Assert.Equal(new[] { true, true, true, false, false, false }, seen.Select(s => s.Held));
        // Released in the frame the drag arrives, at the end point.
        Assert.Equal(new[] { false, false, false, true, false, false }, seen.Select(s => s.Up));
    }

    [Fact]
    public void Wait_delays_by_whole_frames_and_tap_is_down_one_frame_up_the_next()
    {
        // The wait takes up frames 0 to 2, so the tap goes down in frame 3.
        var seen = Play("wait 0.05\ntap 10 20", 6);
        Assert.Equal(3, seen.FindIndex(s => s.Down));
        Assert.True(seen[3].Held);
        Assert.True(seen[4].Up && !seen[4].Held);
        Assert.Equal(1, seen.Count(s => s.Down));
        Assert.Equal(1, seen.Count(s => s.Up));
    }

    [Fact]
    public void Positions_are_scaled_from_the_reference_to_the_screen()
    {
        // Script positions refer to 1080 x 1920, so on a 540 x 960 screen they are halved. The
        // wait of 0.0167 s comes to one frame and moves the second position into frame 1.
        var seen = Play("press 1080 1920\nwait 0.0167\nmove 540 480", 2, width: 540, height: 960);
        Assert.Equal(new Vector2(540, 960), seen[0].At);
        Assert.Equal(new Vector2(270, 240), seen[1].At);
    }

    [Fact]
    public void Quit_stops_the_script_and_screenshots_are_handed_out_in_their_frame()
    {
        var errors = new List<ScriptError>();
        // 0.0333 s comes to 1.998 frames and counts as 2, so screenshot and quit are both due in
        // the third Advance.
        var player = new ScriptPlayer(PointerScript.Parse("wait 0.0333\nscreenshot a.png\nquit\npress 1 1", "t", errors)!);
        var pointer = new PointerInput();
        player.Advance(pointer, 1080, 1920);
        player.Advance(pointer, 1080, 1920);
        Assert.Empty(player.Screenshots);
        Assert.False(player.QuitRequested);
        player.Advance(pointer, 1080, 1920);
        Assert.Equal(new[] { "a.png" }, player.Screenshots);
        Assert.True(player.QuitRequested);
        player.Advance(pointer, 1080, 1920);
        // The list holds the requests of the current frame and is emptied by the next Advance, so
        // a caller must take them in between.
        Assert.Empty(player.Screenshots);
        Assert.False(player.Finished); // the press after quit never ran
    }
}
