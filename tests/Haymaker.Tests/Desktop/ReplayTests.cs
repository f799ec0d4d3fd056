/*
 * Replays pointer scripts through the headless game loop and compares the trace text that comes
 * out. RunHeadless parses the script, builds a new test scene and lets a ScriptPlayer drive the
 * pointer while FrameTrace writes one line per frame. Since nothing is carried over between runs,
 * equal scripts must give equal lines.
 */
using Haymaker.Desktop;
using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class ReplayTests
{
    const string Script = """
        trace Follower
        wait 0.25
        press 540 700
        drag 860 1000 0.5
        drag 260 1150 0.75
        release
        wait 0.2
        tap 700 800
        wait 0.1
        """;

    // The program's own loop, headless, as --headless --script --trace runs it.
    static (List<string> Lines, GameLoop Loop) RunHeadless(string script, int maxFrames = 0, string? screenshot = null)
    {
        var errors = new List<ScriptError>();
        var parsed = PointerScript.Parse(script, "replay.txt", errors) ?? throw new Exception(string.Join(";", errors));
        var text = new StringWriter();
        using var trace = new FrameTrace(text, parsed.TracedNodes);
        var scene = TestScene.Build();
        scene.ThrowExceptions = true;
        // With maxFrames at 0 there is no frame limit, and the end of the script stops the loop.
        var loop = new GameLoop(scene, new HeadlessHost(540, 960), maxFrames, screenshot, new ScriptPlayer(parsed), trace);
        loop.Run();
        // Closed before the text is read, so that lines still held back are included. The using
        // closes it a second time, which Dispose has to tolerate.
        trace.Dispose();
        return (text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList(), loop);
    }

    [Fact]
    public void A_script_replays_to_the_same_frames_twice()
    {
        var (first, _) = RunHeadless(Script);
        var (second, _) = RunHeadless(Script);
        Assert.Equal(first, second);

        // The drag really moved the ball, so the comparison is not of two still pictures.
        static string Follower(string line) => line[line.IndexOf("Follower=", StringComparison.Ordinal)..];
        // The trace line is cut at the node's own entry, because frame number and pointer state
        // differ anyway. Frame 60 lies 15 frames into the second drag.
        Assert.NotEqual(Follower(first[0]), Follower(first[60]));
        Assert.Contains(first, l => l.Contains("pointer=down"));
        Assert.Contains(first, l => l.Contains("pointer=up"));
    }

    [Fact]
    public void Headless_ends_when_the_script_is_done_or_at_the_frame_limit()
    {
        // 15 + 30 + 45 + 12 + 1 + 6 frames of commands: the loop stops on the frame the last wait ends.
        var (lines, loop) = RunHeadless(Script);
        // The commands take 109 frames, and the loop needs one more to see the last wait run out.
        Assert.Equal(110, loop.Frame);
        Assert.Equal(110, lines.Count);

        var (capped, cappedLoop) = RunHeadless(Script, maxFrames: 20);
        Assert.Equal(20, cappedLoop.Frame);
        // Trace lines start with the frame number counted from 0, so the twentieth frame is 19.
        Assert.StartsWith("19 ", capped[^1]);
    }

    [Fact]
    public void Screenshots_without_a_window_are_skipped_with_a_log_line()
    {
        using var log = Log.Capture();
        RunHeadless("wait 0.05\nscreenshot a.png\nquit", screenshot: "last.png");
        // One skip comes from the script's own command, the other from the file name given to the
        // loop.
        Assert.Equal(2, log.Count("screenshot skipped (headless)"));
        Assert.False(File.Exists("a.png"));
    }
}
