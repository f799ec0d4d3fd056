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
        // two seconds of a moving finger: the curve and its dots every frame, ten toast ticks
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            g.Scene.Pointer.MoveTo(new Vector2(600f + MathF.Sin(i * 0.3f) * 40f, 500f));
            g.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(FistProcess.Aim, g.Rig!.punch!.process);
        Assert.Equal(0, bytes);
    }
}
