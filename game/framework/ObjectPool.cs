using System.Numerics;
using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Makes scene objects from templates by resource path and keeps the ones handed back, so the
/// next request for a path reuses an idle copy. Idle copies stay in the scene, hidden or shrunk
/// to zero scale, under whatever parent they last had.
/// </summary>
public class ObjectPool : SingletonMono<ObjectPool>
{
    /// <summary>Idle instances per registered path, oldest first. A path may be registered with none idle.</summary>
    public Dictionary<string, List<Node>> pools = new();

    /// <summary>Registers <paramref name="_name"/> and parks <paramref name="_num"/> fresh copies in its list.</summary>
    public void PoolInit(string _name, int _num, Node? _parent, bool _hide)
    {
        if (pools.ContainsKey(_name))
        {
            Log.Error("pool path already registered, not pre-made again: " + _name);
            return;
        }
        pools[_name] = new List<Node>();
        var made = new List<Node>(Math.Max(_num, 0));
        for (int i = 0; i < _num; i++)
        {
            var obj = Create(_name, _parent);
            if (obj == null) break; // the template is missing; Create has said so
            obj.SetActive(true);
            made.Add(obj);
        }
        for (int i = 0; i < made.Count; i++) Recycle(made[i], _hide, false);
    }

    /// <summary>An active instance of the path (an idle one when there is one), or null when the template cannot be loaded.</summary>
    public Node? Create(string _name, Node? _parent)
    {
        while (pools.TryGetValue(_name, out var list))
        {
            if (list.Count == 0)
                return MakeTagged(_name, _parent);

            var first = list[0];
            if (first != null && !first.IsDestroyed)
            {
                first.SetParent(_parent, true);
                list.RemoveAt(0);
                // A copy recycled twice stands in the list twice; it leaves it whole.
                for (int i = list.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(list[i], first)) list.RemoveAt(i);
                first.SetActive(true);
                return first;
            }

            // Destroyed while idle: drop the path and build it anew.
            pools.Remove(_name);
        }

        var made = MakeTagged(_name, _parent);
        if (made != null) pools[_name] = new List<Node>();
        return made;
    }

    /// <summary>A new copy that the pool does not track (recycling it destroys it), or null when the template cannot be loaded.</summary>
    public Node? CreateNormal(string _name, Node? _parent)
    {
        var template = LoadTemplate(_name);
        return template == null ? null : Copy(template, _parent);
    }

    /// <summary>
    /// Hands an instance back: parked in its path's list (deactivated with <paramref name="_hide"/>,
    /// else shrunk to zero scale with its direct children), or destroyed when it has no pool
    /// marker or <paramref name="_isDestory"/> is set. An instance of an unregistered path is left as it is.
    /// </summary>
    public void Recycle(Node? _obj, bool _hide = true, bool _isDestory = false)
    {
        if (_obj == null || _obj.IsDestroyed) return;
        var marker = _obj.GetComponent<tag>();
        if (marker == null || _isDestory)
        {
            Node.Destroy(_obj);
            return;
        }
        if (!pools.TryGetValue(marker.name, out var list)) return;
        list.Add(_obj);
        if (_hide)
        {
            _obj.SetActive(false);
        }
        else
        {
            _obj.LocalScale = Vector3.Zero;
            for (int i = 0; i < _obj.ChildCount; i++) _obj.GetChild(i).LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Recycles each element in order; the list itself is left as it is.</summary>
    public void RecycleList(List<Node>? _objs, bool _hide = true, bool _isDestory = false)
    {
        if (_objs == null) return;
        for (int i = 0; i < _objs.Count; i++) Recycle(_objs[i], _hide, _isDestory);
    }

    Node? MakeTagged(string name, Node? parent)
    {
        var template = LoadTemplate(name);
        if (template == null) return null;
        var copy = Copy(template, parent);
        copy.AddComponent<tag>().name = name;
        return copy;
    }

    // Only a node counts as a template; anything else at the path is as good as missing.
    static Node? LoadTemplate(string name)
    {
        var template = GameResources.Load(name) as Node;
        if (template == null || template.IsDestroyed)
        {
            Log.Info(name + "预设读取失败");
            return null;
        }
        return template;
    }

    Node Copy(Node template, Node? parent)
    {
        var scene = parent?.Scene ?? Scene ?? Scene.Active ?? throw new InvalidOperationException("no scene to make objects in");
        return scene.Instantiate(template, parent);
    }
}
