/*
 * Follows pooled copies through their life: made from in-memory templates, handed out by Create,
 * given back by Recycle and reused oldest first from one list per path. Each pooled copy carries a
 * tag component whose name is its path, and Recycle uses it to find the list. The constructor
 * installs the loader and the templates before any copy is made. The test framework constructs the
 * class anew for each test, so scene, templates and load counts start fresh.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Framework;

public class ObjectPoolTests
{
    const string Track = "Prefabs/Pools/Track";
    const string Effect = "Prefabs/Effects/Bomb";

    // In-memory templates served through the data manager's loader; loads are counted per path.
    [ThreadStatic] static Dictionary<string, object>? resources;
    /// <summary>
    /// Both dictionaries are per thread and are filled in the constructor, because an initializer
    /// on a ThreadStatic field runs on one thread only. On a thread that never set them, the loader
    /// counts nothing and returns null.
    /// </summary>
    [ThreadStatic] static Dictionary<string, int>? loads;

    /// <summary>
    /// Field initializers run before the constructor body, so the scene already exists when the
    /// pool and the parent node are created.
    /// </summary>
    readonly Scene scene = new() { ThrowExceptions = true };
    readonly ObjectPool pool;
    readonly Node parent;

    public ObjectPoolTests()
    {
        GameDataManager.ResourceLoad = LoadForTests;
        resources = new() { [Track] = Template("Track"), [Effect] = Template("Bomb") };
        loads = new();
        pool = ObjectPool.Instance;
        parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0) };
    }


    static object? LoadForTests(string path)
    {
        // Counted before the lookup, so a request for a missing path counts as a load too.
        if (loads != null) loads[path] = loads.GetValueOrDefault(path) + 1;
        return resources != null && resources.TryGetValue(path, out var r) ? r : null;
    }

    // A root with two children, one of which has a child of its own.
    static Node Template(string name)
    {
        var root = Node.CreateTemplate(name);
        // The offset shows whether a copy keeps the template's local place: under the parent at
        // (10, 0, 0) it has to appear at (10, 1, 0).
        root.LocalPosition = new Vector3(0, 1, 0);
        var a = Node.CreateTemplate("a", root);
        Node.CreateTemplate("b", root);
        Node.CreateTemplate("grand", a);
        return root;
    }

    int Loads(string path) => loads!.GetValueOrDefault(path);

    [Fact]
    public void PoolInit_parks_copies_that_Create_hands_out_oldest_first_then_makes_new_ones()
    {
        pool.PoolInit(Track, 30, parent, true);
        // A snapshot, since Create takes entries out of the live list while the loop below
        // compares against the original order.
        var idle = pool.pools[Track].ToArray();
        Assert.Equal(30, idle.Length);
        Assert.Equal(30, idle.Distinct().Count());
        Assert.All(idle, n => Assert.False(n.ActiveSelf));
        Assert.All(idle, n => Assert.Same(parent, n.Parent));
        Assert.All(idle, n => Assert.Equal(Track, n.GetComponent<tag>()!.name));
        // Taken as a baseline, so the test doesn't depend on how many loads PoolInit needs. What
        // matters is that the 30 reuses add none and the next copy adds one.
        int loadsAfterInit = Loads(Track);

        var other = new Node("other");
        for (int i = 0; i < 30; i++)
        {
            var got = pool.Create(Track, other);
            Assert.Same(idle[i], got);
            Assert.True(got!.ActiveSelf);
            Assert.Same(other, got.Parent);
        }
        Assert.Equal(loadsAfterInit, Loads(Track));
        Assert.Empty(pool.pools[Track]);

        var fresh = pool.Create(Track, other)!;
        Assert.DoesNotContain(fresh, idle);
        Assert.Equal(loadsAfterInit + 1, Loads(Track));
        Assert.Empty(pool.pools[Track]); // a fresh copy leaves the list as it is

        // A second registration of the path is refused: nothing is pre-made again.
        using var log = Log.Capture();
        pool.PoolInit(Track, 5, parent, true);
        Assert.Empty(pool.pools[Track]);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_first_Create_registers_the_path_and_a_recycled_copy_is_reused_in_its_world_place()
    {
        Assert.False(pool.pools.ContainsKey(Effect));
        var first = pool.Create(Effect, parent)!;
        Assert.Equal("Bomb(Clone)", first.Name);
        Assert.Equal(new Vector3(10, 1, 0), first.Position); // the template's local place under the parent
        Assert.Empty(pool.pools[Effect]);

        // The second argument switches the object off, the third destroys it instead of keeping
        // it. Here it is hidden and kept.
        pool.Recycle(first, true, false);
        Assert.False(first.ActiveSelf);
        var elsewhere = new Node("elsewhere") { LocalPosition = new Vector3(0, 0, 5) };
        // Keeping the world place (10, 1, 0) under a parent at (0, 0, 5) means the local place
        // becomes (10, 1, -5).
        Assert.Same(first, pool.Create(Effect, elsewhere));
        Assert.True(first.ActiveSelf);
        Assert.Same(elsewhere, first.Parent);
        Assert.Equal(new Vector3(10, 1, 0), first.Position); // re-parented keeping its world place
        Assert.Equal(1, Loads(Effect));
    }

    [Fact]
    public void A_copy_recycled_twice_comes_back_once()
    {
        var obj = pool.Create(Effect, parent)!;
        pool.RecycleList(new List<Node> { obj, obj }, true, false);
        Assert.Equal(2, pool.pools[Effect].Count);

        // Recycling doesn't filter doubles, so the list holds the same node twice. Create has to
        // clear out both entries when it hands the node over; otherwise the next caller would get
        // a node that is already in use.
        Assert.Same(obj, pool.Create(Effect, parent));
        Assert.Empty(pool.pools[Effect]);
        var second = pool.Create(Effect, parent);
        Assert.NotNull(second);
        Assert.NotSame(obj, second);
    }

    [Fact]
    public void Recycling_without_hiding_shrinks_the_root_and_its_direct_children_only()
    {
        var obj = pool.Create(Effect, parent)!;
        pool.Recycle(obj, false, false);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.LocalScale);
        Assert.Equal(Vector3.Zero, obj.Find("a")!.LocalScale);
        Assert.Equal(Vector3.Zero, obj.Find("b")!.LocalScale);
        // The grandchild keeps its own scale of one, but the zero scale of its ancestors still
        // shrinks it to nothing on screen.
        Assert.Equal(Vector3.One, obj.Find("a/grand")!.LocalScale);
        Assert.Same(obj, Assert.Single(pool.pools[Effect]));

        // Taken out again it keeps the zero scale: callers set what they need.
        Assert.Same(obj, pool.Create(Effect, parent));
        Assert.Equal(Vector3.Zero, obj.LocalScale);
    }

    [Fact]
    public void Recycle_destroys_unpooled_or_condemned_objects_and_leaves_unregistered_ones_alone()
    {
        var normal = pool.CreateNormal(Effect, parent)!;
        Assert.Null(normal.GetComponent<tag>());
        Assert.False(pool.pools.ContainsKey(Effect));
        // Without a tag there is no path to return to, so the object is destroyed although the
        // third argument is false.
        pool.Recycle(normal, true, false);

        var condemned = pool.Create(Effect, parent)!;
        pool.Recycle(condemned, true, true);

        var stray = pool.Create(Effect, parent)!;
        // The path in the tag decides where a copy goes. With no list registered under the new
        // name, Recycle neither hides nor destroys it.
        stray.GetComponent<tag>()!.name = "Prefabs/Nowhere";
        pool.Recycle(stray, true, false);

        // Destruction is deferred, so IsDestroyed can be checked only after the queue has run.
        scene.ProcessDestroyQueue();
        Assert.True(normal.IsDestroyed);
        Assert.True(condemned.IsDestroyed);
        Assert.False(stray.IsDestroyed);
        Assert.True(stray.ActiveSelf);
        Assert.Empty(pool.pools[Effect]);
        pool.Recycle(normal, true, false); // already gone: nothing happens
        pool.Recycle(null, true, false);
    }

    [Theory]
    [InlineData("Prefabs/Missing", false)]
    [InlineData("Configs/NotAPrefab", true)]
    public void A_path_without_a_template_gives_nothing_logs_once_and_stays_unregistered(string path, bool textThere)
    {
        if (textThere) resources![path] = "some text";
        // The loader now finds something, but it is a string and not a node. That skips the "not
        // found" message while the failed-prefab message still appears.
        using var log = Log.Capture();
        Assert.Null(pool.Create(path, parent));
        Assert.Null(pool.CreateNormal(path, parent));
        Assert.False(pool.pools.ContainsKey(path));
        // Two calls were made, Create and CreateNormal, and each logs the message once.
        Assert.Equal(2, log.Count(path + "预设读取失败"));
        Assert.Equal(textThere ? 0 : 2, log.Count("找不到res：" + path));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_idle_copy_destroyed_at_the_front_of_its_list_drops_the_whole_path()
    {
        pool.PoolInit(Track, 3, parent, true);
        var idle = pool.pools[Track].ToArray();
        Node.Destroy(idle[0]);
        scene.ProcessDestroyQueue();

        // Create meets the destroyed node at the front, drops the path with its two live copies
        // and makes a new one. That registers the path again with an empty list, so the Recycle
        // below has somewhere to put the copy.
        var got = pool.Create(Track, parent)!;
        Assert.DoesNotContain(got, idle); // the other idle copies were dropped with the key
        Assert.Empty(pool.pools[Track]);
        pool.Recycle(got, true, false);
        Assert.Same(got, pool.Create(Track, parent));
        Assert.False(idle[1].IsDestroyed); // dropped, not destroyed
    }
}
