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
    public void Each_thread_has_its_own_fallback_source_so_threads_drawing_at_once_keep_their_sequences()
    {
        var expected = Draws(new RandomSource(42), 20000);
        var got = new float[8][];
        var threads = new Thread[8];
        using var go = new ManualResetEventSlim();
        for (int t = 0; t < threads.Length; t++)
        {
            int k = t;
            threads[t] = new Thread(() =>
            {
                RandomSource.Shared = new RandomSource(42);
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
    public void A_thread_never_given_a_source_gets_one_of_its_own_that_differs_from_other_threads()
    {
        IRandom? a = null, b = null;
        float[]? da = null, db = null;
        var ta = new Thread(() => { a = RandomSource.Shared; da = Draws(a, 8); });
        var tb = new Thread(() => { b = RandomSource.Shared; db = Draws(b, 8); });
        ta.Start(); tb.Start(); ta.Join(); tb.Join();
        Assert.NotSame(a, b);
        Assert.NotEqual(da, db);
        Assert.Throws<ArgumentNullException>(() => RandomSource.Shared = null!);
    }

    [Fact]
    public void A_scene_s_particles_draw_from_the_scene_s_source_and_the_same_start_gives_the_same_burst()
    {
        Vector3[] Burst(int start)
        {
            var s = new Scene { ThrowExceptions = true, Random = new RandomSource(start) };
            var ps = new Node("Effect").AddComponent<ParticleSystem>();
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
        // the thread's own source moving in between changes nothing
        Draws(RandomSource.Shared, 100);
        Assert.Equal(first, Burst(9));
        Assert.NotEqual(first, Burst(10));
        Assert.Equal(20, first.Length);
    }
}
