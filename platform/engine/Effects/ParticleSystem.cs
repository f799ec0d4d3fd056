using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A particle effect: bursts and a steady rate of particles with a start colour, size, speed, spin and
/// lifetime, pulled by gravity and slowed by drag, changing colour and size over their life, in the
/// node's space or in the world. Particles live in a fixed pool of <see cref="MaxParticles"/>, so
/// simulating allocates nothing. Stepped once per frame by the scene's
/// <see cref="ParticleUpdateSystem"/> (game time, or real time with <see cref="UseUnscaledTime"/>).
/// Random draws come from <see cref="Random"/> (the scene's source unless set).
/// Deactivating the node stops and clears it; activating it plays it again from its next step when
/// <see cref="PlayOnAwake"/>, which is how pooled effects replay.
/// </summary>
public class ParticleSystem : Component
{
    /// <summary>The pull of gravity scaled by <see cref="GravityModifier"/>, world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    // ---- main
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    /// <summary>Start spin angle, degrees.</summary>
    public FloatRange StartRotation = 0f;
    /// <summary>Spin, degrees per second.</summary>
    public FloatRange AngularVelocity = 0f;
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's start colour is a random point of this gradient (times <see cref="StartColor"/>).</summary>
    public Gradient? StartColorRandom;
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second (exponential).</summary>
    public float Drag;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    public bool UseUnscaledTime;
    public int MaxParticles = 1000;

    // ---- emission
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    // ---- shape
    public EmitShape Shape = EmitShape.Cone;
    public float Radius = 1f;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    // ---- over life (null: off)
    public Gradient? ColorOverLifetime;
    public FloatCurve? SizeOverLifetime;

    // ---- drawing
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Mesh of each particle in Mesh mode (Box, Sphere...), scaled to the particle's size.</summary>
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Stretched billboards: length = size + speed × this.</summary>
    public float VelocityScale = 0.1f;

    /// <summary>Random source for this system; the scene's when null.</summary>
    public IRandom? Random { get; set; }

    Particle[] pool = Array.Empty<Particle>();
    int count;
    bool playing, emitting;
    double time;            // seconds into the current loop
    float delayLeft;
    double rateCarry;       // fraction of a particle owed by the rate
    int[] burstDone = Array.Empty<int>();
    bool awakePlayDue;      // play-on-awake waits for the first step, so code that sets the system up after adding it is heard

    // Scratch, not run state: emptied by every use; per thread so that scenes stepped side by side never share it.
    [ThreadStatic] static List<ParticleSystem>? scratch;

    // ---------------------------------------------------------------- what the renderer reads

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(pool, 0, count);

    public int ParticleCount => count;

    /// <summary>Takes particle positions to the world: the node's matrix in local space, identity in world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Node.LocalToWorld : Matrix4x4.Identity;

    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.Local ? Node.TransformPoint(p.Position) : p.Position;

    // ---------------------------------------------------------------- state

    /// <summary>Between Play and Stop; a one-shot system stops by itself once its time is over and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing and still making particles.</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Seconds into the current loop.</summary>
    public float PlaybackTime => (float)time;

    /// <summary>Emitting or any particle left, here or (with <paramref name="withChildren"/>) in a descendant system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || count > 0) return true;
        if (!withChildren) return false;
        var list = Descendants();
        bool alive = false;
        foreach (var ps in list)
            if (ps != this && (ps.IsEmitting || ps.count > 0)) { alive = true; break; }
        list.Clear();
        return alive;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Starts from the beginning unless already playing; particles left from before live on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        var list = Descendants();
        foreach (var ps in list) ps.PlaySelf();
        list.Clear();
    }

    /// <summary>Stops emitting; the particles out there live their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        var list = Descendants();
        foreach (var ps in list) ps.StopSelf(clear);
        list.Clear();
    }

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        var list = Descendants();
        foreach (var ps in list) ps.count = 0;
        list.Clear();
    }

    /// <summary>Spawns <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var frame = new Frame(this);
        for (int i = 0; i < n; i++) Spawn(0f, in frame);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the particle system updater calls this each frame).</summary>
    public void Simulate(float dt)
    {
        if (awakePlayDue)
        {
            awakePlayDue = false;
            if (PlayOnAwake) PlaySelf();
        }
        if (dt <= 0f || (!playing && count == 0)) return;
        if (burstDone.Length != Bursts.Length) burstDone = new int[Bursts.Length]; // bursts changed while playing
        var frame = new Frame(this);
        StepParticles(dt, in frame);
        if (playing && emitting) EmitOver(dt, in frame);
        if (playing && !emitting && count == 0) playing = false; // a one-shot is over
    }

    void PlaySelf()
    {
        awakePlayDue = false;
        if (playing) return;
        EnsurePool();
        playing = true;
        emitting = true;
        time = 0;
        delayLeft = MathF.Max(0, StartDelay);
        rateCarry = 0;
        Array.Clear(burstDone);
    }

    void StopSelf(bool clear)
    {
        awakePlayDue = false;
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    // This system and its descendants' (active nodes only), in a reused list.
    List<ParticleSystem> Descendants()
    {
        var list = scratch ??= new List<ParticleSystem>();
        list.Clear();
        list.Add(this);
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).GetComponentsInChildren(list);
        return list;
    }

    void EnsurePool()
    {
        int max = Math.Clamp(MaxParticles, 0, 100_000);
        if (pool.Length != max)
        {
            var old = pool;
            pool = new Particle[max];
            count = Math.Min(count, max);
            Array.Copy(old, pool, count);
        }
        if (burstDone.Length != Bursts.Length) burstDone = new int[Bursts.Length];
    }

    // ---------------------------------------------------------------- simulation

    // What one step needs of the node, read once.
    readonly struct Frame
    {
        public readonly bool World;
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;
        public readonly Vector3 Gravity;
        public readonly IRandom Random;

        public Frame(ParticleSystem ps)
        {
            World = ps.SimulationSpace == SimulationSpace.World;
            var n = ps.Node;
            ToWorld = n.LocalToWorld;
            Rotation = n.Rotation;
            var g = ParticleSystem.Gravity * ps.GravityModifier;
            // in local space gravity still pulls down in the world
            Gravity = World ? g : Vector3.Transform(g, Quaternion.Inverse(Rotation));
            Random = ps.Random ?? ps.Scene?.Random ?? RandomSource.Shared;
        }
    }

    void StepParticles(float dt, in Frame f)
    {
        float dragKeep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var g = f.Gravity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                i--;
                continue;
            }
            // exact under constant gravity, so a throw lands in the same place at any frame rate
            p.Position += p.Velocity * dt + (0.5f * dt * dt) * g;
            p.Velocity = (p.Velocity + g * dt) * dragKeep;
            p.Angle += p.AngularVelocity * dt;
            Look(ref p);
        }
    }

    void EmitOver(float dt, in Frame f)
    {
        double step = dt;
        if (delayLeft > 0)
        {
            if (delayLeft >= step) { delayLeft -= dt; return; }
            step -= delayLeft;
            delayLeft = 0;
        }
        double duration = Math.Max(Duration, 0.01);
        double t0 = time, t1 = time + step; // particles are aged against t1, the end of this frame
        for (int loops = 0; loops < 16; loops++)
        {
            double end = Math.Min(t1, duration);
            EmitWindow(t0, end, t1, in f);
            if (t1 < duration) { time = t1; return; }
            if (!Looping)
            {
                time = duration;
                emitting = false;
                return;
            }
            t0 = 0;
            t1 -= duration;
            Array.Clear(burstDone);
        }
        time = t1 % duration; // an absurd step: drop the loops it skipped
    }

    void EmitWindow(double t0, double t1, double frameEnd, in Frame f)
    {
        for (int b = 0; b < Bursts.Length; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (burstDone[b] < cycles)
            {
                double at = burst.Time + burstDone[b] * (double)burst.Interval;
                if (at >= t1) break;
                burstDone[b]++;
                if (at < t0) continue; // started past it (a Play after its time cannot happen; kept safe)
                for (int k = 0; k < burst.Count; k++) Spawn((float)(frameEnd - at), in f);
            }
        }
        if (RateOverTime > 0)
        {
            double before = rateCarry;
            rateCarry += RateOverTime * (t1 - t0);
            int n = (int)Math.Floor(rateCarry);
            rateCarry -= n;
            for (int k = 1; k <= n; k++)
            {
                double at = t0 + (k - before) / RateOverTime;
                Spawn((float)(frameEnd - at), in f);
            }
        }
    }

    // A new particle, already aged by the part of the frame since it was emitted.
    void Spawn(float age, in Frame f)
    {
        var r = f.Random;
        Particle p = default;
        p.Lifetime = StartLifetime.Draw(r);
        float speed = StartSpeed.Draw(r);
        p.StartSize = StartSize.Draw(r);
        p.Angle = StartRotation.Draw(r);
        p.AngularVelocity = AngularVelocity.Draw(r);
        p.StartColor = StartColorRandom != null ? StartColor * StartColorRandom.Evaluate(r.NextFloat()) : StartColor;
        p.Axis = RenderMode == ParticleRenderMode.Mesh ? r.OnUnitSphere() : MathX.Forward;
        ShapePoint(r, out var pos, out var dir);
        if (count >= pool.Length || p.Lifetime <= 0 || age >= p.Lifetime) return; // drawn all the same, so the sequence does not depend on the pool
        if (f.World)
        {
            pos = Vector3.Transform(pos, f.ToWorld);
            dir = Vector3.Transform(dir, f.Rotation);
        }
        var v = dir * speed;
        var g = f.Gravity;
        p.Age = age;
        p.Position = pos + v * age + 0.5f * age * age * g;
        p.Velocity = v + g * age;
        p.Angle += p.AngularVelocity * age;
        Look(ref p);
        pool[count++] = p;
    }

    void Look(ref Particle p)
    {
        float t = p.Age / p.Lifetime;
        p.Size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(t) : p.StartSize;
        p.Color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
    }

    void ShapePoint(IRandom r, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitShape.Sphere:
            case EmitShape.Hemisphere:
            {
                var d = r.OnUnitSphere();
                if (Shape == EmitShape.Hemisphere && d.Z < 0) d.Z = -d.Z;
                pos = d * (Radius * MathF.Cbrt(r.NextFloat()));
                dir = d;
                break;
            }
            case EmitShape.Cone:
            {
                var d = r.InsideUnitCircle();
                pos = new Vector3(d.X * Radius, d.Y * Radius, 0);
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathX.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            }
            case EmitShape.Box:
                pos = new Vector3((r.NextFloat() - 0.5f) * BoxSize.X, (r.NextFloat() - 0.5f) * BoxSize.Y, (r.NextFloat() - 0.5f) * BoxSize.Z);
                dir = MathX.Forward;
                break;
            default:
                pos = Vector3.Zero;
                dir = r.OnUnitSphere();
                break;
        }
    }

    // ---------------------------------------------------------------- scene hooks

    protected internal override void Awake() => EnsurePool();

    protected internal override void OnEnable()
    {
        Scene?.GetSystem<ParticleUpdateSystem>().Add(this);
        awakePlayDue = true;
    }

    protected internal override void OnDisable()
    {
        StopSelf(clear: true);
        Scene?.FindSystem<ParticleUpdateSystem>()?.Remove(this);
    }
}
