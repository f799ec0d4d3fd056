using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>
/// The closed walks people and animals loop: back and forth on a line, or round a circle. Line legs
/// move the character over the ground only (x and z): the height is left to its body, so someone who
/// walks off an edge falls instead of floating on at the old height.
/// </summary>
public static class WalkRoutes
{
    /// <summary>
    /// One loop of a line walk: out along the character's forward by <paramref name="distance"/>,
    /// wait, turn about (when <paramref name="turn"/>), back, wait, turn back. <paramref name="moving"/>
    /// hears true as each leg starts and false as it ends (the elk's walk animation).
    /// </summary>
    public static Sequence Line(Node node, Vector3 originPos, Vector3 originRotate, float distance, float duration,
        float waitTime, float rotateTime, bool turn, Action<bool>? moving = null)
    {
        var end = originPos + distance * node.Forward;
        var seq = Tween.Sequence();
        if (moving != null) seq.AppendCallback(() => moving(true));
        seq.Append(Ground(node, end, duration));
        if (moving != null) seq.AppendCallback(() => moving(false));
        seq.AppendInterval(waitTime);
        if (turn) seq.Append(node.LocalRotateTo(originRotate - new Vector3(0f, 180f, 0f), rotateTime));
        if (moving != null) seq.AppendCallback(() => moving(true));
        seq.Append(Ground(node, originPos, duration));
        if (moving != null) seq.AppendCallback(() => moving(false));
        seq.AppendInterval(waitTime);
        if (turn) seq.Append(node.LocalRotateTo(originRotate, rotateTime));
        seq.SetLoops(-1).SetLink(node);
        return seq;
    }

    static Tween Ground(Node node, Vector3 end, float duration) =>
        Tween.To(() => node.LocalPosition, v =>
        {
            var p = node.LocalPosition;
            p.X = v.X;
            p.Z = v.Z;
            node.LocalPosition = p;
        }, end, duration).SetEase(EaseType.Linear).SetLink(node);

    /// <summary>The point at <paramref name="angle"/> degrees on the circle (in the parent's space).</summary>
    public static Vector3 CirclePoint(Vector3 center, float radius, float angle)
    {
        float a = angle * MathF.PI / 180f;
        return center + radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>Way-points from <paramref name="angle"/> clockwise (seen from above); returns the angle after the last step.</summary>
    public static float CirclePath(List<Vector3> paths, Vector3 center, float radius, float angle, float increment, out Vector3 last)
    {
        paths.Clear();
        last = CirclePoint(center, radius, angle);
        int count = increment > 0f ? (int)(360f / increment) : 0;
        for (int n = 0; n < count; n++)
        {
            last = CirclePoint(center, radius, angle);
            paths.Add(last);
            angle -= increment;
        }
        return angle;
    }

    /// <summary>
    /// One lap: through the way-points over <paramref name="duration"/> while the heading makes a
    /// full turn to (<paramref name="heading"/>.x, <paramref name="endYaw"/>, <paramref name="heading"/>.z).
    /// </summary>
    public static Sequence Circle(Node node, List<Vector3> paths, float duration, Vector3 heading, float endYaw, Action? onStart = null)
    {
        var seq = Tween.Sequence();
        if (onStart != null) seq.AppendCallback(onStart);
        seq.Append(node.LocalPathTo(paths, duration, PathType.Linear).SetEase(EaseType.Linear));
        seq.Join(node.LocalRotateTo(new Vector3(heading.X, endYaw, heading.Z), duration, RotateMode.FullTurns).SetEase(EaseType.Linear));
        seq.SetLoops(-1).SetLink(node);
        return seq;
    }
}
