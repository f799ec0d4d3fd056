/*
 * Checks how a tween sequence lays out moves, waits and callbacks on one timeline and plays them
 * as a unit: finishing early, looping, yoyo, pausing, killing and restarting. A test builds the
 * chain first, where call order matters because an appended item starts at the current end. It
 * then steps the scene, mainly by quarters or eighths of a second so that expected times fall
 * exactly on steps, and compares node positions with what the callbacks logged or counted.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Tweening;

public class SequenceTests
{
    static Scene NewScene() => new() { ThrowExceptions = true };

    [Fact]
    public void Append_join_interval_and_callbacks_happen_at_their_times()
    {
        var s = NewScene();
        var n = new Node("n");
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{s.Time.GameTimeSeconds:0.00}");
        var seq = Tween.Sequence()
            .Append(n.LocalMoveX(1, 1).SetEase(EaseType.Linear).OnComplete(() => Note("x")))
            .Join(n.LocalMoveY(1, 0.5f).SetEase(EaseType.Linear).OnComplete(() => Note("y")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("cb"))
            .Append(n.LocalMoveZ(1, 1).SetEase(EaseType.Linear).OnStart(() => Note("z start")))
            .InsertCallback(0.25f, () => Note("inserted"))
            .OnComplete(() => Note("done"));
        // X runs from 0 to 1 s with Y beside it, the wait ends at 1.5 and Z takes 1 more. The
        // callback inserted at 0.25 adds no length.
        Assert.Equal(2.5f, seq.Duration);

        // Stops at 1.5 s, just as the Z move starts, so Z is still 0.
        s.Run(6, 0.25f);
        Assert.Equal(new Vector3(1, 1, 0), n.LocalPosition);
        s.Run(2, 0.25f);
        Assert.Equal(0.5f, n.LocalPosition.Z, 4);
        s.Run(4, 0.25f);
        Assert.Equal(new Vector3(1, 1, 1), n.LocalPosition);
        // Ordered by time, not by the order of the calls: the callback inserted last comes first,
        // and at 1.50 the appended callback runs ahead of the move appended after it.
        Assert.Equal(new[] { "inserted@0.25", "y@0.50", "x@1.00", "cb@1.50", "z start@1.50", "done@2.50" }, log);
        Assert.Equal(0, s.GetSystem<TweenManager>().ActiveCount);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_is_left_in_order_and_ends_every_tween()
    {
        var s = NewScene();
        var n = new Node("n");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(n.LocalMoveX(3, 1))
            .AppendCallback(() => log.Add("a"))
            .Append(n.LocalMoveX(-2, 1).OnStart(() => log.Add("second from " + n.LocalPosition.X)))
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("done"));
        s.Step(0.25f);
        seq.Complete();
        Assert.Equal(-2f, n.LocalPosition.X);
        // The second move starts from 3, so the first was taken to its end before the second read
        // its start, though only a quarter second had been played.
        Assert.Equal(new[] { "a", "second from 3", "b", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Endless_sequence_restarts_from_the_start_values_read_on_the_first_pass()
    {
        var s = NewScene();
        var arrow = new Node("arrow") { LocalPosition = new Vector3(0, 1, 0) };
        int laps = 0;
        // The tip arrow's bob: up by 2, back down, forever.
        var bob = Tween.Sequence()
            .Append(arrow.LocalMoveY(3, 0.5f).SetEase(EaseType.Linear))
            .Append(arrow.LocalMoveY(1, 0.5f).SetEase(EaseType.Linear))
            .SetLoops(-1)
            .OnStepComplete(() => laps++);
        var ys = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            s.Step(0.125f);
            ys.Add(arrow.LocalPosition.Y);
        }
        // Two units in 0.5 s is 0.5 per step, and eight steps make a lap. Twenty steps are two and
        // a half laps, ending at the top.
        float[] lap = { 1.5f, 2f, 2.5f, 3f, 2.5f, 2f, 1.5f, 1f };
        for (int i = 0; i < ys.Count; i++) Assert.Equal(lap[i % 8], ys[i], 4);
        Assert.Equal(2, laps);
        Assert.True(bob.IsPlaying);
        Assert.Equal(1, s.GetSystem<TweenManager>().ActiveCount);
    }

    [Fact]
    public void A_walk_of_moves_waits_and_turns_loops_without_drifting()
    {
        var s = NewScene();
        var man = new Node("man");
        var origin = man.LocalPosition;
        // Out until 1 s, wait to 1.5, turn to 2, back to 3, wait to 3.5, turn to 4. The last turn
        // restores the first heading, so the laps join up.
        var walk = Tween.Sequence()
            .Append(man.LocalMoveTo(new Vector3(0, 0, 3), 1).SetEase(EaseType.Linear))
            .AppendInterval(0.5f)
            .Append(man.LocalRotateTo(new Vector3(0, 180, 0), 0.5f))
            .Append(man.LocalMoveTo(origin, 1).SetEase(EaseType.Linear))
            .AppendInterval(0.5f)
            .Append(man.LocalRotateTo(new Vector3(0, 0, 0), 0.5f))
            .SetLoops(-1);
        Assert.Equal(4f, walk.Duration);
        s.Run(4 * 3 * 8 + 2, 0.125f); // three laps and a quarter second
        Assert.Equal(0.75f, man.LocalPosition.Z, 4);
        Assert.True(MathX.AngleDegrees(man.LocalRotation, Quaternion.Identity) < 0.01f);
        s.Run(18, 0.125f); // 2.5 s into the lap: half way back, turned round
        Assert.Equal(1.5f, man.LocalPosition.Z, 4);
        Assert.True(MathX.AngleDegrees(man.LocalRotation, MathX.Euler(0, 180, 0)) < 0.01f);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_forth()
    {
        var s = NewScene();
        var n = new Node("n");
        Tween.Sequence()
            .Append(n.LocalMoveX(2, 1).SetEase(EaseType.Linear))
            .Append(n.LocalMoveY(2, 1).SetEase(EaseType.Linear))
            .SetLoops(2, LoopType.Yoyo);
        s.Run(10, 0.25f);
        Assert.Equal(new Vector3(2, 1, 0), n.LocalPosition); // 2.5 s: back down half of y
        // At 3.5 s Y is undone and X is half way back, the forward order reversed.
        s.Run(4, 0.25f);
        Assert.Equal(new Vector3(1, 0, 0), n.LocalPosition);
        // Runs half a second past the end at 4 s; the node stays at its start.
        s.Run(4, 0.25f);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
    }

    [Fact]
    public void Inner_tweens_follow_the_sequence_not_the_manager()
    {
        var s = NewScene();
        var tm = s.GetSystem<TweenManager>();
        var n = new Node("n");
        int innerDone = 0;
        var inner = n.LocalMoveX(1, 1).SetEase(EaseType.Linear).SetUpdate(UpdateClock.Real).OnComplete(() => innerDone++);
        // After Append the manager counts only the sequence. The wait keeps the sequence alive
        // once inner ends at 1 s, which the checks below need.
        var seq = Tween.Sequence().Append(inner).AppendInterval(1);
        Assert.Equal(1, tm.ActiveCount);
        Assert.True(inner.IsNested);
        s.Time.TimeScale = 0; // the sequence plays on game time: the inner real-time setting is ignored
        s.Run(2, 0.25f);
        Assert.Equal(0f, n.LocalPosition.X);
        s.Time.TimeScale = 1;
        s.Step(0.25f);
        seq.Pause();
        s.Run(4, 0.25f);
        Assert.Equal(0.25f, n.LocalPosition.X, 4);
        seq.Play();
        // With the step before the pause this makes one second of play; the second spent paused
        // doesn't count.
        s.Run(3, 0.25f);
        Assert.Equal(1f, n.LocalPosition.X);
        Assert.Equal(1, innerDone);
        Assert.True(inner.IsActive); // belongs to the sequence until it goes

        seq.Kill();
        Assert.False(inner.IsActive);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(inner));
        // A tween that has begun to play on its own is refused, as is the dead one above.
        var running = n.LocalMoveY(1, 1);
        s.Step(0.1f);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
    }

    [Fact]
    public void A_sequence_restarted_from_its_own_completion_plays_again()
    {
        var s = NewScene();
        var elk = new Node("elk");
        int rounds = 0;
        // Declared first because the callback below refers to it while the chain is still being
        // built.
        Sequence? seq = null;
        seq = Tween.Sequence()
            .Append(elk.LocalMoveX(2, 0.5f).SetEase(EaseType.Linear))
            .Append(elk.LocalMoveX(0, 0.5f).SetEase(EaseType.Linear))
            .OnComplete(() => { rounds++; seq!.Restart(); });
        // Two seconds hold exactly two rounds of one second, so Restart inside the callback has to
        // win over the ending and start a third.
        s.Run(8, 0.25f);
        Assert.Equal(2, rounds);
        Assert.True(seq.IsPlaying);
        s.Step(0.25f);
        // A quarter second into the third round is half of the first move from 0 to 2.
        Assert.Equal(1f, elk.LocalPosition.X, 4);
    }
}
