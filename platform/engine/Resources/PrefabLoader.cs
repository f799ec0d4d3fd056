/*
 * Turns the JSON of one prefab into a finished node tree for ResourceLibrary, which calls Load
 * while holding its lock and caches the result. Build walks the JSON recursively, creating nodes
 * with their placement and components and noting each one in a list. Fill then goes through that
 * list in the same order, writing component fields and after them the overrides. All steps share
 * one reader, whose current position (node path, component, field) must be moved before a value is
 * read, because failures are raised through it. A failure in either pass ends the whole load with
 * an exception; no partial tree is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// Builds a detached template node tree from a prefab file (the format is described in
/// content/README.md). Two passes: first every node, component and nested prefab is made, then
/// fields are set, so references to nodes and components anywhere in the prefab resolve.
/// </summary>
internal sealed class PrefabLoader
{
    /// <summary>
    /// Both sets compare by exact case, so "Position" is refused. A new key must be added here as
    /// well as to the code that reads it, or CheckKeys rejects the file.
    /// </summary>
    static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
        { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "prefab", "overrides" };
    static readonly HashSet<string> componentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    readonly ResourceLibrary library;
    readonly ContentReader reader;
    /// <summary>
    /// Holds one entry per node object written in this file. Nodes that arrive inside a nested
    /// prefab's clone get none, since the library filled them when it loaded that prefab.
    /// </summary>
    readonly List<Built> built = new();

    // What pass one made for one node object of the file, for pass two to fill.
    sealed class Built
    {
        /// <summary>
        /// A view into the caller's JsonDocument, so that document must stay undisposed until pass
        /// two has finished.
        /// </summary>
        public required JsonElement Json;
        public required Node Node;
        /// <summary>
        /// Each component is kept with its own JSON because a cloned node may already carry others,
        /// so array positions need not match the node's component list.
        /// </summary>
        public readonly List<(JsonElement Json, Component Component)> Components = new();
    }

    PrefabLoader(ResourceLibrary library, string file)
    {
        this.library = library;
        reader = new ContentReader(library, file, prefabRules: true);
    }

    /// <summary>The template, or a <see cref="ContentLoadException"/> naming the spot.</summary>
    public static Node Load(ResourceLibrary library, string file, string defaultName, JsonElement json)
    {
        var loader = new PrefabLoader(library, file);
        Node? root = null;
        try
        {
            root = loader.Build(json, null, defaultName);
            // Set between the passes, when the tree is complete but no component field has been
            // read. Placement and "enabled" values are read earlier, without a root.
            loader.reader.Root = root;
            foreach (var b in loader.built) loader.Fill(b);
            return root;
        }
        catch
        {
            if (root != null) Node.Destroy(root);
            throw;
        }
    }

    // ---------------------------------------------------------------- pass one: nodes and components

    Node Build(JsonElement json, Node? parent, string? defaultName)
    {
        // The node has no path yet, so errors up to the name check point at the parent, or at the
        // default name for the root.
        reader.At(parent?.Path ?? defaultName, null);
        if (json.ValueKind != JsonValueKind.Object) throw reader.Fail("a node must be a JSON object, got " + ContentReader.Describe(json));
        string? name = null;
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameJson.GetString()))
                throw reader.Fail("\"name\" must be a non-empty string, got " + ContentReader.Describe(nameJson));
            name = nameJson.GetString()!;
            reader.At(parent == null ? name : parent.Path + "/" + name, null);
            // Slashes separate the parts of a node path, as in an override key "Arm/Hand:Type", so
            // a name holding one would read as two nodes.
            if (name.Contains('/')) throw reader.Fail($"node name '{name}' contains '/'");
        }
        CheckKeys(json, nodeKeys, "node");

        Node node;
        if (json.TryGetProperty("prefab", out var prefabJson))
        {
            if (prefabJson.ValueKind != JsonValueKind.String) throw reader.Fail("\"prefab\" must be a resource path, got " + ContentReader.Describe(prefabJson));
            var path = prefabJson.GetString()!;
            // Re-enters the library on the same thread, which its lock permits. The outer prefab
            // is still listed as loading, so if A nests B and B nests A, the inner load of A
            // fails, then B, then the outer A.
            var template = library.LoadFor(path, typeof(Node), out var problem) as Node;
            if (template == null) throw reader.Fail("nested prefab: " + problem);
            // The template is the library's shared instance. Cloning keeps the name, placement and
            // overrides given here from changing it for its other users.
            node = NodeCloner.CloneTemplate(template, parent);
            if (name != null) node.Name = name;
        }
        else
        {
            if (json.TryGetProperty("overrides", out _)) throw reader.Fail("\"overrides\" belongs to a nested prefab (a node with \"prefab\")");
            // Only the root gets a default name, the last part of its resource path: "BigLevel_3"
            // for "Prefabs/Level/BigLevel_3". Children are built with null and must name
            // themselves.
            name ??= defaultName ?? throw reader.Fail("a child node needs a \"name\"");
            node = Node.CreateTemplate(name, parent);
        }
        reader.At(node.Path, null);
        ReadPlacement(json, node);

        var b = new Built { Json = json, Node = node };
        // Added before the children are built, so pass two visits a parent before its descendants.
        built.Add(b);
        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw reader.Fail("\"components\" must be an array, got " + ContentReader.Describe(comps));
            int i = 0;
            foreach (var cj in comps.EnumerateArray()) b.Components.Add((cj, MakeComponent(cj, node, i++)));
        }
        if (json.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw reader.Fail("\"children\" must be an array, got " + ContentReader.Describe(kids));
            foreach (var kj in kids.EnumerateArray()) Build(kj, node, null);
        }
        return node;
    }

    /// <summary>
    /// Keys left out change nothing, so a nested prefab's clone keeps its own placement. Names
    /// without a case here are read elsewhere; CheckKeys has already refused unknown ones.
    /// </summary>
    void ReadPlacement(JsonElement json, Node node)
    {
        foreach (var p in json.EnumerateObject())
        {
            reader.PushField(p.Name);
            switch (p.Name)
            {
                case "active":
                    node.SetActive((bool)reader.ReadValue(p.Value, typeof(bool))!);
                    break;
                case "layer":
                    node.Layer = ReadLayer(p.Value);
                    break;
                case "tag":
                    node.Tag = (string?)reader.ReadValue(p.Value, typeof(string)) ?? throw reader.Fail("a tag cannot be null");
                    break;
                case "position":
                    node.LocalPosition = (Vector3)reader.ReadValue(p.Value, typeof(Vector3))!;
                    break;
                case "rotation":
                    node.LocalRotation = (Quaternion)reader.ReadValue(p.Value, typeof(Quaternion))!;
                    break;
                case "scale":
                    // A single number scales evenly: 2 becomes (2, 2, 2).
                    node.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)p.Value.GetDouble())
                        : (Vector3)reader.ReadValue(p.Value, typeof(Vector3))!;
                    break;
            }
            reader.PopField();
        }
    }

    /// <summary>
    /// Strings are looked up as names, so "5" is not layer 5. Numbers must be whole and from 0 to
    /// 31: 32, -1 and 1.5 are refused.
    /// </summary>
    int ReadLayer(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            int l = Layers.NameToLayer(v.GetString()!);
            return l >= 0 ? l : throw reader.Fail($"unknown layer '{v.GetString()}'");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32) return n;
        throw reader.Fail("expected a layer name or a number 0..31, got " + ContentReader.Describe(v));
    }

    Component MakeComponent(JsonElement cj, Node node, int index)
    {
        reader.At(node.Path, null);
        // Until the type is known, the array index is the only way to tell the user which
        // component is wrong.
        reader.PushField("components[" + index + "]");
        if (cj.ValueKind != JsonValueKind.Object) throw reader.Fail("a component must be a JSON object, got " + ContentReader.Describe(cj));
        CheckKeys(cj, componentKeys, "component");
        if (!cj.TryGetProperty("type", out var tj) || tj.ValueKind != JsonValueKind.String)
            throw reader.Fail("a component needs \"type\": \"TypeName\"");
        var type = ComponentTypes.Find(tj.GetString()!, out var problem) ?? throw reader.Fail(problem!);
        reader.At(node.Path, type.Name);
        Component c;
        try { c = node.AddComponent(type); }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or ArgumentException)
        {
            // A constructor's own exception arrives wrapped by reflection, so the inner message is
            // preferred as the useful one.
            throw reader.Fail("cannot be made: " + (e.InnerException ?? e).Message);
        }
        if (cj.TryGetProperty("enabled", out var ej))
        {
            reader.PushField("enabled");
            c.Enabled = (bool)reader.ReadValue(ej, typeof(bool))!;
            reader.PopField();
        }
        return c;
    }

    // ---------------------------------------------------------------- pass two: fields and overrides

    void Fill(Built b)
    {
        foreach (var (json, c) in b.Components)
        {
            reader.At(b.Node.Path, c.GetType().Name);
            if (json.TryGetProperty("fields", out var fields)) reader.FillObject(fields, c);
        }
        // Runs after this node's own component fields, so an override has the last word over them.
        // Build has already refused "overrides" on a node without "prefab".
        if (b.Json.TryGetProperty("overrides", out var ov)) ApplyOverrides(ov, b.Node);
    }

    // Keys: a component type on the instance's root ("MeshRenderer"), or "Child/Path:Type" deeper in.
    void ApplyOverrides(JsonElement ov, Node instance)
    {
        reader.At(instance.Path, null);
        if (ov.ValueKind != JsonValueKind.Object) throw reader.Fail("\"overrides\" must be an object of component type → fields, got " + ContentReader.Describe(ov));
        foreach (var p in ov.EnumerateObject())
        {
            // Reset for each key, because the previous one left the position on the node it
            // changed.
            reader.At(instance.Path, null);
            string path = "", typeName = p.Name;
            // Splits at the last colon: "Arm/Hand:MeshRenderer" gives path "Arm/Hand" and type
            // "MeshRenderer", and a node name may itself contain a colon. An empty path means the
            // instance itself.
            int colon = p.Name.LastIndexOf(':');
            if (colon >= 0)
            {
                path = p.Name[..colon];
                typeName = p.Name[(colon + 1)..];
            }
            var target = path.Length == 0 ? instance : instance.Find(path)
                ?? throw reader.Fail($"override '{p.Name}': no node '{path}' in the nested prefab");
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw reader.Fail($"override '{p.Name}': {problem}");
            Component? found = null;
            foreach (var c in target.Components)
            {
                if (!type.IsInstanceOfType(c)) continue;
                // Derived types match too, and components this file added to the node count as
                // well. An override must fit exactly one, since the key cannot say which is meant.
                if (found != null) throw reader.Fail($"override '{p.Name}': '{target.Name}' has more than one {type.Name}");
                found = c;
            }
            if (found == null) throw reader.Fail($"override '{p.Name}': '{target.Name}' has no {type.Name}");
            reader.At(target.Path, type.Name);
            reader.FillObject(p.Value, found);
        }
    }

    /// <summary>
    /// Duplicates are refused because TryGetProperty would silently return the last one, while
    /// ReadPlacement's loop would apply both.
    /// </summary>
    void CheckKeys(JsonElement obj, HashSet<string> allowed, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
            {
                var list = new List<string>(allowed);
                throw reader.Fail($"unknown {what} key '{p.Name}' (keys: {string.Join(", ", list)})");
            }
            if (!seen.Add(p.Name)) throw reader.Fail($"'{p.Name}' is given twice");
        }
    }
}
