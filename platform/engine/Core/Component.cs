using System.Collections;

namespace Haymaker.Engine;

/// <summary>
/// Behaviour attached to a node. Override the lifecycle hooks you need; the scene calls only
/// the ones a type overrides. Order for a component: Awake (when its node is first active),
/// OnEnable, Start (before its first Update), then Update / FixedUpdate / LateUpdate each frame,
/// OnDisable, OnDestroy (at the end of the frame it was destroyed in).
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public Node Node { get; internal set; } = null!;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;   // OnEnable ran and OnDisable has not yet
    internal bool startQueued;
    internal bool destroyQueued;
    internal SceneHooks hooks;

    public bool IsDestroyed { get; internal set; }

    public Scene? Scene => Node?.Scene;

    public string Name => Node.Name;

    /// <summary>Enabled flag; a disabled component gets no updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Node?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node != null && Node.Scene != null && Node.RawActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // ---------------------------------------------------------------- helpers for subclasses

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Destroys a component alone at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        if (c.Node.Scene != null) c.Node.Scene.QueueDestroy(c);
        else
        {
            c.IsDestroyed = true;
            c.Node.RemoveComponentEntry(c);
        }
    }

    public static void Destroy(Node? node) => Node.Destroy(node);

    /// <summary>Runs a timed routine owned by this component; it stops when the node goes inactive or is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = Node.Scene ?? throw new InvalidOperationException($"'{Node.Name}' is not in a scene");
        return scene.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Node.Scene?.Routines.StopAllOwnedBy(this);
}

/// <summary>Which per-frame hooks a component type overrides (found once per type).</summary>
[Flags]
internal enum SceneHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
