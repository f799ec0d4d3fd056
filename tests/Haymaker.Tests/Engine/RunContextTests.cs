/*
 * Checks that run-wide services such as the store, settings and random numbers belong to a
 * RunContext, and that front doors like Storage.Default reach them through the active scene.
 * Values are put into a run by key or by type, or made on demand by a provider. A scene brings its
 * run with it, and a thread with no active scene has no run at all.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class RunContextTests
{
    /// <summary>
    /// Notes which store the front door gives while the scene is updating its components.
    /// </summary>
    sealed class StoreProbe : Component
    {
        public KeyValueStore? Seen;
        protected internal override void Update() => Seen = Storage.Default;
    }

    [Fact]
    public void Keys_of_different_types_keep_apart_and_a_provider_makes_its_value_once_on_first_look()
    {
        var run = new RunContext();
        var text = new RunKey<string>("text");
        var list = new RunKey<List<int>>("list");
        run.Set(text, "a");
        run.Set(list, new List<int> { 1 });
        Assert.Equal("a", run.Get(text));
        Assert.Equal(new[] { 1 }, run.Get(list));
        Assert.Null(new RunContext().Get(text));    // another run holds nothing of it

        int made = 0;
        // The value is looked up by the type argument, so Find must ask for IComparable and not
        // for string.
        run.Provide<IComparable>(() => { made++; return "made"; });
        Assert.Equal(0, made);
        Assert.Equal("made", run.Find<IComparable>());
        Assert.Equal("made", run.Find<IComparable>());
        Assert.Equal(1, made);
        run.Put<IComparable>(null);                  // forgotten: the provider makes it again
        Assert.Equal("made", run.Find<IComparable>());
        Assert.Equal(2, made);
    }

    [Fact]
    public void The_front_doors_read_the_active_scene_s_run_and_a_thread_without_a_scene_has_none()
    {
        var storeA = KeyValueStore.InMemory();
        var a = new RunContext { Store = storeA, Clock = () => new DateTime(2026, 3, 7) };
        var sceneA = new Scene("a", run: a);
        var sceneB = new Scene("b");                  // made active, with a run of its own
        Assert.NotSame(storeA, Storage.Default);
        Scene.Active = sceneA;
        Assert.Same(storeA, Storage.Default);
        Assert.Same(a.Settings, Settings.Current);
        Assert.Same(a.Random, sceneA.Random);
        Assert.NotSame(sceneA.Random, sceneB.Random);

        // Stepping a scene makes its run the one its components see for the frame, whichever was active.
        var seen = new Node("probe").AddComponent<StoreProbe>();   // joins scene A, the active one
        Scene.Active = sceneB;
        sceneA.Step(1 / 60f);
        Assert.Same(storeA, seen.Seen);
        // Step makes scene A's run current only while it works; scene B is active again
        // afterwards.
        Assert.Same(sceneB, Scene.Active);

        Exception? noStore = null;
        IHostActivity? host = null;
        bool noRun = false;
        var t = new Thread(() =>
        {
            noRun = RunContext.Current == null;
            host = HostBridge.currentActivity;
            // The exception is caught inside the thread, where an unhandled one would end the test
            // process, and is checked after Join.
            try { _ = Storage.Default; } catch (InvalidOperationException e) { noStore = e; }
        });
        t.Start();
        t.Join();
        Assert.True(noRun);
        Assert.Null(host);
        Assert.Contains("no scene is active", noStore?.Message);
        // Leaves no active scene behind on this thread.
        Scene.Active = null;
    }

    [Fact]
    public void A_store_nobody_gave_warns_once_per_run_that_it_keeps_values_in_memory_only()
    {
        using var log = Log.Capture();
        using (new TestRun())
        {
            Storage.Save();
            Storage.Save();
        }
        using (new TestRun(r => r.Store = KeyValueStore.InMemory()))
            Storage.Save();
        // Two saves in the first run give one warning. The second run was given a store, so it
        // adds none, even though that store is in memory too.
        Assert.Equal(1, log.Count("kept in memory only"));
    }
}
