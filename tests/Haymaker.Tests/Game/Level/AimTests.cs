/*
 * Drives the punch through a simulated pointer and single frames, then reads its phase, angle, end
 * and control points, path and dots. A press takes two frames to become an aim: the first records
 * where it began, the second finds the pointer held and starts aiming, and the Aim helper wraps
 * that sequence. Each test owns a StrikeRig without person or crate and disposes it at the end.
 * Some tests go past the pointer and call FistEvent or Event_End directly to reach states that the
 * pointer would not give.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Level;

/// <summary>Aiming with the real rig: press, drag, hold, and read the curve the punch laid out.</summary>
public class AimTests
{
    /// <summary>
    /// Here dx is in pixels, positive to the right. The default height of 400 lies below the press
    /// limit of 1000 that the Presses rows show for a window 1920 high.
    /// </summary>
    static void Aim(StrikeRig rig, float dx, float x = 540, float y = 400)
    {
        rig.Scene.Pointer.Press(new Vector2(x, y));
        // This frame must come before the move: it takes the press position as the start of the
        // drag. If both fell in one frame, the drag would be measured from its own end.
        rig.Frame();
        rig.Scene.Pointer.MoveTo(new Vector2(x + dx, y));
        rig.Frame();
    }

    /// <summary>
    /// The angle grows evenly to 40 degrees at a share of 0.4 and stays there, so 0.1 gives 10 and
    /// 0.75 still gives 40. For the right hand the end offset is 1.8 * sin(angle * 0.11780973) -
    /// 0.3: at 0 that is -0.3, and at 40 the sine is -1, which gives -2.1. The left hand mirrors it
    /// to 2.1. No drag at all counts as a right hook.
    /// </summary>
    public static TheoryData<float, float, FistType, float> Drags => new()
    {
        // share of the screen width dragged, angle, hand, end point x minus glove x
        { 0f, 0f, FistType.RightHook, -0.3f },
        { 0.4f, 40f, FistType.RightHook, -2.1f },
        { -0.4f, -40f, FistType.LeftHook, 2.1f },
        { 0.1f, 10f, FistType.RightHook, 1.8f * MathF.Sin(10f * 0.11780973f) - 0.3f },
        { 0.75f, 40f, FistType.RightHook, -2.1f },
        { -1.2f, -40f, FistType.LeftHook, 2.1f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_sideways_drag_sets_hand_angle_end_point_and_a_13_point_path_from_glove_to_end(float share, float angle, FistType hand, float endOffset)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        Aim(rig, share * 1080f);
        var p = rig.Punch;
        var glove = p.handle!.Position;
        var end = p.targetPoint!.Position;
        var ctrl = p.controlPoint!.Position;

        Assert.Equal(FistProcess.Aim, p.process);
        Assert.Equal(hand, p.type);
        Assert.Equal(angle, p.angle, 3);
        // The expected hand picks which rest position to compare with, so a glove left at the
        // other hand fails even when the type is right.
        var handPos = (hand == FistType.RightHook ? rig.Control.rightPos : rig.Control.leftPos)!.Position;
        Assert.True(Vector3.Distance(handPos, glove) < 1e-4f, "the glove stands at the striking hand");
        Assert.Equal(endOffset, end.X - glove.X, 3);
        Assert.Equal((glove.Y + end.Y) / 2, ctrl.Y, 4);

        Assert.Equal(13, p.paths.Count);
        // Thirteen points make twelve steps, so index 0 is the glove and index 12 the end point,
        // both included in the path.
        Assert.True(Vector3.Distance(glove, p.paths[0]) < 1e-4f);
        Assert.True(Vector3.Distance(end, p.paths[12]) < 1e-4f);
        Assert.Equal(13, p.tracks.Count);
        for (int i = 0; i < 13; i++)
        {
            Assert.True(p.tracks[i].ActiveInHierarchy);
            Assert.True(Vector3.Distance(p.paths[i], p.tracks[i].Position) < 1e-4f, $"dot {i} sits on its path point");
        }

        // The angle is the literal from the data row and not a computed value, so the exact
        // comparison holds. With no drag the control point is the plain midpoint, and the curve
        // does not bend.
        if (angle == 0)
        {
            Assert.Equal(glove.X, ctrl.X, 4);
            Assert.Equal((glove.Z + end.Z) / 2, ctrl.Z, 4);
        }
        else
        {
            // The control point lies at L = distance / 2 / cos(angle) from the glove, out to the drag side:
            // the curve swings that way before it hooks in.
            float l = MathF.Abs(p.distance * 0.5f / MathF.Cos(angle * MathX.Deg2Rad));
            // Height is left out because it was checked above as the midpoint. At 40 degrees the
            // cosine is about 0.766, so the length is about 0.653 of the distance; at 10 degrees
            // it is about 0.508, close to the half of the undragged case.
            var flat = new Vector2(ctrl.X - glove.X, ctrl.Z - glove.Z);
            Assert.Equal(l, flat.Length(), 3);
            Assert.Equal(MathF.Sign(angle), MathF.Sign(ctrl.X - glove.X));
            // Multiplying by the sign turns a left swing into a positive number, so one limit
            // serves both sides. At 40 degrees the end lies at -2.1, on the far side of the glove,
            // so only the bend itself can pass 0.5.
            float widest = p.paths.Max(q => MathF.Sign(angle) * (q.X - glove.X));
            Assert.True(widest > 0.5f, $"the curve swings out to the drag side ({widest})");
        }
    }

    [Fact]
    public void Drags_past_the_full_angle_give_the_same_path_and_the_two_sides_mirror()
    {
        // Uses a new rig for each share, so no aim carries over to the next. Subtracting the glove
        // removes the different starting hands, and ToArray fixes the points before the rig is
        // disposed.
        Vector3[] Rel(float share)
        {
            using var rig = new StrikeRig(person: false, crate: false);
            Aim(rig, share * 1080f);
            var g = rig.Punch.handle!.Position;
            return rig.Punch.paths.Select(q => q - g).ToArray();
        }
        var full = Rel(0.4f);
        var more = Rel(0.9f);
        var left = Rel(-0.4f);
        for (int i = 0; i < 13; i++)
        {
            Assert.True(Vector3.Distance(full[i], more[i]) < 1e-4f);
            // Left and right start from mirrored hands; relative to the glove the curves mirror in x.
            Assert.Equal(-full[i].X, left[i].X, 3);
            Assert.Equal(full[i].Z, left[i].Z, 3);
        }
    }

    /// <summary>
    /// The limit is 1000 pixels at a height of 1920 and scales with the window, giving 500 at 960.
    /// The row at exactly 1000 shows that the limit itself still aims.
    /// </summary>
    public static TheoryData<int, int, float, bool> Presses => new()
    {
        // window height, width, press height in pixels from the bottom, whether it starts an aim
        { 1920, 1080, 999f, true },
        { 1920, 1080, 1000f, true },
        { 1920, 1080, 1001f, false },
        { 1920, 1080, 1800f, false },
        { 960, 540, 499f, true },
        { 960, 540, 501f, false },
        { 960, 540, 900f, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Presses_above_the_scaled_limit_never_aim(int height, int width, float y, bool aims)
    {
        // The rows list height first, while the rig takes width first.
        using var rig = new StrikeRig(width, height, person: false, crate: false);
        Aim(rig, width * 0.2f, width / 2f, y);
        Assert.Equal(aims ? FistProcess.Aim : FistProcess.Prepare, rig.Punch.process);
        Assert.Equal(aims ? 13 : 0, rig.Punch.tracks.Count);
    }

    /// <summary>
    /// The window doubles in width between the press and the drag. At the new width the full angle
    /// needs 1080 * 0.4 = 432 pixels, so a drag of 216 gives half of 40 degrees. With the old width
    /// of 540, 216 pixels would already be the full angle.
    /// </summary>
    [Fact]
    public void The_full_angle_follows_the_window_width_when_it_changes()
    {
        using var rig = new StrikeRig(540, 960, person: false, crate: false);
        rig.Scene.Pointer.Press(new Vector2(100, 300));
        rig.Frame();
        rig.Scene.Screen.SetSize(1080, 960);
        rig.Scene.Pointer.MoveTo(new Vector2(100 + 216, 300));
        rig.Frame();
        Assert.Equal(1080 * 0.4f, rig.Punch.sliderWidth, 3);
        Assert.Equal(20f, rig.Punch.angle, 3);
    }

    [Fact]
    public void Pause_while_aiming_returns_the_dots_and_the_phase()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        Aim(rig, 200);
        // A copy is needed because the pause empties the list, and the dots must still be
        // inspected afterwards.
        var dots = rig.Punch.tracks.ToArray();
        Assert.Equal(13, dots.Length);
        rig.Game.gameState = GameState.Pause;
        rig.Punch.FistEvent(1);
        Assert.Equal(FistProcess.Prepare, rig.Punch.process);
        Assert.Empty(rig.Punch.tracks);
        Assert.All(dots, d => Assert.False(d.ActiveSelf));
        // Hidden dots alone would not show that they went back, so the pool's own count is checked
        // too.
        Assert.Equal(30, ObjectPool.Instance.pools[ConstManager.TRACK].Count);
    }

    [Fact]
    public void Input_is_ignored_outside_play_and_while_stopped()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        rig.Game.gameState = GameState.Enter;
        Aim(rig, 200);
        Assert.Equal(FistProcess.Prepare, rig.Punch.process);
        // Ends the first press before the second condition is tried, so that the next Aim begins
        // with a fresh press. Play is then restored to leave the stop flag as the only thing in
        // the way.
        rig.Scene.Pointer.Release();
        rig.Frame();
        rig.Game.gameState = GameState.Play;
        rig.Control.stop = true;
        Aim(rig, 200);
        Assert.Equal(FistProcess.Prepare, rig.Punch.process);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_tap_and_the_next_press_aims_from_where_it_is()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        rig.Scene.Pointer.Press(new Vector2(300, 400));
        rig.Scene.Pointer.Release();
        rig.Frame();
        Assert.Equal(FistProcess.Prepare, rig.Punch.process);

        rig.Scene.Pointer.Press(new Vector2(700, 400));
        rig.Frame();
        // The start is the second press at 700 and nothing of the tap at 300. The angle below is
        // therefore 0; measured from 300, the drag would have been 400 pixels.
        Assert.Equal(700f, rig.Punch.startPos.X);
        rig.Frame();
        Assert.Equal(FistProcess.Aim, rig.Punch.process);
        Assert.Equal(0f, rig.Punch.angle, 3);
    }

    [Fact]
    public void A_press_left_over_by_a_quick_tap_gives_way_to_the_next_press()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        // Down and up on two frames with no hold between: the press never aimed.
        rig.Scene.Pointer.Press(new Vector2(300, 400));
        rig.Frame();
        rig.Scene.Pointer.Release();
        rig.Frame();
        Assert.Equal(FistProcess.Prepare, rig.Punch.process);

        // An aim whose release was lost (a pause took it) is replaced by the next press too.
        rig.Scene.Pointer.Press(new Vector2(300, 400));
        rig.Frame();
        rig.Scene.Pointer.MoveTo(new Vector2(500, 400));
        rig.Frame();
        Assert.Equal(FistProcess.Aim, rig.Punch.process);
        // Called directly because the simulated pointer is still down and cannot press again. The
        // new press must drop the running aim, dots included, and start over at Click.
        rig.Punch.FistEvent(0); // a new press, the old one never released
        Assert.Equal(FistProcess.Click, rig.Punch.process);
        Assert.Empty(rig.Punch.tracks);
    }

    /// <summary>
    /// In a reward level a strike left over means the player goes on, so the pose is Idle even
    /// after a win. In the other rows the pose follows the win flag alone, and a remaining strike
    /// does not turn Lose into Idle.
    /// </summary>
    public static TheoryData<bool, bool, int, FistAnimtor> Endings => new()
    {
        // reward level, won, strikes left → the pose the end of a return picks
        { false, true, 0, FistAnimtor.Win },
        { false, false, 0, FistAnimtor.Lose },
        { false, false, 1, FistAnimtor.Lose },
        { true, true, 2, FistAnimtor.Idle },
        { true, true, 0, FistAnimtor.Win },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_of_a_return_picks_the_resting_pose(bool reward, bool bingo, int chance, FistAnimtor pose)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        rig.Game.gameData.RewardLevel = reward;
        rig.Game.gameData.Bingo = bingo;
        rig.Control.chance = chance;
        rig.Control.Event_End();
        // The parameter is set at once, while the state changes only as frames run. The last check
        // compares names, so each FistAnimtor member used here must be spelled like its animator
        // state.
        Assert.Equal((int)pose, rig.Control.animator!.GetInteger("Animation"));
        rig.Run(0.3f);
        Assert.Equal(pose.ToString(), rig.Control.animator.CurrentStateName);
    }
}
