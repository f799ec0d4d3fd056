/*
 * Steps walking figures through a CharacterWorld and checks when they start, where they are at
 * given times and what stops them. A figure waits out its start delay with a null sequence; once
 * it sets off, sequence and duration are filled in. Most tests therefore set the delay right after
 * spawning, before any time is stepped, and then sample just before and just after an expected
 * moment. Expected positions follow from a walking speed of 3 units a second.
 */
using System.Numerics;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class WalkTests
{
    /// <summary>
    /// Distance on the ground plane only; height is left out, so it has to be checked separately
    /// where it matters.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_line_walker_goes_eight_units_out_turns_about_and_comes_back()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(-4, 0, 0), walk: true, yaw: 90f); // facing +X
        man.maxDelayTime = 0.5f;
        float clock = 0f;
        // Takes a time since the start, not a span, and steps only the difference. Calls must
        // therefore come in rising order.
        void Until(float t) { w.Seconds(t - clock); clock = t; }
        // Eight units at 3 units a second, about 2.67 s.
        const float leg = 8f / 3f;

        Until(0.48f);
        Assert.True(Flat(man.Node.Position, new Vector3(-4, 0, 0)) < 0.05f); // not before the delay
        Until(0.6f);
        Assert.NotNull(man.sequence);
        Assert.Equal(leg, man.duration, 3);

        // About 3.27 s: the leg ends at 3.17 s and the pause lasts until 3.37 s, so the man stands
        // still at x = 4.
        Until(0.5f + leg + 0.1f); // out, pausing 0.2 s
        Assert.True(Flat(man.Node.Position, new Vector3(4, 0, 0)) < 0.1f, man.Node.Position.ToString());
        Until(0.5f + leg + 0.2f + 2f); // turned about in 2 s
        // Half a turn from the starting yaw of 90 gives 270.
        Assert.InRange(MathX.Wrap360(man.Node.EulerAngles.Y), 268f, 272f);
        // Half a leg after the turn, which is the middle of the way back, x = 0.
        Until(0.5f + leg * 1.5f + 2.2f);
        Assert.True(Flat(man.Node.Position, new Vector3(0, 0, 0)) < 0.15f, man.Node.Position.ToString());
        Until(0.5f + leg * 2f + 2.2f + 0.1f);
        Assert.True(Flat(man.Node.Position, new Vector3(-4, 0, 0)) < 0.1f, man.Node.Position.ToString());
        Until(0.5f + leg * 2f + 4.4f + 0.02f); // and faces out again, ready for the next loop
        Assert.InRange(MathX.Wrap360(man.Node.EulerAngles.Y), 88f, 92f);
        Assert.InRange(man.Node.Position.Y, -0.05f, 0.05f); // on its feet all the way
    }

    [Fact]
    public void A_circle_walker_laps_clockwise_through_its_way_points_in_the_time_of_the_circle()
    {
        using var w = new CharacterWorld();
        var man = w.Man(Vector3.Zero, walk: true);
        man.moveType = MoveType.Circle;
        man.center = new Vector3(0, 0, 4);
        man.maxDelayTime = 0.1f;
        w.Seconds(0.12f);

        Assert.Equal(72, man.paths.Count);
        // Circumference over speed for radius 2: 12.56 / 3 = 4.1867 s. The 3.14 matters, as a full
        // pi gives 4.1888 and fails at four decimals.
        Assert.Equal(2f * 2f * 3.14f / 3f, man.duration, 4);
        Assert.Equal(-360f, man.angle, 3);
        Assert.True(Flat(man.paths[0], new Vector3(2, 0, 4)) < 1e-4f);
        // 72 points lie 5 degrees apart with the angle falling, so the last is at -355 degrees,
        // the same as +5.
        Assert.True(Flat(man.paths[71], new Vector3(2 * MathF.Cos(5 * MathF.PI / 180), 0, 4 + 2 * MathF.Sin(5 * MathF.PI / 180))) < 1e-4f);
        // starts on the circle at angle 0, facing along it
        Assert.True(Flat(man.Node.LocalPosition, new Vector3(2, 0, 4)) < 0.1f);
        Assert.InRange(MathX.Wrap360(man.Node.EulerAngles.Y), 175f, 190f);

        // A quarter lap takes the angle from 0 to -90, which is (0, 2) around the centre at z = 4,
        // heading along -X (yaw 270).
        w.Seconds(man.duration / 4f);
        Assert.True(Flat(man.Node.LocalPosition, new Vector3(0, 0, 2)) < 0.15f, man.Node.LocalPosition.ToString());
        Assert.InRange(MathX.Wrap360(man.Node.EulerAngles.Y), 262f, 278f);
        w.Seconds(man.duration / 4f);
        Assert.True(Flat(man.Node.LocalPosition, new Vector3(-2, 0, 4)) < 0.15f, man.Node.LocalPosition.ToString());
    }

    [Fact]
    public void Start_delay_is_exact_without_random_time_and_below_the_bound_with_it()
    {
        using var w = new CharacterWorld();
        var exact = w.Man(new Vector3(0, 0, 0), walk: true);
        exact.maxDelayTime = 1f;
        var random = w.Man(new Vector3(3, 0, 0), walk: true);
        random.randomTime = true;
        random.maxDelayTime = 1f;
        // 0.96 s and then 1.04 s bracket the 1 s delay. The random walker is only checked at the
        // end, since it may start at any moment before its bound.
        w.Seconds(0.96f);
        Assert.Null(exact.sequence);
        w.Seconds(0.08f);
        Assert.NotNull(exact.sequence);
        Assert.NotNull(random.sequence);
    }

    [Fact]
    public void Random_start_delays_come_from_the_scene_s_own_source()
    {
        using var w = new CharacterWorld();
        w.Scene.Random = new Haymaker.Tests.Game.Screens.FixedRandom(0); // every draw is 0.5
        var man = w.Man(new Vector3(0, 0, 0), walk: true);
        man.randomTime = true;
        man.maxDelayTime = 2f;
        // With draws of 0.5 and a bound of 2 s, both should start at 1 s. The sheep draws its
        // delay although randomTime is not set here.
        var sheep = w.Spawn<SheepControl>("Prefabs/Characters/Sheep", new Vector3(-3, 0, 0), setup: s => s.maxDelayTime = 2f);
        w.Seconds(0.96f);
        Assert.Null(man.sequence);
        Assert.Null(sheep.sequence);
        w.Seconds(0.08f);
        Assert.NotNull(man.sequence);
        Assert.NotNull(sheep.sequence);
    }

    [Fact]
    public void Nobody_walks_with_the_walk_off_but_a_sheep_always_does_and_a_struck_one_never_starts()
    {
        using var w = new CharacterWorld();
        var still = w.Man(new Vector3(0, 0, 0), walk: false);
        var struck = w.Man(new Vector3(3, 0, 0), walk: true);
        struck.maxDelayTime = 1f;
        var sheep = w.Spawn<SheepControl>("Prefabs/Characters/Sheep", new Vector3(-3, 0, 0), setup: s =>
        {
            // Switching the walk off does not hold a sheep back.
            s.moveOpen = false;
            s.maxDelayTime = 0.3f;
        });
        // The hit lands a few frames in, well before the 1 s delay is over, so it has to cancel a
        // walk that has not begun.
        w.Frames(5);
        struck.HitByEnemy();
        w.Seconds(2f);

        Assert.Null(still.sequence);
        Assert.Null(struck.sequence);
        Assert.NotNull(sheep.sequence);
        Assert.True(Flat(sheep.Node.Position, new Vector3(-3, 0, 0)) > 1f);
        Assert.Equal(1f, sheep.duration, 3);
    }

    [Fact]
    public void A_struck_walker_stops_where_it_was_hit()
    {
        using var w = new CharacterWorld();
        var sheep = w.Spawn<SheepControl>("Prefabs/Characters/Sheep", new Vector3(0, 0, 0), setup: s => s.maxDelayTime = 0.01f);
        w.Seconds(0.5f);
        // At 0.5 s the sheep is still on its first leg, so the hit interrupts a running sequence.
        Assert.True(sheep.sequence!.IsPlaying);
        sheep.HitByPlayer();
        Assert.False(sheep.sequence.IsActive);
        Assert.Equal(1, w.Player.hitNumber);
    }

    [Fact]
    public void Animation_values_outside_zero_to_three_are_refused()
    {
        using var w = new CharacterWorld();
        var man = w.Man(Vector3.Zero);
        w.Frames(2);
        // A valid value goes first, so the refused 4 and -1, one step outside either end, can be
        // seen to leave it unchanged.
        man.PlayAnim(2);
        man.PlayAnim(4);
        man.PlayAnim(-1);
        Assert.Equal(2, man.animator!.GetInteger("Animation"));
        Assert.Equal(2, w.Data.Log.Count("参数错误"));
        w.Frames(20);
        Assert.Equal("Cheer", man.animator.CurrentStateName);
    }

    [Fact]
    public void Idle_figures_step_while_they_walk_and_stand_while_they_wait()
    {
        using var w = new CharacterWorld();
        var man = w.Man(Vector3.Zero, walk: true);
        man.maxDelayTime = 0.5f;
        man.moveDistance = 3f; // one second a leg
        var sheep = w.Spawn<SheepControl>("Prefabs/Characters/Sheep", new Vector3(4, 0, 0), setup: s => s.maxDelayTime = 0.01f);
        // Samples fall at 0.3 s (still waiting), 0.9 s (on the leg from 0.5 to 1.5 s) and 1.65 s
        // (just past its end).
        w.Seconds(0.3f);
        Assert.Equal("Idle", man.animator!.CurrentStateName);
        w.Seconds(0.6f);
        Assert.Equal("Walk", man.animator.CurrentStateName);
        Assert.Equal("Walk", sheep.animator!.CurrentStateName);
        w.Seconds(0.75f); // past the end of the leg, turning about
        Assert.Equal("Idle", man.animator.CurrentStateName);
    }
}
