/*
 * Pins down the order in which a Scene calls its components and what happens to nodes when they
 * are switched off, destroyed or copied, along with scaled time and routines. Most order tests
 * read a journal: Probe writes a line for each callback into a static list that NewScene replaces,
 * so NewScene has to run before any probe is added. Frames are stepped by hand, and the journal is
 * cleared between phases so that each assertion sees just the calls of its own phase. The
 * remaining small components count fixed steps, hold references to be copied or run a given
 * action.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static because Awake and OnEnable run inside AddComponent, before a caller could hand
        /// the probe a list. While it is null, notes are dropped.
        /// </summary>
        public static List<string>? Journal;
        public string Id = "";
        void Note(string what) => Journal?.Add(Id + ":" + what);
        protected internal override void Awake() => Note("awake");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void Start() => Note("start");
        protected internal override void Update() => Note("update");
        protected internal override void LateUpdate() => Note("late");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    // Spawns a probe the first time it updates, like a level that loads during a frame.
    sealed class Spawner : Component
    {
        /// <summary>
        /// Emptied after one call, so an action runs in a single frame; it can also be set long
        /// after the component was made. Left null, the component does nothing and merely hosts
        /// routines.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void Update() { OnUpdate?.Invoke(); OnUpdate = null; }
    }

    static (Scene, List<string>) NewScene()
    {
        var s = new Scene { ThrowExceptions = true };
        var j = new List<string>();
        Probe.Journal = j;
        return (s, j);
    }

    [Fact]
    public void Awake_enable_start_then_update_and_late_in_order()
    {
        var (s, j) = NewScene();
        var n = new Node("a");
        n.AddComponent<Probe>().Id = "a";
        // Awake and OnEnable run at once (Id is set after, so they are anonymous).
        Assert.Equal(new[] { ":awake", ":enable" }, j);
        j.Clear();
        // Start waits for the first step, so by now the Id is set and shows in the line. The
        // second step below has no start line, since it runs once.
        s.Step(1 / 60f);
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, j);
        j.Clear();
        s.Step(1 / 60f);
        Assert.Equal(new[] { "a:update", "a:late" }, j);
    }

    [Fact]
    public void Component_made_mid_frame_starts_before_any_later_update()
    {
        var (s, j) = NewScene();
        var spawner = new Node("spawner").AddComponent<Spawner>();
        var later = new Node("later").AddComponent<Probe>();
        later.Id = "later";
        // Gets the start of both components over with, so that the next step's journal holds only
        // what the spawned probe changes.
        s.Step(1 / 60f);
        j.Clear();
        spawner.OnUpdate = () => { var p = new Node("fresh").AddComponent<Probe>(); p.Id = "fresh"; };
        s.Step(1 / 60f);
        // fresh starts before 'later' updates (the bus is just another later updater), and does
        // not update in the frame it was made.
        int start = j.IndexOf("fresh:start"), upd = j.IndexOf("later:update");
        Assert.True(start >= 0 && start < upd, string.Join(",", j));
        Assert.DoesNotContain("fresh:update", j);
        j.Clear();
        s.Step(1 / 60f);
        Assert.Contains("fresh:update", j);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var (s, j) = NewScene();
        var parent = new Node("p");
        var child = new Node("c", parent);
        child.AddComponent<Probe>().Id = "c";
        s.Step(0.016f);
        // Only queues the node: until the queue is processed it can still be found and is not
        // marked destroyed.
        Node.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(parent, s.Find("p"));
        j.Clear();
        // Called directly instead of through a step, so no update lines mix with the teardown. The
        // child goes with its parent, and its disable comes before its destroy.
        s.ProcessDestroyQueue();
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(s.Find("p"));
        Assert.Equal(new[] { "c:disable", "c:destroy" }, j);
        Assert.Empty(s.RootNodes);
    }

    [Fact]
    public void Activation_propagates_and_an_inactive_node_wakes_on_first_activation()
    {
        var (s, j) = NewScene();
        var root = new Node("root");
        var mid = new Node("mid", root);
        var leaf = new Node("leaf", mid);
        // Switched off before the probe is added, so the probe's Awake is held back, too, and runs
        // with OnEnable once mid is active. The leaf's own flag stays true throughout; its state
        // in the hierarchy also depends on its ancestors.
        mid.SetActive(false);
        leaf.AddComponent<Probe>().Id = "leaf";
        Assert.Empty(j);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        s.Step(0.016f);
        Assert.Empty(j);
        mid.SetActive(true);
        Assert.Equal(new[] { "leaf:awake", "leaf:enable" }, j);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal("leaf:disable", j[^1]);
        Assert.Null(s.Find("leaf"));
        Assert.NotNull(s.FindIncludingInactive("leaf"));
        // re-parenting under an active node re-activates it
        leaf.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal("leaf:enable", j[^1]);
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_inner_references()
    {
        var (s, _) = NewScene();
        var tpl = Node.CreateTemplate("Thing");
        var hand = Node.CreateTemplate("Hand", tpl);
        hand.LocalPosition = new(1, 2, 3);
        var outside = new Node("outside");
        var h = tpl.AddComponent<Holder>();
        // One reference points inside the template and one outside it. In the copy the first must
        // lead to the copy's own hand, while the second must stay on the same node.
        h.Target = hand;
        h.Outside = outside;
        h.Numbers.Add(5);
        h.Points = new List<Node> { hand, outside };
        h.Data = new HolderData { Speed = 3 };
        var mat = new Material("Coin", Color.Yellow);
        tpl.AddComponent<MeshRenderer>().Material = mat;

        var parent = new Node("parent");
        var copy = Node.Instantiate(tpl, parent);
        Assert.Equal("Thing(Clone)", copy.Name);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(copy.Find("Hand"), ch.Target);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { 5 }, ch.Numbers);
        // The field is readonly, yet the copy has a list of its own with the same 5 in it. Sharing
        // the list would let one copy change another.
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Same(copy.Find("Hand"), ch.Points![0]);
        Assert.NotSame(h.Data, ch.Data);
        Assert.Equal(3, ch.Data!.Speed);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Find("Hand")!.LocalPosition);
        // Materials are shared assets: a highlight on the coin material shows on every copy.
        Assert.Same(mat, copy.GetComponent<MeshRenderer>()!.Material);
        Assert.True(ch.Woke);
        Assert.False(h.Woke); // templates never wake
    }

    /// <summary>
    /// Its fields each stand for a different copying case: node references, a list that is never
    /// reassigned, a list of nodes and a plain data object. Woke tells whether Awake ran, which it
    /// does for the copy but not for the template.
    /// </summary>
    sealed class Holder : Component
    {
        public Node? Target, Outside;
        public readonly List<int> Numbers = new();
        public List<Node>? Points;
        public HolderData? Data;
        public bool Woke;
        protected internal override void Awake() => Woke = true;
    }

    /// <summary>
    /// Neither a node nor a component, so a copy gets an instance of its own with the same values.
    /// </summary>
    [Serializable]
    sealed class HolderData { public float Speed; }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        var (s, _) = NewScene();
        var f = new Node("f").AddComponent<FixedCounter>();
        s.Run(50, 0.02f);
        // 50 frames of 0.02 s make 1 s, thus 50 fixed steps, or 49 if rounding leaves the last one
        // just short.
        Assert.InRange(f.Count, 49, 50);
        s.Time.TimeScale = 0;
        int before = f.Count;
        double game = s.Time.GameTimeSeconds, real = s.Time.RealTime;
        s.Run(30, 0.02f);
        Assert.Equal(before, f.Count);
        Assert.Equal(game, s.Time.GameTimeSeconds);
        // Real time still grows by 30 × 0.02 = 0.6 s while game time stands exactly still.
        Assert.Equal(real + 0.6, s.Time.RealTime, 5);
        Assert.Equal(0f, s.Time.DeltaTime);
        s.Time.TimeScale = 0.5f;
        s.Run(100, 0.02f);
        // At half speed 100 × 0.02 s gives 1 s of game time, so about 50 more fixed steps.
        Assert.InRange(f.Count - before, 49, 51);
    }

    sealed class FixedCounter : Component
    {
        public int Count;
        /// <summary>
        /// Inside a fixed step DeltaTime is the fixed length, even at half speed, when a frame
        /// advances game time by only 0.01 s.
        /// </summary>
        protected internal override void FixedUpdate() { Count++; Assert.Equal(0.02f, Time.DeltaTime); }
    }

    [Fact]
    public void Routines_wait_in_game_and_real_seconds_and_stop_with_their_node()
    {
        var (s, _) = NewScene();
        var host = new Node("host").AddComponent<Spawner>();
        var marks = new List<string>();
        IEnumerator<object?> Body()
        {
            marks.Add("begin");
            yield return Wait.Seconds(0.5f);
            marks.Add("game " + s.Time.GameTimeSeconds.ToString("0.00"));
            yield return Wait.RealSeconds(0.25f);
            marks.Add("real");
            yield return null;
            marks.Add("end");
        }
        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { "begin" }, marks); // first step runs at once
        // 29 frames come to 0.483 s, just short of the wait, and the 30th reaches 0.5 s. The real
        // wait then takes 15 frames (0.25 s), and the bare yield ends on the frame after that.
        s.Run(29, 1 / 60f);
        Assert.Single(marks);
        s.Step(1 / 60f);
        Assert.Equal("game 0.50", marks[1]);
        s.Run(15, 1 / 60f);
        Assert.Equal(3, marks.Count);
        s.Step(1 / 60f);
        Assert.Equal("end", marks[^1]);
        Assert.False(r.IsRunning);

        var stopped = new List<int>();
        // Has no end of its own, so a count that stands still can only come from switching the
        // node off.
        IEnumerator<object?> Forever() { while (true) { stopped.Add(1); yield return null; } }
        host.StartRoutine(Forever());
        s.Step(0.016f);
        host.Node.SetActive(false);
        int n = stopped.Count;
        s.Run(5, 0.016f);
        Assert.Equal(n, stopped.Count);
    }
}
