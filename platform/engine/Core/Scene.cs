using System.Reflection;

namespace Haymaker.Engine;

/// <summary>
/// The scene: its root nodes, the components' lifecycle, the clock, the pointer, the routines and
/// the systems. One <see cref="Step"/> runs one frame; the window and the tests call the same one.
/// </summary>
public sealed class Scene
{
    // The one thread-local that holds anything of a run: which scene this thread is running. All
    // a run needs hangs off that scene (its RunContext), so parallel tests, each stepping their own
    // scene on their own thread, never meet, and a thread that runs no scene sees no run at all.
    // (The other thread-locals are scratch lists, pools, caches and the log, each saying why.)
    [ThreadStatic] static Scene? active;

    /// <summary>The scene that new nodes join and the static Time/Input/Screen read (per thread).</summary>
    public static Scene? Active
    {
        get => active;
        set => active = value;
    }

    public string Name { get; }

    readonly List<Node> roots = new();
    readonly Dictionary<string, List<Node>> byName = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> pendingStarts = new();
    readonly List<Component> startBatch = new();
    readonly List<object> destroyQueue = new();
    readonly List<SceneSystem> systems = new();
    readonly Dictionary<Type, SceneSystem> systemByType = new();
    readonly List<Component> enableScratch = new();
    readonly List<Component> disableScratch = new();
    readonly List<Node> nodeScratch = new();
    bool listsDirty;
    float accumulator;

    public GameTime Time { get; } = new();
    public PointerInput Pointer { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public RoutineRunner Routines { get; }

    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Called between the late updates and the end-of-frame waits; the window draws here.</summary>
    public Action<Scene>? Draw { get; set; }

    /// <summary>When set, an exception in a component hook propagates (tests); else it is logged and the frame goes on.</summary>
    public bool ThrowExceptions { get; set; }

    /// <summary>Exceptions caught in hooks and routines, most recent last (kept up to 100).</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>What lives for the run this scene belongs to: store, settings, resources, host, adverts, sound, clock, the game's data.</summary>
    public RunContext RunContext { get; }

    /// <summary>
    /// The scene's random numbers (its run's): what its particles and the game's dice draw from.
    /// Give a fixed one for a repeatable run.
    /// </summary>
    public IRandom Random
    {
        get => RunContext.Random;
        set => RunContext.Random = value;
    }

    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <param name="run">The run the scene belongs to; a new one (in-memory store and settings, no host, silent) when null.</param>
    public Scene(string name = "Scene", bool makeActive = true, RunContext? run = null)
    {
        Name = name;
        RunContext = run ?? new RunContext();
        Routines = new RoutineRunner(this);
        if (makeActive) active = this;
    }

    public IReadOnlyList<Node> RootNodes => roots;
    internal List<Node> RootList => roots;

    public int NodeCount { get; private set; }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        var previous = active;
        active = this;
        try
        {
            Time.BeginFrame(dt);
            Pointer.BeginFrame();

            accumulator += Time.ScaledFrameDelta;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (accumulator >= fixedDt - 1e-6f)
            {
                if (steps == MaxFixedStepsPerFrame) { accumulator = 0; break; }
                accumulator -= fixedDt;
                FixedStep(fixedDt);
                steps++;
            }

            RunPendingStarts();
            for (int i = 0, n = updaters.Count; i < n; i++)
            {
                var c = updaters[i];
                if (pendingStarts.Count > 0) RunPendingStarts();
                if (c.started && c.IsActiveAndEnabled)
                {
                    try { c.Update(); }
                    catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "Update"); }
                }
            }
            RunPendingStarts();
            Routines.RunUpdate();
            for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 1);

            RunPendingStarts();
            for (int i = 0, n = lateUpdaters.Count; i < n; i++)
            {
                var c = lateUpdaters[i];
                if (c.started && c.IsActiveAndEnabled)
                {
                    try { c.LateUpdate(); }
                    catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "LateUpdate"); }
                }
            }
            for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 2);

            ProcessDestroyQueue();

            Draw?.Invoke(this);

            Routines.RunEndOfFrame();
            for (int i = 0; i < systems.Count; i++) GuardSystem(systems[i], 3);
            ProcessDestroyQueue();
        }
        finally
        {
            active = previous ?? this;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    void FixedStep(float dt)
    {
        Time.InFixedStep = true;
        try
        {
            for (int i = 0, n = fixedUpdaters.Count; i < n; i++)
            {
                var c = fixedUpdaters[i];
                if (c.started && c.IsActiveAndEnabled)
                {
                    try { c.FixedUpdate(); }
                    catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "FixedUpdate"); }
                }
            }
            Routines.RunFixed();
            for (int i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                try { s.FixedStep(dt); }
                catch (Exception e) when (!ThrowExceptions) { ReportException(e, s.GetType().Name + ".FixedStep"); }
            }
            Time.AdvanceFixed();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    void GuardSystem(SceneSystem s, int phase)
    {
        try
        {
            if (phase == 1) s.Update();
            else if (phase == 2) s.LateUpdate();
            else s.EndOfFrame();
        }
        catch (Exception e) when (!ThrowExceptions)
        {
            ReportException(e, s.GetType().Name);
        }
    }

    void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.startQueued = false;
                if (c.started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
                c.started = true;
                try { c.Start(); }
                catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "Start"); }
            }
        }
        startBatch.Clear();
    }

    internal void ReportException(Exception e, Component c, string hook) =>
        ReportException(e, $"{c.GetType().Name}.{hook} on '{c.Node?.Name}'");

    internal void ReportException(Exception e, string where)
    {
        if (ThrowExceptions) throw new InvalidOperationException("exception in " + where, e);
        if (Exceptions.Count >= 100) Exceptions.RemoveAt(0);
        Exceptions.Add(e);
        Log.Error("exception in " + where + ": " + e);
    }

    // ---------------------------------------------------------------- systems

    /// <summary>The scene's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Scene = this };
        systemByType[typeof(T)] = made;
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > made.Order) at--;
        systems.Insert(at, made);
        made.Attached();
        return made;
    }

    public T? FindSystem<T>() where T : SceneSystem =>
        systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- finding

    /// <summary>First active node with this name, or null.</summary>
    public Node? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].RawActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>First node with this name, active or not.</summary>
    public Node? FindIncludingInactive(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Any component of type T on an active node (enabled or not), or null.</summary>
    public T? FindAnyActive<T>() where T : class
    {
        foreach (var kv in byType)
        {
            if (!typeof(T).IsAssignableFrom(kv.Key)) continue;
            foreach (var c in kv.Value)
                if (!c.IsDestroyed && c.Node.RawActiveInHierarchy) return c as T;
        }
        return null;
    }

    /// <summary>Every component of type T on active nodes, appended to <paramref name="into"/>.</summary>
    public void FindAllActive<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var kv in byType)
        {
            if (!typeof(T).IsAssignableFrom(kv.Key)) continue;
            foreach (var c in kv.Value)
                if (!c.IsDestroyed && (includeInactive || c.Node.RawActiveInHierarchy)) into.Add((T)(object)c);
        }
    }

    // ---------------------------------------------------------------- node bookkeeping

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);

    internal void OnNodeAttached(Node n)
    {
        NodeCount++;
        if (!byName.TryGetValue(n.Name, out var list)) byName[n.Name] = list = new List<Node>(1);
        list.Add(n);
    }

    internal void OnNodeRenamed(Node n, string oldName, string newName)
    {
        if (byName.TryGetValue(oldName, out var list)) list.Remove(n);
        if (!byName.TryGetValue(newName, out var nl)) byName[newName] = nl = new List<Node>(1);
        nl.Add(n);
    }

    void OnNodeDetached(Node n)
    {
        NodeCount--;
        if (byName.TryGetValue(n.Name, out var list))
        {
            list.Remove(n);
            if (list.Count == 0) byName.Remove(n.Name);
        }
    }

    // ---------------------------------------------------------------- components

    static readonly Dictionary<Type, SceneHooks> hookCache = new();

    static SceneHooks HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            h = SceneHooks.None;
            if (Overrides(t, "Update")) h |= SceneHooks.Update;
            if (Overrides(t, "FixedUpdate")) h |= SceneHooks.FixedUpdate;
            if (Overrides(t, "LateUpdate")) h |= SceneHooks.LateUpdate;
            hookCache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.Node.RawActiveInHierarchy) WakeAndEnable(c);
    }

    void Register(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
        list.Add(c);
        c.hooks = HooksOf(t);
        if ((c.hooks & SceneHooks.Update) != 0) updaters.Add(c);
        if ((c.hooks & SceneHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.hooks & SceneHooks.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "Awake"); }
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.Node.RawActiveInHierarchy)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "OnEnable"); }
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    void DisableCall(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "OnDisable"); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Node.RawActiveInHierarchy) return;
        if (c.Enabled) WakeAndEnable(c);
        else DisableCall(c);
    }

    internal void ChangeActivation(Node node, bool now)
    {
        enableScratch.Clear();
        disableScratch.Clear();
        node.ApplyActivation(now, enableScratch, disableScratch);
        // Copy out: hooks may change activation again. The copies are reused, so showing and hiding
        // nodes every frame allocates nothing.
        var list = RentActivationList();
        list.AddRange(now ? enableScratch : disableScratch);
        try
        {
            if (now)
            {
                foreach (var c in list)
                    if (c.Node.RawActiveInHierarchy) WakeAndEnable(c);
            }
            else
            {
                foreach (var c in list)
                {
                    DisableCall(c);
                    Routines.StopAllOwnedBy(c);
                }
            }
        }
        finally
        {
            list.Clear();
            activationLists.Push(list);
        }
    }

    readonly Stack<List<Component>> activationLists = new();

    List<Component> RentActivationList() => activationLists.Count > 0 ? activationLists.Pop() : new List<Component>();

    // ---------------------------------------------------------------- instantiate

    public Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false)
    {
        if (template.IsDestroyed) throw new ArgumentException("cannot copy a destroyed node");
        if (parent != null && parent.Scene != this) throw new ArgumentException("parent is not in this scene");
        var root = NodeCloner.Clone(template, this, parent);
        if (worldPositionStays && template.Scene != null)
            root.SetWorldPose(template.Position, template.Rotation);
        root.InitActivation();
        parent?.watcher?.ChildrenChanged();
        root.watcher?.ParentChanged(worldPositionStays && template.Scene != null);

        nodeScratch.Clear();
        nodeScratch.Add(root);
        root.GetDescendants(nodeScratch);
        var nodes = nodeScratch.ToArray();
        nodeScratch.Clear();
        foreach (var n in nodes)
        {
            OnNodeAttached(n);
            foreach (var c in n.components) Register(c);
        }
        foreach (var n in nodes)
        {
            if (!n.RawActiveInHierarchy) continue;
            // Copy: Awake may add components.
            var comps = n.components.ToArray();
            foreach (var c in comps)
                if (n.RawActiveInHierarchy) WakeAndEnable(c);
        }
        return root;
    }

    // ---------------------------------------------------------------- destroy

    internal void QueueDestroy(Node n)
    {
        if (n.DestroyQueued) return;
        n.DestroyQueued = true;
        destroyQueue.Add(n);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyQueued) return;
        c.destroyQueued = true;
        destroyQueue.Add(c);
    }

    /// <summary>Carries out the destroys queued so far (the frame does this after the late updates).</summary>
    public void ProcessDestroyQueue()
    {
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is Node n) DestroyNow(n);
                else if (o is Component c) DestroyNow(c);
            }
        }
        if (listsDirty) Compact();
    }

    void DestroyNow(Node n)
    {
        if (n.IsDestroyed || n.Scene != this) return;
        nodeScratch.Clear();
        nodeScratch.Add(n);
        n.GetDescendants(nodeScratch);
        var nodes = nodeScratch.ToArray();
        nodeScratch.Clear();
        foreach (var x in nodes)
            foreach (var c in x.components) DisableCall(c);
        foreach (var x in nodes)
            foreach (var c in x.components.ToArray()) Retire(c);
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].NodeDestroyed(n); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, systems[i].GetType().Name + ".NodeDestroyed"); }
        }
        n.DetachFromScene();
        foreach (var x in nodes) OnNodeDetached(x);
        n.MarkDestroyedTree();
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableCall(c);
        Retire(c);
        c.Node.RemoveComponentEntry(c);
    }

    void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAllOwnedBy(c);
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "OnDestroy"); }
        }
        c.IsDestroyed = true;
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
        if (c.hooks != SceneHooks.None) listsDirty = true;
    }

    static readonly Predicate<Component> isDead = c => c.IsDestroyed;

    void Compact()
    {
        updaters.RemoveAll(isDead);
        fixedUpdaters.RemoveAll(isDead);
        lateUpdaters.RemoveAll(isDead);
        listsDirty = false;
    }

    // ---------------------------------------------------------------- quit

    /// <summary>Asks the program to end after this frame (the window closes).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit hook: every live component hears OnApplicationQuit, then systems shut down.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        var all = new List<Component>();
        foreach (var kv in byType) all.AddRange(kv.Value);
        foreach (var c in all)
        {
            if (c.IsDestroyed) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, c, "OnApplicationQuit"); }
        }
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) when (!ThrowExceptions) { ReportException(e, s.GetType().Name + ".Shutdown"); }
        }
    }
}
