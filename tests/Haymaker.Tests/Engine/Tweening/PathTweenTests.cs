/*
 * Checks tweens that move a node along way-points: when way-point callbacks fire, how speed,
 * curves, look-ahead and parents shape the motion, and how a path behaves when looped, nested in a
 * sequence, killed or reused. A test makes a Scene first, starts a path on a Node, then advances
 * time with Step, Run or RunFor and compares positions and recorded callbacks. PathTweenReuseTests
 * flies the same routes through Fly with new and reused tweens, so that their frames can be
 * compared one by one, and also measures allocation.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Tweening;

public class PathTweenTests
{
    static Scene NewScene() => new() { ThrowExceptions = true };

    static Vector3[] Line(int count) => Enumerable.Range(0, count).Select(i => new Vector3(i, 0, 0)).ToArray();

    [Fact]
    public void Way_points_fire_once_each_in_order_even_when_a_step_passes_several()
    {
        var s = NewScene();
        var n = new Node("glove");
        var frames = new List<List<int>>();
        var current = new List<int>();
        n.PathTo(Line(9), 1).SetEase(EaseType.Linear).OnWaypointChange(current.Add);
        for (int i = 0; i < 6; i++)
        {
            s.Step(0.25f);
            // Copied, because the callback is bound to this one list, which is cleared and filled
            // again for the next step.
            frames.Add(current.ToList());
            current.Clear();
        }
        // Eight units in one second is two per step. The first step also reports point 0, where
        // the glove starts, and the two steps after the end report nothing.
        Assert.Equal(new[] { "0,1,2", "3,4", "5,6", "7,8", "", "" }, frames.Select(f => string.Join(",", f)));
        Assert.Equal(new Vector3(8, 0, 0), n.Position);
    }

    [Fact]
    public void A_start_away_from_the_first_point_and_loops_count_each_point_per_loop()
    {
        var s = NewScene();
        var n = new Node("n") { Position = new Vector3(-2, 0, 0) };
        var hits = new List<(int index, float x)>();
        // The way from -2 to the first point is part of the path, so a loop is 4 units long and
        // covers 1 per step. The callback reads the position itself, which shows that the node has
        // already moved when it fires: at the end of loop 1 it still reads 2, not -2.
        n.PathTo(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0) }, 1).SetEase(EaseType.Linear)
            .SetLoops(2).OnWaypointChange(i => hits.Add((i, n.Position.X)));
        s.Step(0.25f);
        Assert.Empty(hits); // the first way-point lies ahead
        s.Run(7, 0.25f);
        // loop 1 reaches 0 at x 0 and 1 at x 2; loop 2 starts back at -2
        Assert.Equal(new[] { (0, 0f), (1, 2f), (0, 0f), (1, 2f) }, hits);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 1, 0)]
    [InlineData(EaseType.Linear, 0.5f, 1, 1)]
    [InlineData(EaseType.Linear, 0.75f, 1, 2)]
    [InlineData(EaseType.InQuad, 0.5f, 1, 0)] // the ease bends the whole path: a quarter of the length
    public void Speed_is_constant_along_the_length_and_the_ease_spans_the_whole_path(EaseType ease, float at, float x, float y)
    {
        var s = NewScene();
        var n = new Node("n");
        // pieces of length 1 and 3
        var path = n.PathTo(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 1).SetEase(ease);
        // The division is exact, so 0.75 gives 6 steps. Linear has then covered 3 of the 4 units,
        // one along X and two along Y.
        s.Run((int)(at / 0.125f), 0.125f);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0), n.Position) < 1e-4f, n.Position.ToString());
        Assert.Equal(4f, path.PathLength, 5);
        // One more second is enough to end the path from any of the times above.
        s.Run(4, 0.25f);
        Assert.Equal(new Vector3(1, 3, 0), n.Position);
    }

    [Fact]
    public void Curved_path_passes_through_its_points_and_bows_between_them()
    {
        var s = NewScene();
        var n = new Node("n");
        var square = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        var path = n.PathTo(square, 3, PathType.CatmullRom).SetEase(EaseType.Linear);
        // nearest1 tracks the closest approach to the second point, maxOff how far the curve
        // swings past the straight first side, which lies on Z = 0.
        float nearest1 = float.MaxValue, maxOff = 0;
        for (int i = 0; i < 300; i++)
        {
            s.Step(0.01f);
            var p = n.Position;
            nearest1 = MathF.Min(nearest1, Vector3.Distance(p, square[1]));
            if (p.X < 2 && p.Z < 0.5f) maxOff = MathF.Max(maxOff, -p.Z); // the corner is rounded outward
        }
        // Positions are sampled a little over 0.02 apart, so the point itself may fall between two
        // samples.
        Assert.True(nearest1 < 0.03f, nearest1.ToString());
        Assert.True(maxOff > 0.05f, maxOff.ToString());
        Assert.Equal(square[3], n.Position);
        Assert.True(path.PathLength > 6);
    }

    [Fact]
    public void Local_path_under_a_parent_with_look_ahead_faces_the_way_it_goes()
    {
        var s = NewScene();
        var parent = new Node("p") { Position = new Vector3(10, 0, 0), LocalRotation = MathX.Euler(0, 90, 0) };
        var n = new Node("n", parent);
        n.LocalPathTo(new[] { Vector3.Zero, new Vector3(0, 0, 4) }, 1).SetEase(EaseType.Linear).SetLookAhead();
        s.Step(0.25f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), n.LocalPosition) < 1e-4f);
        // local +Z under a parent turned 90° about Y is world +X
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), n.Position) < 1e-4f);
        // Forward is a world direction, so a look direction left in the parent's space would show
        // up as +Z here.
        Assert.True(MathX.AngleDegrees(n.Forward, Vector3.UnitX) < 0.1f);
    }

    [Fact]
    public void A_circle_walk_in_an_endless_sequence_counts_its_points_again_each_lap()
    {
        var s = NewScene();
        var man = new Node("man");
        var circle = Enumerable.Range(0, 8)
            .Select(i => new Vector3(MathF.Cos(-i * MathF.PI / 4), 0, MathF.Sin(-i * MathF.PI / 4)) * 2).ToArray();
        // Starting on the first point adds no lead-in, so a lap is the seven chords between eight
        // points.
        man.LocalPosition = circle[0];
        var hits = new List<int>();
        Tween.Sequence()
            .Append(man.LocalPathTo(circle, 2).SetEase(EaseType.Linear).OnWaypointChange(hits.Add))
            .Join(man.LocalRotateTo(new Vector3(0, 360, 0), 2, RotateMode.FullTurns).SetEase(EaseType.Linear))
            .SetLoops(-1);
        s.Run(5 * 8, 0.125f); // two and a half laps; seven equal pieces, so half a lap is 3.5 of them
        var lap = Enumerable.Range(0, 8);
        // At 3.5 chords into the third lap, points 0 to 3 have been passed and the man is midway
        // between 3 and 4, having turned 360 * 0.5 degrees.
        Assert.Equal(lap.Concat(lap).Concat(lap.Take(4)), hits);
        Assert.True(Vector3.Distance((circle[3] + circle[4]) / 2, man.LocalPosition) < 1e-4f);
        Assert.True(MathX.AngleDegrees(man.LocalRotation, MathX.Euler(0, 180, 0)) < 0.05f);
    }

    [Fact]
    public void A_strike_stops_its_path_from_its_own_update_and_comes_back_on_another()
    {
        var s = NewScene();
        var tm = s.GetSystem<TweenManager>();
        var glove = new Node("glove");
        var path = Line(13).Select(p => p * 0.5f).ToList();
        var events = new List<string>();
        bool outwardCompleted = false;
        PathTween? back = null;
        s.Time.TimeScale = 0.5f; // the flight out keeps real time anyway
        glove.PathTo(path, 0.4f).SetEase(EaseType.InQuad).SetId("Punch")
            .SetUpdate(UpdateClock.Physics, ignoreTimeScale: true)
            .OnWaypointChange(i => events.Add("out " + i))
            .OnUpdate(() =>
            {
                if (glove.Position.X < 2.6f) return;
                // The impact: stop where it is, then pull back along the points passed.
                Assert.Equal(1, tm.Kill("Punch"));
                // ToList runs the filter now, while the glove is at the point of impact. Reversed,
                // the list goes from the nearest passed point back to the origin.
                var passed = path.Where(p => p.X <= glove.Position.X).Reverse().ToList();
                back = glove.PathTo(passed, 0.5f).SetEase(EaseType.OutQuint).SetUpdate(UpdateClock.Physics)
                    .OnWaypointChange(i => events.Add("back " + i));
            })
            .OnComplete(() => outwardCompleted = true);

        // The flight out follows 6 * (t / 0.4)², which gets to 2.6 after about 0.26 s of real
        // time. On half-speed time it would only be at 1.5 by the end of this run, and back would
        // still be null.
        s.RunFor(0.4f, 0.02f);
        Assert.False(outwardCompleted);
        Assert.NotNull(back);
        // Out events come first and one per point, so this list index is also the last way-point's
        // number. Points lie 0.5 apart, so the last one before 2.6 is number 5.
        int lastOut = events.FindLastIndex(e => e.StartsWith("out"));
        Assert.Equal(Enumerable.Range(0, lastOut + 1).Select(i => "out " + i), events.Take(lastOut + 1));
        Assert.InRange(lastOut, 4, 5);

        s.RunFor(1.2f, 0.02f); // half a second of game time at half speed, and some more
        Assert.Equal(Vector3.Zero, glove.Position);
        var backs = events.Skip(lastOut + 1).ToList();
        // The return path numbers its own points from 0, though they are the outward ones in
        // reverse.
        Assert.Equal(Enumerable.Range(0, back!.WaypointCount).Select(i => "back " + i), backs);
        Assert.Equal(0, tm.ActiveCount);
    }
}

public class PathTweenReuseTests
{
    /// <summary>
    /// Flies n along the points in half a second and records its position after each step and the
    /// way-points reported. With reuse null a new tween is made. n has to stand on the first point
    /// beforehand, or a lead-in piece changes the frames. Half a second is about 30 steps, so the
    /// limit of 40 only stops a tween that doesn't end.
    /// </summary>
    static (List<Vector3> positions, List<int> waypoints) Fly(Scene s, Node n, PathTween? reuse, Vector3[] points, out PathTween made)
    {
        var positions = new List<Vector3>();
        var waypoints = new List<int>();
        // The callback belongs to this call's list, so it has to be set again on a reused tween.
        made = n.PathTo(points, 0.5f, reuse).SetEase(EaseType.InQuad).OnWaypointChange(waypoints.Add);
        for (int i = 0; i < 40 && made.IsActive; i++)
        {
            s.Step(1 / 60f);
            positions.Add(n.Position);
        }
        return (positions, waypoints);
    }

    [Fact]
    public void A_killed_path_tween_made_again_flies_like_a_new_one_and_makes_no_garbage()
    {
        var s = new Scene { ThrowExceptions = true };
        var n = new Node("glove");
        var longer = new[] { Vector3.Zero, new Vector3(0, 0, 2), new Vector3(1, 0, 4), new Vector3(1, 1, 6) };
        var shorter = new[] { new Vector3(1, 1, 6), new Vector3(0, 0, 3), Vector3.Zero };

        var fresh = Fly(s, n, null, longer, out var first);
        n.Position = longer[^1];
        var back = Fly(s, n, null, shorter, out _);
        n.Position = Vector3.Zero;

        // out again on the first tween, then back on it with fewer points, with all options set afresh
        var again = Fly(s, n, first, longer, out var reused);
        Assert.Same(first, reused);
        n.Position = longer[^1];
        var againBack = Fly(s, n, first, shorter, out _);
        Assert.Equal(fresh.positions, again.positions);
        Assert.Equal(fresh.waypoints, again.waypoints);
        Assert.Equal(back.positions, againBack.positions);
        Assert.Equal(back.waypoints, againBack.waypoints);
        // reused is the same object as first, so it now shows the three points of the last flight,
        // not the four it had when returned.
        Assert.Equal(3, reused.WaypointCount);

        // a live tween is never taken over
        var live = n.PathTo(longer, 1f);
        Assert.NotSame(live, n.PathTo(longer, 1f, live));

        n.Position = Vector3.Zero;
        Action<int> none = _ => { };
        // A practice flight, so that one-time allocations happen before the count. 20 steps are
        // 0.33 s, more than the 0.2 s flight, which leaves t finished and free to be taken again.
        var t = n.PathTo(longer, 0.2f, first).OnWaypointChange(none);
        s.Run(20, 1 / 60f);
        // Counts this thread only, so tests on other threads don't add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        n.Position = Vector3.Zero;
        t = n.PathTo(longer, 0.2f, t).OnWaypointChange(none);
        s.Run(20, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
