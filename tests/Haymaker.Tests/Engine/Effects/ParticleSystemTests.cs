/*
 * Drives ParticleSystem through whole scene frames and checks how many particles live, where they
 * are and when the system counts as playing or alive. Make builds a fresh scene with one seeded
 * system, and the tests then step that scene, since emission, ageing and death happen as it
 * advances. A system is playing while it may still emit, and alive while it plays or still has
 * particles, by default counting its children too. Expected numbers come from burst times, rates
 * and lifetimes, so changing a step length or a duration means working them out again.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The rate is zeroed before setUp runs, so only bursts emit unless a test asks for a rate.
    /// Everything is set before the first step, early enough for a burst at time 0 to see it.
    /// </summary>
    static (Scene, ParticleSystem) Make(Action<ParticleSystem> setUp, int start = 5)
    {
        var s = new Scene { ThrowExceptions = true };
        var ps = new Node("Effect").AddComponent<ParticleSystem>();
        ps.Random = new RandomSource(start);
        ps.RateOverTime = 0;
        setUp(ps);
        return (s, ps);
    }

    static void OneShotBurst(ParticleSystem ps, int count, float lifetime)
    {
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.Bursts = new[] { new ParticleBurst(0, count) };
        ps.StartLifetime = lifetime;
    }

    [Fact]
    public void A_burst_emits_exactly_its_count_and_they_die_after_their_lifetime()
    {
        var (s, ps) = Make(p => OneShotBurst(p, 30, 1f));
        s.Step(0.1f);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsAlive());
        foreach (var p in ps.Particles) Assert.Equal(0.1f, p.Age, 4);  // aged from the burst time, not the frame's end
        s.Run(8, 0.1f);                                                 // 0.9 s
        Assert.Equal(30, ps.ParticleCount);
        s.Step(0.1f);                                                   // 1.0 s: their time is up
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);                                     // a one-shot ends by itself
        s.Run(30, 0.1f);
        Assert.Equal(0, ps.ParticleCount);                              // and does not burst again
    }

    [Fact]
    public void Rate_and_repeated_bursts_emit_the_exact_number_whatever_the_frame_rate()
    {
        // The rate gives 25 × 2 s = 50, and the bursts at 0.5, 0.75 and 1.0 s give 3 × 4 = 12. The
        // run goes on to 3 s to show that nothing is emitted past the duration, while the 10 s
        // lifetime and the pool of 200 keep any particle from being lost. At 0.3 s a frame is
        // longer than the burst interval, and the end at 2 s falls inside a frame.
        foreach (float dt in new[] { 1f / 240, 1f / 60, 1f / 7, 0.3f })
        {
            var (s, ps) = Make(p =>
            {
                p.Looping = false;
                p.Duration = 2f;
                p.RateOverTime = 25;
                p.Bursts = new[] { new ParticleBurst(0.5f, 4, cycles: 3, interval: 0.25f) };
                p.StartLifetime = 10f;
                p.MaxParticles = 200;
            });
            s.RunFor(3f, dt);
            Assert.True(ps.ParticleCount == 50 + 12, $"dt {dt}: {ps.ParticleCount}");
        }
    }

    [Fact]
    public void Looping_repeats_bursts_each_loop_and_stop_ends_emission_but_not_the_particles()
    {
        var (s, ps) = Make(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.Bursts = new[] { new ParticleBurst(0.2f, 5) };
            p.StartLifetime = 0.5f;
        });
        // A burst is seen as a rise in the count. This works because the five particles of a burst
        // at 0.2 s die at 0.7 s, well before the next at 1.2 s, so the count drops to zero in
        // between. In 3 s the bursts come at 0.2, 1.2 and 2.2.
        int bursts = 0, last = 0;
        for (int f = 0; f < 300; f++) // 3 s
        {
            s.Step(0.01f);
            if (ps.ParticleCount > last) bursts++;
            last = ps.ParticleCount;
        }
        Assert.Equal(3, bursts);

        s.Step(0.25f);                  // the burst of the fourth loop is out
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());      // its particles live on
        s.Run(10, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        s.Run(20, 0.1f);
        Assert.Equal(0, ps.ParticleCount);

        // Play starts the loop from its beginning. Had it gone on from 0.25 s, where Stop caught
        // it, this step would only reach 0.5 s and miss the burst at 0.2.
        ps.Play();
        s.Step(0.25f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_same_random_source_gives_the_same_particles()
    {
        // Builds a new scene and system on each call, so two runs share nothing but the settings
        // and the start number.
        Particle[] Run(int start)
        {
            var (s, ps) = Make(p =>
            {
                p.Shape = EmitShape.Sphere;
                p.RateOverTime = 40;
                p.StartSpeed = new FloatRange(1, 4);
                p.StartSize = new FloatRange(0.1f, 0.3f);
                p.StartLifetime = new FloatRange(0.5f, 2f);
                p.StartColorRandom = new Gradient(Color.Red, Color.Yellow);
                p.GravityModifier = 1;
                p.RenderMode = ParticleRenderMode.Mesh;
            }, start);
            s.Run(90);
            return ps.Particles.ToArray();
        }
        var a = Run(11);
        // Two empty arrays would also be equal, so this makes sure there is something to compare.
        Assert.True(a.Length > 20);
        Assert.Equal(a, Run(11));
        Assert.NotEqual(a, Run(12));
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_node_moves_and_local_ones_go_with_it()
    {
        foreach (var space in new[] { SimulationSpace.World, SimulationSpace.Local })
        {
            var (s, ps) = Make(p =>
            {
                OneShotBurst(p, 1, 5f);
                p.StartSpeed = 0;
                p.Shape = EmitShape.Point;
                p.SimulationSpace = space;
            });
            // Set before the first step, so the burst at time 0 is emitted at x = 1. The move to 5
            // comes after it, and with no start speed only the simulation space decides which of
            // the two x values is seen.
            ps.Node.Position = new Vector3(1, 0, 0);
            s.Step(0.1f);
            ps.Node.Position = new Vector3(5, 0, 0);
            s.Step(0.1f);
            var at = ps.WorldPosition(ps.Particles[0]);
            Assert.Equal(space == SimulationSpace.World ? 1f : 5f, at.X, 4);
            Assert.Equal(at, Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld));
        }
    }

    [Fact]
    public void Gravity_speed_and_the_over_life_settings_shape_each_particle()
    {
        var (s, ps) = Make(p =>
        {
            OneShotBurst(p, 8, 2f);
            p.Shape = EmitShape.Cone;
            // No radius and no angle leave the cone a single line, so all eight particles must
            // agree on the same position.
            p.Radius = 0;
            p.ConeAngle = 0;                // straight along the node's forward
            p.StartSpeed = 3f;
            p.GravityModifier = 1f;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.ColorOverLifetime = new Gradient(new Color(1, 1, 1, 1), new Color(1, 1, 1, 0));
            p.SizeOverLifetime = new FloatCurve(1, 0);
            p.StartSize = 2f;
        });
        ps.Node.Rotation = MathX.Euler(-90, 0, 0); // forward turned to point up
        s.Run(100, 0.01f);                          // 1 s of flight
        Assert.Equal(8, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            var w = ps.WorldPosition(p);
            // After 1 s this is 3 - 4.905 = -1.905. Three decimals is strict: moving by the
            // already updated velocity in 0.01 s steps would be off by about 0.05.
            Assert.Equal(3f - 9.81f / 2f, w.Y, 3);      // y = v t - g t²/2
            Assert.Equal(0f, w.X, 3);
            Assert.Equal(1f, p.Size, 2);                // half its start size at half its life
            // The colour over life multiplies the start colour: alpha is 1 × 0.5 at half life,
            // while green stays 0.5 × 1.
            Assert.Equal(0.5f, p.Color.A, 2);
            Assert.Equal(0.5f, p.Color.G, 4);
        }
    }

    [Fact]
    public void The_pool_caps_particles_and_deactivation_clears_while_reactivation_replays()
    {
        var (s, ps) = Make(p =>
        {
            OneShotBurst(p, 50, 5f);
            p.MaxParticles = 20;
        });
        // The burst asks for 50, the pool holds 20, and the surplus is dropped.
        s.Step(0.1f);
        Assert.Equal(20, ps.ParticleCount);

        // Clearing happens inside SetActive, with no step in between.
        ps.Node.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Node.SetActive(true);                    // a pooled effect shown again
        s.Step(0.1f);
        Assert.Equal(20, ps.ParticleCount);

        // PlayOnAwake counts at each activation, not just the first, so a reused effect can be
        // kept silent until Play is called.
        ps.PlayOnAwake = false;
        ps.Node.SetActive(false);
        ps.Node.SetActive(true);
        s.Step(0.1f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Copies_of_an_effect_template_play_on_their_own()
    {
        var s = new Scene { ThrowExceptions = true };
        var template = Node.CreateTemplate("Bomb");
        var fx = template.AddComponent<ParticleSystem>();
        // This system is not built by Make, so its rate has to be zeroed here for the burst to be
        // the only source.
        fx.RateOverTime = 0;
        OneShotBurst(fx, 6, 1f);
        fx.ColorOverLifetime = new Gradient(Color.White, Color.Clear);

        // The first copy ends up 0.5 + 0.6 = 1.1 s old and past its 1 s lifetime, the second only
        // 0.6 s.
        var a = Node.Instantiate(template).GetComponent<ParticleSystem>()!;
        s.Run(5, 0.1f);
        var b = Node.Instantiate(template).GetComponent<ParticleSystem>()!;
        s.Run(6, 0.1f);
        Assert.Equal(0, a.ParticleCount);              // 1.1 s old: gone
        Assert.Equal(6, b.ParticleCount);
        Assert.Equal(0, fx.ParticleCount);             // the template itself never plays
        // Each copy owns its gradient, so changing it on one does not reach the template.
        Assert.NotSame(fx.ColorOverLifetime, b.ColorOverLifetime);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems()
    {
        var (s, parent) = Make(p => OneShotBurst(p, 3, 5f));
        var child = new Node("Sparks", parent.Node).AddComponent<ParticleSystem>();
        OneShotBurst(child, 4, 5f);
        child.RateOverTime = 0;
        // Turned off after the components were added but before the first step, which is still in
        // time to keep both from starting.
        parent.PlayOnAwake = child.PlayOnAwake = false;
        s.Step(0.1f);
        Assert.False(parent.IsAlive());

        parent.Play();
        s.Step(0.1f);
        Assert.Equal((3, 4), (parent.ParticleCount, child.ParticleCount));
        // Clear takes the particles away but does not stop emission: the child is only 0.1 s into
        // its 0.5 s duration and still counts as playing.
        parent.Clear();
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(parent.IsAlive());              // the child still plays
        Assert.False(parent.IsAlive(withChildren: false));
    }
}
