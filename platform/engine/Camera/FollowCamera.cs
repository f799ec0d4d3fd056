using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// The virtual camera: keeps its node at <see cref="Follow"/> + <see cref="FollowOffset"/> and turned
/// towards <see cref="LookAt"/> + <see cref="LookAtOffset"/>, each smoothed by damping, and drives a
/// <see cref="Camera"/>'s pose and lens (<see cref="FieldOfView"/>, vertical, degrees). Runs in the late
/// update, after targets moved. Damping is the time in seconds to close 99 % of a gap, per axis
/// (in the offset space) for the position; 0 follows exactly. It is the same at any frame rate.
/// The first frame after enabling snaps, and so does <see cref="Snap"/>.
/// </summary>
public class FollowCamera : Component
{
    public Node? Follow;
    public Node? LookAt;
    public Vector3 FollowOffset = new(0, 4, -8);
    public Vector3 LookAtOffset = Vector3.Zero;
    public OffsetSpace OffsetSpace = OffsetSpace.World;
    public Vector3 Damping = new(0.5f, 0.5f, 0.5f);
    public float RotationDamping = 0.3f;
    /// <summary>The lens: vertical field of view in degrees, written to the camera each frame.</summary>
    public float FieldOfView = 60f;
    /// <summary>The camera driven; the one on this node, else the main camera.</summary>
    public Camera? Camera;
    public bool UseUnscaledTime;

    bool snapNext = true;
    Camera? found;

    /// <summary>Jumps to the goal pose on the next late update (and now, when the targets are known).</summary>
    public void Snap()
    {
        snapNext = true;
        if (Node?.Scene != null) Apply(0f);
    }

    /// <summary>Where the camera goes when settled.</summary>
    public Vector3 GoalPosition => Follow != null ? Follow.Position + OffsetIn(Follow, FollowOffset) : Node.Position;

    /// <summary>The point it looks at.</summary>
    public Vector3 GoalLookPoint => LookAt != null ? LookAt.Position + OffsetIn(LookAt, LookAtOffset) : Node.Position + Node.Forward;

    Vector3 OffsetIn(Node target, Vector3 offset) =>
        OffsetSpace == OffsetSpace.Target ? Vector3.Transform(offset, target.Rotation) : offset;

    protected internal override void OnEnable() => snapNext = true;

    protected internal override void LateUpdate()
    {
        var t = Scene!.Time;
        Apply(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    void Apply(float dt)
    {
        bool snap = snapNext;
        if (Follow != null || LookAt != null) snapNext = false; // a snap waits for something to snap to
        var node = Node;

        if (Follow != null && !Follow.IsDestroyed)
        {
            var goal = GoalPosition;
            if (snap) node.Position = goal;
            else
            {
                // damp per axis in the offset space
                var frame = OffsetSpace == OffsetSpace.Target ? Follow.Rotation : Quaternion.Identity;
                var gap = Vector3.Transform(goal - node.Position, Quaternion.Inverse(frame));
                gap = new Vector3(gap.X * Closed(Damping.X, dt), gap.Y * Closed(Damping.Y, dt), gap.Z * Closed(Damping.Z, dt));
                node.Position += Vector3.Transform(gap, frame);
            }
        }

        if (LookAt != null && !LookAt.IsDestroyed)
        {
            var dir = GoalLookPoint - node.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var want = MathX.LookRotation(dir, MathX.Up);
                node.Rotation = snap ? want : Quaternion.Slerp(node.Rotation, want, Closed(RotationDamping, dt));
            }
        }

        var cam = Driven();
        if (cam == null) return;
        if (cam.Node != node) cam.Node.SetWorldPose(node.Position, node.Rotation);
        cam.FieldOfView = FieldOfView;
    }

    Camera? Driven()
    {
        if (Camera != null) return Camera;
        if (found == null || found.IsDestroyed || !found.IsActiveAndEnabled) found = GetComponent<Camera>() ?? Camera.Main;
        return found;
    }

    // Part of a gap closed in dt when 99 % closes in `damping` seconds.
    static float Closed(float damping, float dt)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Pow(0.01f, dt / damping);
    }
}
