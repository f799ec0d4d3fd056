/*
 * Checks which random source code gets when it asks for the shared one: inside a TestRun a thread
 * keeps one source of its own, and outside any run two reads give two different ones. Draws turns
 * a source into an array, so two sequences can be compared value by value. The last test carries
 * this over to particles, whose velocities follow the source given to the scene.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class RandomSourceTests
{
    static float[] Draws(IRandom r, int n)
    {
        var a = new float[n];
        for (int i = 0; i < n; i++) a[i] = r.NextFloat();
        return a;
    }

    [Fact]
    public void Each_run_has_its_own_source_so_runs_drawing_at_once_on_their_threads_keep_their_sequences()
    {
        // The sequence a source gives when nothing else draws from it; a single draw taken by
        // another thread would shift the values after it.
        var expected = Draws(new RandomSource(42), 20000);
        var got = new float[8][];
        var threads = new Thread[8];
        using var go = new ManualResetEventSlim();
        for (int t = 0; t < threads.Length; t++)
        {
            // The lambda would share t itself, which the loop may move on before the thread reads
            // it; k keeps each thread on its own slot.
            int k = t;
            threads[t] = new Thread(() =>
            {
                using var run = new TestRun();
                RandomSource.Shared = new RandomSource(42);
                // Waiting here, after the source is set, lets the eight threads draw at the same
                // time.
                go.Wait();
                got[k] = Draws(RandomSource.Shared, expected.Length);
            });
            threads[t].Start();
        }
        go.Set();
        foreach (var th in threads) th.Join();
        Assert.All(got, g => Assert.Equal(expected, g));
    }

    [Fact]
    public void Runs_never_given_a_source_differ_and_a_thread_outside_any_run_gets_fresh_ones()
    {
        IRandom? a = null, b = null, loose1 = null, loose2 = null;
        float[]? da = null, db = null;
        var ta = new Thread(() => { using var run = new TestRun(); a = RandomSource.Shared; da = Draws(a, 8); Assert.Same(a, RandomSource.Shared); });
        var tb = new Thread(() => { using var run = new TestRun(); b = RandomSource.Shared; db = Draws(b, 8); });
        var tc = new Thread(() => { loose1 = RandomSource.Shared; loose2 = RandomSource.Shared; });
        ta.Start(); tb.Start(); tc.Start(); ta.Join(); tb.Join(); tc.Join();
        Assert.NotSame(a, b);
        Assert.NotEqual(da, db);
        Assert.NotSame(loose1, loose2);
        Assert.NotEqual(Draws(loose1!, 8), Draws(loose2!, 8));
        using (new TestRun())
            Assert.Throws<ArgumentNullException>(() => RandomSource.Shared = null!);
    }

    [Fact]
    public void A_scene_s_particles_draw_from_the_scene_s_source_and_the_same_start_gives_the_same_burst()
    {
        Vector3[] Burst(int start)
        {
            var s = new Scene { ThrowExceptions = true, Random = new RandomSource(start) };
            var ps = new Node("Effect").AddComponent<ParticleSystem>();
            // No steady rate and no loop leave the burst of 20 at time 0 as the only particles, so
            // one step of 0.1 gives exactly 20.
            ps.RateOverTime = 0;
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.Bursts = new[] { new ParticleBurst(0, 20) };
            ps.StartSpeed = new FloatRange(1f, 4f);
            ps.Shape = EmitShape.Sphere;
            s.Step(0.1f);
            var v = new Vector3[ps.ParticleCount];
            for (int i = 0; i < v.Length; i++) v[i] = ps.Particles[i].Velocity;
            return v;
        }
        var first = Burst(9);
        // another run's source moving in between changes nothing
        using (new TestRun()) Draws(RandomSource.Shared, 100);
        Assert.Equal(first, Burst(9));
        Assert.NotEqual(first, Burst(10));
        Assert.Equal(20, first.Length);
    }
}
