/*
 * Plays the physics demo without a window and checks how the strike ends, that it repeats exactly,
 * and that the settled scene stops allocating. Play serves the first two checks: it builds the
 * scene, runs the frame loop up to its frame limit and returns the end state together with what
 * had to be sampled on the way. The allocation test steps the scene directly, with no GameLoop
 * around it.
 */
using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Demo;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class PhysicsDemoTests
{
    sealed record Run(Scene Scene, GloveStrike Strike, Vector3 PelvisAtStart, bool BurstSeen, Vector3 PelvisBeforeLaunch);

    // The program's headless loop (fixed 1/60 s frames), as `--scene physics --headless` runs it.
    static Run Play(float seconds)
    {
        var scene = PhysicsDemo.Build();
        scene.ThrowExceptions = true;
        var strike = scene.FindAnyActive<GloveStrike>()!;
        var pelvis = strike.Figure.Pelvis.Node;
        var start = pelvis.Position;
        var bursts = strike.Burst.GetComponentsInChildren<ParticleSystem>();
        // Rounded, because a float division can land just under a whole number and the cast alone
        // would then drop a frame: 3 s at 1/60 s gives 180 frames.
        var loop = new GameLoop(scene, new HeadlessHost(540, 960), maxFrames: (int)MathF.Round(seconds / GameLoop.FixedDelta));
        bool burstSeen = false;
        var beforeLaunch = start;
        while (loop.RunFrame())
        {
            if (loop.Frame == 54) beforeLaunch = pelvis.Position; // 0.9 s
            // Latched during the run, since particles that have died by the last frame would leave
            // nothing to count afterwards.
            if (strike.Struck && bursts.Sum(b => b.ParticleCount) > 0) burstSeen = true;
        }
        return new Run(scene, strike, start, burstSeen, beforeLaunch);
    }

    [Fact]
    public void The_glove_knocks_the_standing_figure_down_along_its_way_with_a_burst_and_an_emoji()
    {
        var run = Play(3f);
        var s = run.Strike;
        Assert.Equal(run.PelvisAtStart, run.PelvisBeforeLaunch);     // kinematic: it stood still until struck
        Assert.True(s.Struck, "the glove never met the figure");
        Assert.True(run.BurstSeen, "no burst at the impact");
        Assert.Equal(GloveStrike.Phase.Done, s.State);                // the glove came back
        Assert.True(s.Emoji!.IsShown);

        var pelvis = s.Figure.Pelvis.Node.Position;
        Assert.True(pelvis.Y < 0.3f, $"pelvis still {pelvis.Y} m up");
        // Height is dropped before normalising, so the dot product below gives metres travelled
        // over the ground and the fall itself adds nothing.
        var way = Vector3.Normalize(new Vector3(s.HitDirection.X, 0, s.HitDirection.Z));
        float along = Vector3.Dot(pelvis - run.PelvisAtStart, way);
        Assert.True(along > 1f, $"pelvis moved {along} m along the strike ({way})");
        Assert.All(s.Figure.Bodies, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.Equal(Layers.Dead, b.Node.Layer);                  // the sweep no longer finds it
            Assert.True(b.Node.Position.Y < 0.6f, $"{b.Node.Name} at {b.Node.Position}");
        });
    }

    [Fact]
    public void Two_runs_end_in_the_same_pose_bit_for_bit()
    {
        var a = Play(3f).Strike.Figure.Bodies.Select(b => (b.Node.Position, b.Node.Rotation)).ToList();
        var b = Play(3f).Strike.Figure.Bodies.Select(b => (b.Node.Position, b.Node.Rotation)).ToList();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Once_everything_has_come_to_rest_a_frame_allocates_nothing()
    {
        var scene = PhysicsDemo.Build();
        scene.ThrowExceptions = true;
        // Four seconds of warm-up let the bodies settle and any buffers grow before the counter is
        // read; the next 60 frames must then add exactly zero bytes on this thread.
        scene.Run(240, GameLoop.FixedDelta);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(60, GameLoop.FixedDelta);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
