using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The demo's punch: at <see cref="LaunchAt"/> the glove flies out along a curved path (a path tween
/// on the physics clock) and, every physics step, sweeps a sphere from where it was to where it is.
/// The first bystander part it meets turns the whole figure into a ragdoll pushed along the glove's
/// way, a burst goes off at the impact, and the glove comes back along its path; props it brushes
/// are knocked aside. The arm is a line from the shoulder along the path to the glove. Runs on the
/// fixed step only, so a run with a fixed frame time replays exactly.
/// </summary>
public sealed class GloveStrike : Component
{
    public Node Glove = null!;
    public Node Shoulder = null!;
    public LineRenderer Arm = null!;
    public DemoFigure Figure = null!;
    public Node Burst = null!;
    public EmojiPop? Emoji;
    /// <summary>Way-points after the glove's resting place.</summary>
    public Vector3[] Path = Array.Empty<Vector3>();

    public float LaunchAt = 1f;
    public float FlightTime = 0.5f;
    public float ReturnTime = 0.35f;
    /// <summary>The glove stays on what it hit this long before it comes back: the blow reads better.</summary>
    public float HoldTime = 0.1f;
    public float Radius = 0.24f;
    /// <summary>Push along the glove's way and lift, as accelerations over one physics step.</summary>
    public float BackForce = 150f;
    public float UpForce = 110f;
    public float PropKick = 5f;
    public float EmojiDelay = 0.45f;
    public int SweepMask = Layers.GetMask("People", "SceneObj");
    /// <summary>
    /// When set, decides what a swept body means instead of <see cref="Figure"/>: true when the
    /// glove struck something there (the game's characters take the blow themselves).
    /// </summary>
    public Func<RaycastHit, Vector3, bool>? OnBody;

    public enum Phase { Waiting, Flying, Returning, Done }

    public Phase State { get; private set; }
    /// <summary>Where and which way the glove met the figure (valid once struck).</summary>
    public Vector3 HitPoint { get; private set; }
    public Vector3 HitDirection { get; private set; }
    public bool Struck { get; private set; }

    const int ArmSamples = 14;

    readonly List<RaycastHit> hits = new(16);
    readonly List<Rigidbody> kicked = new();
    PathTween? flight;
    float clock, struckAt, along;
    Vector3 last, rest;

    protected override void Start()
    {
        rest = Glove.Position;
        Arm.PositionCount = 0;
    }

    protected override void FixedUpdate()
    {
        clock += Time.FixedDeltaTime;
        switch (State)
        {
            case Phase.Waiting:
                if (clock >= LaunchAt - 1e-4f) Launch();
                break;
            case Phase.Flying:
                Sweep();
                if (State == Phase.Flying && flight != null && flight.IsComplete) Return();
                break;
        }
        if (Struck && Emoji != null && !Emoji.IsShown && clock >= struckAt + EmojiDelay) Emoji.Pop();
    }

    void Launch()
    {
        State = Phase.Flying;
        last = Glove.Position;
        along = 0f;
        flight = Glove.PathTo(Path, FlightTime, PathType.CatmullRom)
            .SetEase(EaseType.Linear)
            .SetUpdate(UpdateClock.Physics)
            .SetLookAhead(0.02f)
            .SetAutoKill(false);
        Arm.PositionCount = ArmSamples + 1;
    }

    void Sweep()
    {
        var now = Glove.Position;
        var way = now - last;
        float dist = way.Length();
        if (flight != null) along = flight.Duration > 0 ? Math.Clamp(flight.Elapsed / flight.Duration, 0f, 1f) : 1f;
        if (dist < 1e-5f) return;
        var dir = way / dist;
        int n = Physics.SphereCastNonAlloc(last, Radius, dir, dist, SweepMask, hits);
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i];
            var body = hit.Rigidbody;
            if (body == null) continue;
            if (!Struck && (OnBody != null ? OnBody(hit, dir) : Figure.Bodies.Contains(body)))
            {
                Strike(hit, dir);
                break;
            }
            if (!body.IsKinematic && !kicked.Contains(body))
            {
                kicked.Add(body);
                body.AddForce(dir * PropKick + Vector3.UnitY * (PropKick * 0.3f), ForceMode.VelocityChange);
            }
        }
        last = now;
    }

    void Strike(in RaycastHit hit, Vector3 dir)
    {
        Struck = true;
        struckAt = clock;
        HitDirection = dir;
        HitPoint = hit.Distance > 0 ? hit.Point : last;
        var flat = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z));
        if (OnBody == null) Figure.GoLimp(flat * BackForce + Vector3.UnitY * UpForce);

        Burst.Position = HitPoint;
        foreach (var ps in Burst.GetComponentsInChildren<ParticleSystem>())
        {
            ps.Stop(withChildren: false, clear: true);
            ps.Play(withChildren: false);
        }
        Return(HoldTime);
    }

    void Return(float after = 0f)
    {
        State = Phase.Returning;
        flight?.Pause();
        float from = along;
        Tween.Value(from, 0f, ReturnTime * Math.Max(from, 0.2f), f =>
            {
                along = f;
                Glove.Position = flight != null ? flight.PointAt(f) : rest;
            })
            .SetEase(EaseType.InOutQuad)
            .SetDelay(after)
            .SetUpdate(UpdateClock.Physics)
            .OnComplete(() =>
            {
                State = Phase.Done;
                Glove.Position = rest;
                Glove.Rotation = Quaternion.Identity;
                Arm.PositionCount = 0;
                flight?.Kill();
            });
    }

    protected override void LateUpdate() => UpdateArm();

    // While the glove is out: the shoulder, then the path as far as the glove has got (the arm
    // stretches along it). At rest the arm is the body's own.
    void UpdateArm()
    {
        if (Arm.PositionCount == 0 || flight == null) return;
        if (State == Phase.Flying && flight.Duration > 0)
            along = Math.Clamp(flight.Elapsed / flight.Duration, 0f, 1f);
        Arm.SetPosition(0, Shoulder.Position);
        for (int i = 0; i < ArmSamples; i++)
            Arm.SetPosition(i + 1, flight.PointAt(along * i / (ArmSamples - 1)));
        Arm.SetPosition(ArmSamples, Glove.Position);
    }
}
