using System.Numerics;

namespace Haymaker.Engine;

/// <summary>Tween helpers on nodes and fadeable things. Each tween is tied to its node: it dies with it.</summary>
public static class TweenExtensions
{
    static TweenManager ManagerOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var scene = node.Scene ?? throw new ArgumentException($"'{node.Name}' is not in a scene (a template or destroyed)");
        return scene.GetSystem<TweenManager>();
    }

    static T OnNode<T>(Node node, T t) where T : Tween
    {
        t.Target = node;
        t.link = node;
        return ManagerOf(node).Register(t);
    }

    // ---------------------------------------------------------------- moves

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Node node, Vector3 end, float duration) =>
        OnNode(node, new Vector3Tweener(() => node.Position, v => node.Position = v, end, duration));

    /// <summary>Moves the world x only; the other axes stay free for other tweens.</summary>
    public static Tweener<float> MoveX(this Node node, float x, float duration) =>
        OnNode(node, new FloatTweener(() => node.Position.X, v => { var p = node.Position; p.X = v; node.Position = p; }, x, duration));

    public static Tweener<float> MoveY(this Node node, float y, float duration) =>
        OnNode(node, new FloatTweener(() => node.Position.Y, v => { var p = node.Position; p.Y = v; node.Position = p; }, y, duration));

    public static Tweener<float> MoveZ(this Node node, float z, float duration) =>
        OnNode(node, new FloatTweener(() => node.Position.Z, v => { var p = node.Position; p.Z = v; node.Position = p; }, z, duration));

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Node node, Vector3 end, float duration) =>
        OnNode(node, new Vector3Tweener(() => node.LocalPosition, v => node.LocalPosition = v, end, duration));

    public static Tweener<float> LocalMoveX(this Node node, float x, float duration) =>
        OnNode(node, new FloatTweener(() => node.LocalPosition.X, v => { var p = node.LocalPosition; p.X = v; node.LocalPosition = p; }, x, duration));

    public static Tweener<float> LocalMoveY(this Node node, float y, float duration) =>
        OnNode(node, new FloatTweener(() => node.LocalPosition.Y, v => { var p = node.LocalPosition; p.Y = v; node.LocalPosition = p; }, y, duration));

    public static Tweener<float> LocalMoveZ(this Node node, float z, float duration) =>
        OnNode(node, new FloatTweener(() => node.LocalPosition.Z, v => { var p = node.LocalPosition; p.Z = v; node.LocalPosition = p; }, z, duration));

    // ---------------------------------------------------------------- rotations

    /// <summary>Turns the world rotation to <paramref name="end"/> by the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Node node, Quaternion end, float duration) =>
        OnNode(node, new QuaternionTweener(() => node.Rotation, q => node.Rotation = q, end, duration));

    /// <summary>
    /// Turns the world rotation to Euler degrees <paramref name="euler"/>: the shortest way, or with
    /// <see cref="RotateMode.FullTurns"/> through every degree from the current angles (each read in
    /// 0..360), so a target 360 above the start spins once.
    /// </summary>
    public static Tween RotateTo(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullTurns
            ? OnNode(node, new Vector3Tweener(() => node.EulerAngles, v => node.Rotation = MathX.Euler(v), euler, duration))
            : node.RotateTo(MathX.Euler(euler), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> by the shortest way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Node node, Quaternion end, float duration) =>
        OnNode(node, new QuaternionTweener(() => node.LocalRotation, q => node.LocalRotation = q, end, duration));

    /// <summary>Turns the local rotation to Euler degrees <paramref name="euler"/> (see <see cref="RotateTo(Node, Vector3, float, RotateMode)"/>).</summary>
    public static Tween LocalRotateTo(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.FullTurns
            ? OnNode(node, new Vector3Tweener(() => node.LocalEulerAngles, v => node.LocalRotation = MathX.Euler(v), euler, duration))
            : node.LocalRotateTo(MathX.Euler(euler), duration);

    // ---------------------------------------------------------------- scale

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Node node, Vector3 end, float duration) =>
        OnNode(node, new Vector3Tweener(() => node.LocalScale, v => node.LocalScale = v, end, duration));

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> ScaleTo(this Node node, float end, float duration) =>
        node.ScaleTo(new Vector3(end), duration);

    // ---------------------------------------------------------------- paths

    /// <summary>Moves the world position through <paramref name="waypoints"/> (copied) over <paramref name="duration"/>.</summary>
    public static PathTween PathTo(this Node node, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear) =>
        ManagerOf(node).Register(new PathTween(node, waypoints, duration, false, type));

    /// <summary>
    /// <see cref="PathTo(Node, IReadOnlyList{Vector3}, float, PathType)"/> that makes <paramref name="reuse"/>
    /// anew when it is a killed path tween of this node in this scene, so a path flown again and again
    /// costs no garbage; otherwise a new tween. Only for a tween whose old handle nobody uses any more.
    /// </summary>
    public static PathTween PathTo(this Node node, IReadOnlyList<Vector3> waypoints, float duration, PathTween? reuse, PathType type = PathType.Linear)
    {
        var manager = ManagerOf(node);
        if (reuse != null && manager.CanReuse(reuse) && reuse.TryReuse(node, false, waypoints, duration, type))
            return manager.Register(reuse);
        return manager.Register(new PathTween(node, waypoints, duration, false, type));
    }

    /// <summary>Moves the local position through <paramref name="waypoints"/> (copied) over <paramref name="duration"/>.</summary>
    public static PathTween LocalPathTo(this Node node, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear) =>
        ManagerOf(node).Register(new PathTween(node, waypoints, duration, true, type));

    // ---------------------------------------------------------------- kills

    /// <summary>
    /// Kills every tween aimed at this node (not the ones inside sequences: kill those through their
    /// sequence). With <paramref name="complete"/> they first jump to their end. Returns how many.
    /// </summary>
    public static int KillTweens(this Node node, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Scene?.FindSystem<TweenManager>()?.KillTarget(node, complete) ?? 0;
    }

    /// <summary>Whether a tween aimed at this node is alive and not complete.</summary>
    public static bool IsTweening(this Node node) =>
        node.Scene?.FindSystem<TweenManager>()?.IsTweeningTarget(node) ?? false;

    // ---------------------------------------------------------------- fades

    /// <summary>
    /// Fades the group alpha of <paramref name="target"/> to <paramref name="end"/>. A component is
    /// tied to its node; anything else plays in the active scene.
    /// </summary>
    public static Tweener<float> FadeTo(this IFadeable target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new FloatTweener(() => target.Alpha, a => target.Alpha = a, end, duration) { Target = target };
        if (target is Component c && c.Node?.Scene != null)
        {
            t.link = c.Node;
            return c.Node.Scene.GetSystem<TweenManager>().Register(t);
        }
        var scene = Scene.Active ?? throw new InvalidOperationException("no active scene to run the fade in");
        return scene.GetSystem<TweenManager>().Register(t);
    }
}
