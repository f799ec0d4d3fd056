/*
 * Copies a node tree in two passes that share one map from each original to its copy. The first
 * pass walks the tree, creating nodes and bare components and recording every pair in the map. The
 * second pass fills the saved fields of those components, so a reference to any copied node or
 * component can be looked up whatever its place in the tree. Values are copied recursively by
 * runtime type, and the reflected field lists are cached per type for the whole process.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Haymaker.Engine;

/// <summary>
/// Deep copy of a node tree with its components. Saved fields (public ones and those marked
/// <see cref="SerializeFieldAttribute"/>) are copied; references to nodes and components inside the
/// copied tree point at their copies, references outside it stay as they are. Lists, arrays and
/// [Serializable] data classes are copied; other objects (materials, meshes, clips) are shared assets.
/// </summary>
public static class NodeCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The saved fields of a type, base types included (cached).</summary>
    public static FieldInfo[] SavedFields(Type t)
    {
        // A Dictionary can't be read while another thread writes to it, so lookups take the lock
        // too. Callers receive the cached array itself and must not change it.
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection on a derived type leaves out private fields of its bases, so each level
            // is asked for its own. Stopping at Component leaves its state to CloneNode, which
            // sets Node and Enabled by hand.
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Backing fields of auto-properties carry this attribute, so auto-properties
                    // are not saved.
                    if (fi.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                    if (fi.IsDefined(typeof(NonSerializedFieldAttribute)) || fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    internal static Node Clone(Node template, Scene scene, Node? parent) => Clone(template, scene, parent, "(Clone)");

    /// <summary>Copies a template into another template (a nested prefab): no scene, the root keeps its name.</summary>
    internal static Node CloneTemplate(Node template, Node? parent)
    {
        if (parent != null && !parent.IsTemplate) throw new InvalidOperationException("a template's parent must be a template");
        return Clone(template, null, parent, "");
    }

    static Node Clone(Node template, Scene? scene, Node? parent, string rootSuffix)
    {
        // Keys are compared by identity, so two distinct data objects that are Equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneNode(template, scene, parent, map, pairs, rootSuffix, isRoot: true);
        if (parent == null && scene != null) root.AttachRawRoot(scene);
        // Must follow the whole walk: a root component may refer to a grandchild, which is in the
        // map only once CloneNode has returned.
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        return root;
    }

    static Node CloneNode(Node src, Scene? scene, Node? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, string rootSuffix, bool isRoot)
    {
        // Only the top node takes the suffix: "Tree" becomes "Tree(Clone)" while its child "Leaf"
        // stays "Leaf".
        var name = isRoot ? src.Name + rootSuffix : src.Name;
        var n = Node.CreateRaw(name, scene, parent, src.ActiveSelf);
        n.CopyPlacementFrom(src);
        map[src] = n;
        foreach (var c in src.components)
        {
            // A skipped component gets no map entry, so a copied field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Node = n;
            copy.Enabled = c.Enabled;
            n.components.Add(copy);
            // The first watcher in component order is kept; later ones don't replace it.
            if (copy is INodeWatcher w) n.watcher ??= w;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.Children)
        {
            if (ch.IsDestroyed || ch.DestroyQueued) continue;
            CloneNode(ch, scene, n, map, pairs, rootSuffix, isRoot: false);
        }
        return n;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in SavedFields(src.GetType()))
        {
            var v = f.GetValue(src);
            if (f.IsInitOnly)
            {
                // A readonly list keeps its own instance; refill it.
                if (v is IList from && f.GetValue(dst) is IList to && !to.IsFixedSize && !ReferenceEquals(from, to))
                {
                    to.Clear();
                    foreach (var e in from) to.Add(CopyValue(e, map));
                }
                continue;
            }
            f.SetValue(dst, CopyValue(v, map));
        }
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case Node or Component: return map.TryGetValue(v, out var m) ? m : v;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        // Matches List<T> exactly; a class derived from it falls through to the checks below.
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // the constructor without arguments: the one reflection makes no invoke stub for, per list type
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var e in list) copy.Add(CopyValue(e, map));
            return copy;
        }
        if (v is IDictionary dict && t.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            // Keys are reused as they are; only values are copied and remapped.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map);
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t))
        {
            // An object reached twice yields one shared copy.
            if (map.TryGetValue(v, out var done)) return done;
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            var ctor = t.GetConstructor(Type.EmptyTypes);
            // Running the public parameterless constructor gives unsaved fields their initial
            // values; without one they stay zeroed.
            if (ctor != null) copy = ctor.Invoke(null);
            // Recorded before its fields are copied, so an object that refers back to itself finds
            // this copy instead of recursing forever.
            map[v] = copy;
            foreach (var f in SavedFields(t))
            {
                if (f.IsInitOnly) continue;
                f.SetValue(copy, CopyValue(f.GetValue(v), map));
            }
            return copy;
        }
        return v; // a shared asset
    }
}
