using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A scene node: name, parent, ordered children, activation, layer, tag, a local transform and
/// the components that carry behaviour. A node either lives in a scene or is a detached template
/// (a loaded prefab) that only serves as the source of copies.
/// </summary>
public sealed class Node
{
    string name;
    Node? parent;
    readonly List<Node> children = new();
    internal readonly List<Component> components = new();

    // The component told of placement and hierarchy changes (a UI rectangle), if any.
    internal INodeWatcher? watcher;

    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World pose cache. Invariant: a dirty node has only dirty descendants.
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    /// <summary>The scene this node lives in; null for templates and destroyed nodes.</summary>
    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued;

    /// <summary>Survives scene changes (the singleton holder).</summary>
    public bool Persistent { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Makes a node in the active scene, as a root, active.</summary>
    public Node(string name = "Node") : this(name, Scene.Active ?? throw new InvalidOperationException("no active scene to create '" + name + "' in"), null) { }

    /// <summary>Makes a node in the active scene under <paramref name="parent"/> (local placement zero).</summary>
    public Node(string name, Node? parent) : this(name, parent?.Scene ?? Scene.Active ?? throw new InvalidOperationException("no active scene"), parent) { }

    Node(string name, Scene? scene, Node? parent)
    {
        this.name = name;
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
            Scene = parent.Scene;
            activeInHierarchy = parent.activeInHierarchy;
            Scene?.OnNodeAttached(this);
            parent.watcher?.ChildrenChanged();
        }
        else if (scene != null)
        {
            Scene = scene;
            activeInHierarchy = true;
            scene.AddRoot(this);
            scene.OnNodeAttached(this);
        }
    }

    /// <summary>A detached template node (not in any scene): prefab loaders build these.</summary>
    public static Node CreateTemplate(string name, Node? parent = null)
    {
        if (parent != null && parent.Scene != null) throw new InvalidOperationException("a template's parent must be a template");
        return new Node(name, null, parent);
    }

    public bool IsTemplate => Scene == null && !IsDestroyed;

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            Scene?.OnNodeRenamed(this, name, value);
            name = value;
        }
    }

    public override string ToString() => name;

    // ---------------------------------------------------------------- hierarchy

    public Node? Parent => parent;

    public Node Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    public int ChildCount => children.Count;

    public Node GetChild(int index) => children[index];

    /// <summary>Children in order. Do not change the list while walking it.</summary>
    public IReadOnlyList<Node> Children => children;

    public int SiblingIndex
    {
        get
        {
            var list = parent != null ? parent.children : Scene?.RootList;
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = parent != null ? parent.children : Scene?.RootList;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            parent?.watcher?.ChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the node under <paramref name="newParent"/> (null: a scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, else the local one.
    /// </summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.IsChildOf(this)) throw new InvalidOperationException($"'{newParent.name}' is inside '{name}'");
            if (newParent.Scene != Scene) throw new InvalidOperationException("nodes of different scenes (or a template and a scene node) cannot be joined");
        }

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);

        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Scene?.AddRoot(this);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            SetWorldPose(wp, wr);
        }
        MarkDirty();
        oldParent?.watcher?.ChildrenChanged();
        parent?.watcher?.ChildrenChanged();
        watcher?.ParentChanged(worldPositionStays);
        UpdateActiveInHierarchy();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by a path of names ("Arm/Hand"), inactive ones included.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Node? next = null;
                foreach (var c in cur.children)
                    if (part.SequenceEqual(c.name)) { next = c; break; }
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>First descendant (depth first, hierarchy order) with this name.</summary>
    public Node? FindDeep(string childName, bool includeInactive = true)
    {
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            if (c.name == childName) return c;
            var r = c.FindDeep(childName, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Appends this node's descendants in hierarchy order (not the node itself).</summary>
    public void GetDescendants(List<Node> into, bool includeInactive = true)
    {
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeInHierarchy) continue;
            into.Add(c);
            c.GetDescendants(into, includeInactive);
        }
    }

    /// <summary>Path from the root, for messages ("Level/Arena_2/Cask").</summary>
    public string Path => parent == null ? name : parent.Path + "/" + name;

    // ---------------------------------------------------------------- activation and layer

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active. A template counts as active when its chain is.</summary>
    public bool ActiveInHierarchy => Scene != null ? activeInHierarchy : ComputeActiveChain();

    bool ComputeActiveChain()
    {
        for (var n = this; n != null; n = n.parent)
            if (!n.activeSelf) return false;
        return !IsDestroyed;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    void UpdateActiveInHierarchy()
    {
        if (Scene == null) return;
        bool now = activeSelf && (parent == null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        Scene.ChangeActivation(this, now);
    }

    // Walks the subtree whose effective activation changes; called by the scene.
    internal void ApplyActivation(bool now, List<Component> toEnable, List<Component> toDisable)
    {
        if (activeInHierarchy == now) return;
        activeInHierarchy = now;
        foreach (var c in components) (now ? toEnable : toDisable).Add(c);
        foreach (var ch in children)
            if (ch.activeSelf) ch.ApplyActivation(now, toEnable, toDisable);
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == (value & 31)) return;
            layer = value & 31;
            Interlocked.Increment(ref layerChanges);
        }
    }

    static int layerChanges;

    /// <summary>Bumped by every change of any node's layer (anywhere), so a watcher knows when to look again.</summary>
    internal static int LayerChanges => Volatile.Read(ref layerChanges);

    /// <summary>Sets the layer of this node and all its descendants.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in children) c.SetLayerRecursively(value);
    }

    public bool CompareTag(string t) => Tag == t;

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); watcher?.LocalPlacementChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); watcher?.LocalPlacementChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); watcher?.LocalPlacementChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    /// <summary>Sets world position and rotation together (one dirty mark).</summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
        watcher?.LocalPlacementChanged();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about local axes (or world ones).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, worldUp);
    }

    /// <summary>
    /// Bumped each time the world pose goes stale (a clean node is moved, or a parent is): read it
    /// after reading the pose, and an unchanged number means an unchanged pose, without working it out.
    /// </summary>
    internal uint PoseVersion;

    /// <summary>The pose version for the platform's renderer, which passes over scenery that has not moved.</summary>
    public uint PoseStamp => PoseVersion;

    // The body riding on this node, told when the pose goes stale so the physics step can leave
    // sleeping bodies alone without asking every one of them each step.
    internal Rigidbody? poseBody;

    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        PoseVersion++;
        poseBody?.PoseStale();
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null)
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        else
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        dirty = false;
    }

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Node = this;
        components.Add(c);
        if (c is INodeWatcher w) watcher ??= w;
        Scene?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>This node's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This node's component or the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponentEntry(Component c)
    {
        components.Remove(c);
        if (ReferenceEquals(watcher, c)) watcher = null;
    }

    // ---------------------------------------------------------------- life

    /// <summary>Destroys the node at the end of the frame (at once for a template).</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        if (node.Scene != null) node.Scene.QueueDestroy(node);
        else node.DetachTemplate();
    }

    /// <summary>Copies <paramref name="template"/> (a template or a scene node) into the scene.</summary>
    public static Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false) =>
        (parent?.Scene ?? Scene.Active ?? throw new InvalidOperationException("no active scene")).Instantiate(template, parent, worldPositionStays);

    public static Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var n = Instantiate(template, parent);
        n.SetWorldPose(position, rotation);
        return n;
    }

    void DetachTemplate()
    {
        var oldParent = parent;
        parent?.children.Remove(this);
        parent = null;
        oldParent?.watcher?.ChildrenChanged();
        MarkDestroyedTree();
    }

    // Called by the scene when a queued destroy is carried out.
    internal void DetachFromScene()
    {
        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = null;
        oldParent?.watcher?.ChildrenChanged();
    }

    internal void MarkDestroyedTree()
    {
        foreach (var c in children) c.MarkDestroyedTree();
        IsDestroyed = true;
        activeInHierarchy = false;
        Scene = null;
    }

    // Builds a node of a scene without the public constructor's checks (instantiation).
    internal static Node CreateRaw(string name, Scene? scene, Node? parent, bool activeSelf)
    {
        var n = new Node(name, null, null) { activeSelf = activeSelf };
        if (parent != null)
        {
            n.parent = parent;
            parent.children.Add(n);
        }
        n.Scene = scene;
        return n;
    }

    internal void AttachRawRoot(Scene scene)
    {
        Scene = scene;
        scene.AddRoot(this);
    }

    internal void CopyPlacementFrom(Node src)
    {
        layer = src.layer;
        Tag = src.Tag;
        Persistent = src.Persistent;
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        dirty = true;
    }

    // Activation flags of a freshly instantiated tree, set before any component wakes.
    internal void InitActivation()
    {
        activeInHierarchy = Scene != null && activeSelf && (parent == null || parent.activeInHierarchy);
        foreach (var c in children) c.InitActivation();
    }

    internal bool RawActiveInHierarchy => activeInHierarchy;
}
