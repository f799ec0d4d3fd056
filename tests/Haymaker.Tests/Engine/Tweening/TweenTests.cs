/*
 * Checks tween behaviour by stepping a scene by hand with chosen frame times and comparing the
 * tweened values with numbers worked out beforehand. A test makes its scene first and its tweens
 * after: Tween.To takes no scene, yet the tweens advance when that scene is stepped and are
 * counted by its TweenManager. Plain values live in a Box written through the tween's setter,
 * while node tweens write to the node. Values checked mid-way come from linear tweens, so the
 * expected number is the start plus a share of the distance.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Tweening;

public class TweenTests
{
    /// <summary>
    /// With ThrowExceptions set, an exception raised while the scene runs fails the test instead of
    /// only being logged.
    /// </summary>
    static Scene NewScene() => new() { ThrowExceptions = true };

    /// <summary>
    /// A class, so that the closures made in Linear and the test share one V; a struct would be
    /// copied into the parameter.
    /// </summary>
    sealed class Box { public float V; }

    static Tweener<float> Linear(Box b, float end, float duration) =>
        Tween.To(() => b.V, x => b.V = x, end, duration).SetEase(EaseType.Linear);

    [Fact]
    public void Real_clock_runs_while_time_is_stopped_and_game_clock_waits()
    {
        var s = NewScene();
        Box game = new(), real = new();
        Linear(game, 1, 1);
        Linear(real, 1, 1).SetUpdate(UpdateClock.Real);
        s.Time.TimeScale = 0;
        s.Run(30, 1 / 60f);
        Assert.Equal(0f, game.V);
        Assert.Equal(0.5f, real.V, 4);
        s.Time.TimeScale = 2;
        s.Run(15, 1 / 60f); // a quarter second of real time is half a second of game time
        Assert.Equal(0.5f, game.V, 4);
        Assert.Equal(0.75f, real.V, 4);
    }

    [Fact]
    public void Physics_clock_moves_only_on_fixed_steps_and_can_ignore_the_time_scale()
    {
        var s = NewScene();
        Box b = new();
        var seen = new List<(float v, bool inFixed)>();
        Linear(b, 1, 0.1f).SetUpdate(UpdateClock.Physics).OnUpdate(() => seen.Add((b.V, Time.InFixedStep)));
        s.Step(0.01f);
        Assert.Empty(seen); // no fixed step yet
        // The two frames of 0.01 together make one fixed step of 0.02, a fifth of the 0.1 second
        // duration. Four more frames of 0.02 bring the count to five updates and the value to its
        // end.
        s.Step(0.01f);
        Assert.Equal(0.2f, b.V, 5);
        s.Run(4, 0.02f);
        Assert.Equal(1f, b.V);
        Assert.Equal(5, seen.Count);
        Assert.All(seen, x => Assert.True(x.inFixed));

        // Slow motion: a scaled physics tween slows down, one that ignores the scale keeps real seconds.
        Box scaled = new(), unscaled = new();
        Linear(scaled, 1, 0.4f).SetUpdate(UpdateClock.Physics);
        Linear(unscaled, 1, 0.4f).SetUpdate(UpdateClock.Physics, ignoreTimeScale: true);
        s.Time.TimeScale = 0.5f;
        // Twenty frames of 0.02 are 0.4 real seconds but only 0.2 game seconds, so one tween
        // finishes while the scaled one is half way.
        s.Run(20, 0.02f);
        Assert.Equal(1f, unscaled.V);
        Assert.Equal(0.5f, scaled.V, 4);
    }

    [Fact]
    public void Last_step_lands_exactly_on_the_end_with_no_overshoot_and_one_completion()
    {
        var s = NewScene();
        // 20 steps of 0.02f add up to a little under 0.4: the tween must still end on the 20th.
        Box b = new() { V = 0.7f };
        int updates = 0, completes = 0;
        float min = 1;
        Linear(b, 0.1f, 0.4f).SetUpdate(UpdateClock.Physics)
            .OnUpdate(() => { updates++; min = MathF.Min(min, b.V); })
            .OnComplete(() => completes++);
        var n = new Node("n");
        var end = new Vector3(0.3f, -1.7f, 2.9f);
        var move = n.MoveTo(end, 0.2f).SetEase(EaseType.OutCubic);
        // The comparisons of b.V and n.Position with their ends have no tolerance: the last step
        // has to write the end value itself, not one computed from the eased share.
        s.Run(20, 0.02f);
        Assert.Equal(20, updates);
        Assert.Equal(0.1f, b.V); // 0.7 + (0.1 - 0.7) * 1 would miss it
        Assert.True(min >= 0.1f);
        Assert.Equal(end, n.Position);
        Assert.False(move.IsActive); // auto-killed
        s.Run(5, 0.02f);
        Assert.Equal(1, completes);
        Assert.Equal(0, s.GetSystem<TweenManager>().ActiveCount);
    }

    [Fact]
    public void Delay_reads_the_start_value_when_it_ends_unless_a_start_was_given()
    {
        var s = NewScene();
        var n = new Node("n");
        var started = new List<double>();
        n.LocalMoveX(10, 1).SetEase(EaseType.Linear).SetDelay(0.5f).OnStart(() => started.Add(s.Time.GameTimeSeconds));
        Box b = new();
        Linear(b, 10, 1).SetDelay(0.5f).From(2);
        // Frames of 0.125 are exact in binary, so the 0.5 delay ends on the fourth frame without
        // rounding. The node is moved after the second.
        s.Run(2, 0.125f);
        n.LocalPosition = new Vector3(4, 0, 0); // something else moves it during the wait
        s.Step(0.125f);
        Assert.Empty(started);
        Assert.Equal(0f, b.V); // a given start is taken when the delay ends, not before
        // At 1.0 second both are 0.5 past the delay: 4 + (10 - 4) * 0.5 = 7 for the node and 2 +
        // (10 - 2) * 0.5 = 6 for the box.
        s.Run(5, 0.125f);
        Assert.Equal(7f, n.LocalPosition.X, 4); // halfway from 4, not from 0
        Assert.Equal(6f, b.V, 4);
        Assert.Equal(0.5, Assert.Single(started), 4);
    }

    /// <summary>
    /// The samples lie a quarter into the second and third loops. Restart gives 2.5 both times.
    /// Yoyo runs the second loop backwards, so 7.5 and then 2.5, and ends at 10 because three is
    /// odd. Incremental adds 10 per finished loop: 12.5, 22.5, then 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 12.5f, 22.5f, 30f)]
    public void Three_loops_of_each_kind(LoopType type, float at1_25, float at2_25, float atEnd)
    {
        var s = NewScene();
        Box b = new();
        int steps = 0, completes = 0;
        Linear(b, 10, 1).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        s.Run(5, 0.25f);
        Assert.Equal(at1_25, b.V, 4);
        s.Run(4, 0.25f);
        Assert.Equal(at2_25, b.V, 4);
        s.Run(3, 0.25f);
        Assert.Equal(atEnd, b.V);
        Assert.Equal((3, 1), (steps, completes));
    }

    [Fact]
    public void Endless_loops_keep_going_and_complete_ends_the_current_loop()
    {
        var s = NewScene();
        Box b = new();
        int completes = 0;
        var t = Linear(b, 10, 1).SetLoops(-1).OnComplete(() => completes++);
        // 41 frames of 0.25 are 10.25 loops of one second: ten finished and a quarter of the next.
        s.Run(41, 0.25f);
        Assert.Equal(2.5f, b.V, 4);
        Assert.True(t.IsPlaying);
        Assert.Equal(10, t.CompletedLoops);
        t.Complete();
        Assert.Equal(10f, b.V);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_id_with_and_without_completing()
    {
        var s = NewScene();
        var tm = s.GetSystem<TweenManager>();
        Box a = new(), b = new(), c = new();
        int aDone = 0, bDone = 0;
        Linear(a, 10, 1).SetId("Punch").OnComplete(() => aDone++);
        Linear(b, 10, 1).SetId("Guide").OnComplete(() => bDone++);
        // A paused tween still counts as active and is found by its id, so the manager reports
        // three here and the later kill of "Guide" returns two.
        Linear(c, 10, 1).SetId("Guide").Pause();
        s.Run(2, 0.25f);
        Assert.Equal(3, tm.ActiveCount);
        Assert.True(tm.IsTweening("Punch"));

        Assert.Equal(1, tm.Kill("Punch"));
        Assert.Equal(5f, a.V, 4); // stays where it was
        Assert.False(tm.IsTweening("Punch"));
        Assert.True(tm.IsTweening("Guide"));

        Assert.Equal(2, tm.Kill("Guide", complete: true));
        Assert.Equal((10f, 10f), (b.V, c.V)); // the paused one jumps to its end too
        Assert.Equal(1, bDone);
        Assert.Equal(0, tm.ActiveCount);
        s.Run(8, 0.25f);
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.Equal(5f, a.V, 4);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_during_a_pass()
    {
        var s = NewScene();
        var tm = s.GetSystem<TweenManager>();
        Box a = new(), b = new(), c = new();
        Tweener<float>? chained = null;
        // Order matters: c's tween is made before the chained one, so in the third pass its
        // callback runs first.
        Linear(a, 1, 0.25f).OnComplete(() => chained = Linear(b, 1, 0.5f));
        // Kills everything, itself included, and starts a replacement on its third update.
        int updates = 0;
        Linear(c, 1, 1).SetId("c").OnUpdate(() =>
        {
            if (++updates == 3) { tm.KillAll(); Linear(c, 0, 1).SetId("c2"); }
        });
        s.Step(0.25f);
        Assert.NotNull(chained);
        Assert.Equal(0f, b.V); // made during the pass: first moves on the next one
        s.Step(0.25f);
        Assert.Equal(0.5f, b.V, 4);
        // KillAll, called from c's third update, reaches the chained tween before its turn, so b
        // keeps the 0.5 of the previous step instead of getting to 1.
        s.Step(0.25f);
        Assert.Equal(3, updates);
        Assert.False(chained!.IsActive);
        Assert.Equal(0.5f, b.V, 4); // killed before its last update
        Assert.True(tm.IsTweening("c2"));
        Assert.False(tm.IsTweening("c"));
        Assert.Equal(1, tm.ActiveCount);
        s.Step(0.25f);
        Assert.Equal(3, updates);
    }

    sealed class Destroyer : Component
    {
        public Node? Victim;
        protected internal override void Update()
        {
            if (Victim != null) Node.Destroy(Victim);
            Victim = null;
        }
    }

    [Fact]
    public void Destroying_a_node_kills_the_tweens_on_it_and_its_children_and_never_touches_it_again()
    {
        var s = NewScene();
        var tm = s.GetSystem<TweenManager>();
        var parent = new Node("parent");
        var child = new Node("child", parent);
        int writesAfterDeath = 0;
        // Counts writes by the float tween that arrive after the child is destroyed. That tween
        // targets no node, so only SetLink ties its life to the child.
        void Watch(float _) { if (child.IsDestroyed) writesAfterDeath++; }
        child.LocalMoveTo(new Vector3(5, 0, 0), 2);
        child.RotateTo(new Vector3(0, 720, 0), 2, RotateMode.FullTurns).SetLoops(-1);
        float v = 0;
        Tween.To(() => v, x => { v = x; Watch(x); }, 1, 2).SetLink(child);
        var seq = Tween.Sequence().Append(child.ScaleTo(2, 1)).AppendInterval(5);
        var other = new Node("other").LocalMoveY(3, 2);
        s.Run(3, 0.1f);
        // The child's move and rotation, the linked float, the sequence and the other node's move
        // make five; the scale tween inside the sequence is not counted separately.
        Assert.Equal(5, tm.ActiveCount);

        new Node("destroyer").AddComponent<Destroyer>().Victim = parent;
        s.Step(0.1f);
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, tm.ActiveCount);
        Assert.False(seq.IsActive);
        Assert.True(other.IsActive);
        // Three seconds outlast the two-second tweens, so a late write would have time to show.
        s.Run(30, 0.1f);
        Assert.Equal(0, writesAfterDeath);
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void Rotations_go_the_shortest_way_or_count_full_turns()
    {
        var s = NewScene();
        var shortest = new Node("a");
        var spinner = new Node("b");
        shortest.RotateTo(new Vector3(0, 270, 0), 1).SetEase(EaseType.Linear);
        spinner.LocalRotateTo(new Vector3(0, 720, 0), 1, RotateMode.FullTurns).SetEase(EaseType.Linear);
        // The spinner covers 720 degrees in a second: 180 at 0.25, 360 at 0.5, 450 (seen as 90) at
        // 0.625 and 630 (seen as 270) at 0.875. The samples in between are needed because two full
        // turns end where they began.
        s.Step(0.25f);
        Assert.True(MathX.AngleDegrees(spinner.LocalRotation, MathX.Euler(0, 180, 0)) < 0.05f);
        s.Step(0.25f);
        // 270 the short way is -90: halfway is -45, not 135.
        Assert.True(MathX.AngleDegrees(shortest.Rotation, MathX.Euler(0, -45, 0)) < 0.05f);
        Assert.True(MathX.AngleDegrees(spinner.LocalRotation, MathX.Euler(0, 0, 0)) < 0.05f); // one full turn done
        s.Step(0.125f);
        Assert.True(MathX.AngleDegrees(spinner.LocalRotation, MathX.Euler(0, 90, 0)) < 0.05f);
        s.Step(0.25f);
        Assert.True(MathX.AngleDegrees(spinner.LocalRotation, MathX.Euler(0, 270, 0)) < 0.05f);
        s.Step(0.125f);
        Assert.True(MathX.AngleDegrees(shortest.Rotation, MathX.Euler(0, 270, 0)) < 0.01f);
        Assert.True(MathX.AngleDegrees(spinner.LocalRotation, Quaternion.Identity) < 0.01f);

        // The tip arrow's spin: a relative full turn from wherever it points, looping.
        var arrow = new Node("arrow") { Rotation = MathX.Euler(0, 30, 0) };
        arrow.RotateTo(new Vector3(0, 360, 0), 1, RotateMode.FullTurns).SetRelative().SetEase(EaseType.Linear).SetLoops(-1);
        // This is 1.25 loops. The second loop starts from 30 again, so a quarter turn gives 30 +
        // 90 = 120, and the next frame 210.
        s.Run(5, 0.25f);
        Assert.True(MathX.AngleDegrees(arrow.Rotation, MathX.Euler(0, 120, 0)) < 0.05f);
        s.Step(0.25f);
        Assert.True(MathX.AngleDegrees(arrow.Rotation, MathX.Euler(0, 210, 0)) < 0.05f);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_tween_killed()
    {
        var s = new Scene(); // exceptions logged, not thrown
        Box a = new(), b = new();
        var bad = Linear(a, 1, 1).OnUpdate(() => throw new InvalidOperationException("boom"));
        Linear(b, 1, 1);
        using var log = Log.Capture();
        // The bad tween throws on its first update and is killed, hence one exception for three
        // frames. The tween made after it still reaches 0.3, so the throw does not cut the pass
        // short.
        s.Run(3, 0.1f);
        Assert.False(bad.IsActive);
        Assert.Single(s.Exceptions);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        Assert.Equal(0.3f, b.V, 4);
    }

    [Fact]
    public void Steady_state_playing_allocates_nothing()
    {
        var s = NewScene();
        var n = new Node("n");
        n.LocalMoveTo(new Vector3(1, 2, 3), 0.5f).SetLoops(-1, LoopType.Yoyo);
        n.RotateTo(new Vector3(0, 360, 0), 0.7f, RotateMode.FullTurns).SetLoops(-1);
        int marks = 0;
        var pts = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        new Node("p").PathTo(pts, 0.3f, PathType.CatmullRom).SetLoops(-1).SetLookAhead().OnWaypointChange(_ => marks++);
        Box b = new();
        Tween.Sequence().Append(Linear(b, 1, 0.2f)).AppendInterval(0.1f).AppendCallback(() => marks++).SetLoops(-1);
        Linear(new Box(), 1, 0.4f).SetUpdate(UpdateClock.Physics).SetLoops(-1);
        // A second of warm-up lets first-time allocations happen before the measuring starts.
        s.Run(60, 1 / 60f);
        // Frame by frame: an allocation that recurs (per frame, per loop, per way-point) shows in many of
        // these frames. Once in a long while, with the whole suite running beside it, a single frame has
        // shown a one-off allocation that never came back; one such frame is let pass.
        var allocating = new List<string>();
        for (int f = 0; f < 300; f++)
        {
            // The counter covers this thread alone, and the difference is taken before the message
            // is built, so the test's own strings and list stay out of it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Run(1, 1 / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {f}: {bytes} B");
        }
        Assert.True(allocating.Count <= 1, "frames that allocated: " + string.Join(", ", allocating));
        // Guards against passing because nothing ran. In six seconds the 0.3 second sequence calls
        // back about 20 times, so getting past 50 needs the way-point callbacks too.
        Assert.True(marks > 50);
    }
}
