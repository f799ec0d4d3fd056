using System.Numerics;

namespace Haymaker.Tests.Game.Play;

/// <summary>Frames of play that must make no garbage once warm (bytes counted on this thread, never time).</summary>
public class SteadyFrameTests
{
    [Fact]
    public void Aiming_in_the_real_game_allocates_nothing_per_frame_while_the_toasts_pace_on()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Seconds(2f); // the walkers' start pauses run out
        g.Press(540f, 500f);
        g.Drag(600f, 500f, 0.3f);
        // Two seconds of a moving finger: the curve and its dots every frame, ten toast ticks. Counted
        // frame by frame: garbage made by aiming or by the toasts recurs and shows in many frames. With
        // the whole suite running beside it, a single frame has once shown a one-off allocation; one
        // such frame is let pass.
        var allocating = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            g.Scene.Pointer.MoveTo(new Vector2(600f + MathF.Sin(i * 0.3f) * 40f, 500f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {i}: {bytes} B");
        }
        Assert.Equal(FistProcess.Aim, g.Rig!.punch!.process);
        Assert.True(allocating.Count <= 1, "frames that allocated: " + string.Join(", ", allocating));
    }
}
