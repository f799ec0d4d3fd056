using System.Numerics;
using Haymaker.Engine;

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

    // A knock-down brings a burst and an emoji bubble: made new mid-flight, each is a whole prefab on
    // the heap (the first bubble of a face paints its pictures too). The rig puts some of each in the
    // pools before play, so the first strike only takes copies.
    [Fact]
    public void The_first_knock_down_takes_its_burst_and_bubble_from_the_pools()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var made = PooledCopies(g.Scene);
        Assert.True(made.GetValueOrDefault(ConstManager.EFFECT_BOMB) >= 1, "no burst made before play");
        Assert.Equal(12, made.Keys.Count(k => k.StartsWith(ConstManager.EMOJIS_PATH)));

        g.Strike(2f); // straight at the goal
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the arena ended");
        Assert.True(g.Data.Bingo, "the goal went down");
        var after = PooledCopies(g.Scene);
        foreach (var (path, n) in after)
            if (path.StartsWith(ConstManager.EMOJIS_PATH) || path.StartsWith("Prefabs/Effects/Bomb"))
                Assert.True(n <= made.GetValueOrDefault(path), $"{path}: {n} copies after the strike, {made.GetValueOrDefault(path)} before");
    }

    // Every copy the pool made, by path, idle or in use.
    static Dictionary<string, int> PooledCopies(Scene scene)
    {
        var counts = new Dictionary<string, int>();
        var stack = new Stack<Node>(scene.RootNodes);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.IsDestroyed) continue;
            var t = n.GetComponent<FrameWork.tag>();
            if (t != null) counts[t.name] = counts.GetValueOrDefault(t.name) + 1;
            for (int i = 0; i < n.ChildCount; i++) stack.Push(n.GetChild(i));
        }
        return counts;
    }
}
