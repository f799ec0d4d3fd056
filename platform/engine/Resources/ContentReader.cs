/*
 * Turns parsed JSON into field values by reflection, with every failure raised as an exception
 * that names the spot. A caller sets the spot with At, then calls FillObject, which looks up each
 * JSON property among the target's saved fields and hands its value to ReadValue. ReadValue picks
 * a reader by the field's type and recurses through arrays, lists, dictionaries and nested data,
 * which come back to FillObject. The field path grows and shrinks along with that recursion, and
 * Fail reads it to build the message. Node and component references also need Root to be set
 * first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// Reads JSON values into typed fields for prefabs, materials and data resources, keeping track of
/// where it is (file, node, component, field) so that every error names the spot. Nothing it does
/// not understand is skipped: an unknown field, a value of the wrong shape or a bad reference fails
/// the whole load.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Shared by all readers and used as its own lock, so the reflection over a type's fields is
    /// done once per type.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = new();

    readonly ResourceLibrary library;
    readonly string file;
    readonly bool prefabRules;
    /// <summary>
    /// A stack of the fields being read, outermost first; list, array and dictionary entries are
    /// pushed as "[key]" so that FieldPathText can tell them from names.
    /// </summary>
    readonly List<string> fieldPath = new();
    string? nodePath;
    string? component;

    /// <param name="file">The file as it appears in messages ("Prefabs/Level/BigLevel_3.prefab.json").</param>
    /// <param name="prefabRules">Prefab rules: nested data classes must be [Serializable] (instantiation copies only those).</param>
    public ContentReader(ResourceLibrary library, string file, bool prefabRules)
    {
        this.library = library;
        this.file = file;
        this.prefabRules = prefabRules;
    }

    /// <summary>Root of the prefab being read: node and component references are paths from it.</summary>
    public Node? Root { get; set; }

    public string File => file;

    /// <summary>
    /// Moves the error position to another node or component; either may be null, and Fail then
    /// leaves it out. Clearing the path also drops entries left by a failed read, because the pops
    /// are skipped when an exception is thrown.
    /// </summary>
    public void At(string? node, string? componentName)
    {
        nodePath = node;
        component = componentName;
        fieldPath.Clear();
    }

    /// <summary>
    /// Each push needs a matching PopField on success, or later errors would name the wrong field.
    /// </summary>
    public void PushField(string name) => fieldPath.Add(name);
    public void PopField() => fieldPath.RemoveAt(fieldPath.Count - 1);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions. With file "a.json", node "Body", component "Light" and field "Intensity" the
    /// message starts "a.json: node 'Body', Light.Intensity: ".
    /// </summary>
    public ContentLoadException Fail(string problem)
    {
        var sb = new StringBuilder(file);
        if (nodePath != null) sb.Append(": node '").Append(nodePath).Append('\'');
        var fp = FieldPathText();
        if (component != null)
        {
            sb.Append(nodePath != null ? ", " : ": ").Append(component);
            if (fp.Length > 0) sb.Append('.').Append(fp);
        }
        else if (fp.Length > 0)
        {
            sb.Append(nodePath != null ? ", " : ": ").Append("field '").Append(fp).Append('\'');
        }
        sb.Append(": ").Append(problem);
        return new ContentLoadException(sb.ToString());
    }

    /// <summary>
    /// Joins names with dots but attaches bracketed entries directly: "Points", "[2]", "X" becomes
    /// "Points[2].X".
    /// </summary>
    string FieldPathText()
    {
        var sb = new StringBuilder();
        foreach (var f in fieldPath)
        {
            if (sb.Length > 0 && f[0] != '[') sb.Append('.');
            sb.Append(f);
        }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Sets the saved fields of <paramref name="target"/> named in the JSON object.</summary>
    public void FillObject(JsonElement obj, object target)
    {
        // The target may be a boxed struct: SetValue then writes into the box, so the caller must
        // keep using that same object.
        if (obj.ValueKind != JsonValueKind.Object) throw Fail("expected a JSON object of fields, got " + Describe(obj));
        var fields = FieldMap(target.GetType());
        // EnumerateObject yields repeated properties one by one, so without this set the last of
        // two equal names would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // Pushed before any check, so that the duplicate and unknown field errors below
            // already carry the field's name in their path.
            PushField(p.Name);
            if (!seen.Add(p.Name)) throw Fail($"field '{p.Name}' is given twice");
            if (!fields.TryGetValue(p.Name, out var f))
                throw Fail($"{TypeName(target.GetType())} has no saved field '{p.Name}' (it has: {FieldList(fields)})");
            // A readonly field keeps its object and only the contents are replaced: a resizable
            // list is refilled, a data object has its named fields set. Arrays have a fixed size
            // and null has nothing to fill, so both end in the error.
            if (f.IsInitOnly)
            {
                var existing = f.GetValue(target);
                // The type argument comes from the declared field type. When it can't be told,
                // elements are read as object, which ReadValue refuses for anything but null.
                if (existing is IList list && !list.IsFixedSize && p.Value.ValueKind == JsonValueKind.Array)
                    FillList(p.Value, list, ElementType(f.FieldType) ?? typeof(object));
                else if (existing != null && !existing.GetType().IsValueType && p.Value.ValueKind == JsonValueKind.Object && IsDataType(existing.GetType()))
                    FillObject(p.Value, existing);
                else
                    throw Fail("the field is read-only");
            }
            else
            {
                f.SetValue(target, ReadValue(p.Value, f.FieldType));
            }
            PopField();
        }
    }

    static string FieldList(Dictionary<string, FieldInfo> fields)
    {
        if (fields.Count == 0) return "no saved fields";
        var names = new List<string>(fields.Keys);
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    /// <summary>
    /// Builds the name lookup on first use. The lock is held while building, so two threads loading
    /// at once can't write to the dictionary together. The returned map is shared and must not be
    /// changed.
    /// </summary>
    static Dictionary<string, FieldInfo> FieldMap(Type t)
    {
        lock (fieldMaps)
        {
            if (fieldMaps.TryGetValue(t, out var m)) return m;
            m = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Most derived first: a field hidden by a derived one keeps the derived meaning.
            foreach (var f in NodeCloner.SavedFields(t)) m.TryAdd(f.Name, f);
            fieldMaps[t] = m;
            return m;
        }
    }

    // ---------------------------------------------------------------- values

    public object? ReadValue(JsonElement e, Type t)
    {
        // Null suits reference types and nullable value types: an int? field becomes null, while
        // an int field fails instead of quietly becoming 0.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) throw Fail($"null is not a {TypeName(t)}");
            return null;
        }
        // From here a nullable is read as its inner type; a boxed int can be stored in an int?
        // field as it is.
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) t = under;

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        if (t.IsEnum) return ReadEnum(e, t);
        // bool is a primitive too, so it has to be dealt with before this line or true would be
        // refused as not a number.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t);
        if (t == typeof(Vector2)) { var v = Floats(e, 2, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(e, 3, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(e, 4, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Rotations are written as three angles; an array of four quaternion components is
        // refused.
        if (t == typeof(Quaternion)) { var v = Floats(e, 3, 3, "Euler degrees [x, y, z]"); return MathX.Euler(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e);
        // Nodes and components are handled before the asset branches further down, so a plain
        // string is not accepted for them and a reference object is required.
        if (t == typeof(Node)) return ReadNodeRef(e);
        if (typeof(Component).IsAssignableFrom(t)) return ReadComponentRef(e, t);
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw Fail($"unsupported field type {TypeName(t)}");
            if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
            var et = t.GetElementType()!;
            // The JSON length fixes the array size up front; each index is on the path while its
            // element is read, so a bad third element is reported as "[2]".
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                PushField("[" + i + "]");
                arr.SetValue(ReadValue(item, et), i);
                PopField();
                i++;
            }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Expected("an array", e);
            var list = (IList)Activator.CreateInstance(t)!;
            FillList(e, list, t.GetGenericArguments()[0]);
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadDictionary(e, t);
        // There is no concrete type to create here, so only a component reference can fill such a
        // field. This also turns away collection interfaces such as IList<int>.
        if (t.IsInterface || t.IsAbstract)
        {
            if (IsRefObject(e, "component")) return ReadComponentRef(e, t);
            throw Fail($"unsupported field type {TypeName(t)}");
        }
        if (t == typeof(object)) throw Fail("unsupported field type object");
        // A primitive name wins over an asset path: "Box" gives the shared Mesh.Box. "None" and
        // "Custom" have no mesh, so they fall through and are looked up as assets.
        if (t == typeof(Mesh) && e.ValueKind == JsonValueKind.String && PrimitiveByName(e.GetString()!) is { } prim) return prim;

        // Assets: a path string or {"asset": path}; data: a JSON object of fields.
        if (!t.IsValueType && e.ValueKind == JsonValueKind.String) return LoadAsset(e.GetString()!, t);
        // Tested before the plain object case, so for a class an object with an "asset" key is
        // read as a reference, not as data with a field of that name.
        if (!t.IsValueType && IsRefObject(e, "asset")) return LoadAsset(AssetPath(e, "asset"), t);
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!IsDataType(t))
                throw Fail(t.IsValueType
                    ? $"unsupported field type {TypeName(t)}"
                    : $"{TypeName(t)} is not [Serializable], so it cannot be given as a JSON object; give an asset path");
            return ReadData(e, t);
        }
        throw Expected(t.IsValueType ? "a JSON object" : "an asset path or a JSON object", e);
    }

    /// <summary>
    /// Decides whether a type may be written as a JSON object of fields. Structs qualify, while
    /// nodes, components and delegates don't. Under prefab rules a class must carry [Serializable]
    /// itself, since the attribute on a base class doesn't count; Material is the exception.
    /// </summary>
    bool IsDataType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) return false;
        if (t.IsValueType) return true;
        if (typeof(Node) == t || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        // A material written inline is the prefab's own asset: copies of the prefab share it.
        return !prefabRules || t == typeof(Material) || t.IsDefined(typeof(SerializableAttribute), false);
    }

    /// <summary>
    /// Fields not named in the JSON keep whatever the new object starts with, so a class's field
    /// initialisers act as defaults. The parameterless constructor may be private. A struct stays
    /// in one box from creation to return, which is how the values set by FillObject survive.
    /// </summary>
    object ReadData(JsonElement e, Type t)
    {
        object obj;
        if (t.IsValueType) obj = Activator.CreateInstance(t)!;
        else
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) throw Fail($"{TypeName(t)} has no parameterless constructor");
            obj = ctor.Invoke(null);
        }
        FillObject(e, obj);
        return obj;
    }

    void FillList(JsonElement e, IList list, Type et)
    {
        // The JSON replaces the list: entries put there by a field initialiser would otherwise
        // stay in front of the loaded ones.
        list.Clear();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            PushField("[" + i + "]");
            list.Add(ReadValue(item, et));
            PopField();
            i++;
        }
    }

    /// <summary>
    /// Needed only for readonly lists, where the field may be declared as something other than
    /// List. Types with no or several type arguments give null.
    /// </summary>
    static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericArguments().Length == 1 ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// JSON keys are text, so they are converted to the key type first; string, enum, int and long
    /// keys are supported, and others fail at the first entry.
    /// </summary>
    object ReadDictionary(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected("a JSON object", e);
        var args = t.GetGenericArguments();
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var p in e.EnumerateObject())
        {
            PushField("[" + p.Name + "]");
            object key;
            if (args[0] == typeof(string)) key = p.Name;
            else if (args[0].IsEnum)
            {
                // TryParse also accepts numbers that match no member, such as "7" for an enum
                // running from 0 to 2; IsDefined turns those away.
                if (!Enum.TryParse(args[0], p.Name, false, out var k) || !Enum.IsDefined(args[0], k!)) throw Fail($"'{p.Name}' is not a {TypeName(args[0])} ({EnumNames(args[0])})");
                key = k!;
            }
            else if (args[0] == typeof(int) && int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ik)) key = ik;
            else if (args[0] == typeof(long) && long.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lk)) key = lk;
            else throw Fail($"'{p.Name}' is not a key of type {TypeName(args[0])}");
            // Compares converted keys, not their text, so "1" and "01" in an int dictionary count
            // as the same key.
            if (dict.Contains(key)) throw Fail($"key '{p.Name}' is given twice");
            dict[key] = ReadValue(p.Value, args[1]);
            PopField();
        }
        return dict;
    }

    object ReadEnum(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected($"a {TypeName(t)} name ({EnumNames(t)})", e);
        var s = e.GetString()!;
        // A flags enum may combine names, as in "A, B", and the result often equals no single
        // member, so the IsDefined test is left out for it.
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        // Names only: a number in quotes would hide a typo.
        if (s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-') ||
            !Enum.TryParse(t, s, false, out var v) || (!flags && !Enum.IsDefined(t, v!)))
            throw Fail($"'{s}' is not a {TypeName(t)} ({EnumNames(t)})");
        return v!;
    }

    static string EnumNames(Type t) => string.Join(", ", Enum.GetNames(t));

    object ReadNumber(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e);
        // Floating-point fields take any JSON number, while the integer types below insist on a
        // whole one.
        if (t == typeof(float)) return (float)e.GetDouble();
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(decimal)) return e.GetDecimal();
        // These count as primitives and so reach this method, but they are stopped here before the
        // integer conversion can treat them as numbers.
        if (t == typeof(char) || t == typeof(IntPtr) || t == typeof(UIntPtr)) throw Fail($"unsupported field type {TypeName(t)}");
        try
        {
            // ulong has its own path because its upper half, above 9223372036854775807, doesn't
            // fit the long used for the other integer types.
            if (t == typeof(ulong))
            {
                if (e.TryGetUInt64(out var u)) return u;
                throw Fail("expected a whole number from 0 to " + ulong.MaxValue + ", got " + e.GetRawText());
            }
            long l;
            // TryGetInt64 fails on forms such as 3.0 or 1e3. Going through double accepts these as
            // 3 and 1000 and still refuses 2.5.
            if (!e.TryGetInt64(out l))
            {
                double d = e.GetDouble();
                if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue) throw Fail("expected a whole number, got " + e.GetRawText());
                l = (long)d;
            }
            // Narrows to the exact field type, which SetValue needs, and checks the range on the
            // way: 300 for a byte throws OverflowException, reported below as out of range.
            return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail($"{e.GetRawText()} is out of range for {TypeName(t)}");
        }
    }

    /// <summary>
    /// The result is as long as the JSON array, between min and max, so a caller that allows
    /// several lengths must check Length. The shape text is used only in messages.
    /// </summary>
    float[] Floats(JsonElement e, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected("an array " + shape, e);
        var r = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected("an array " + shape + " of numbers", e);
            r[i++] = (float)item.GetDouble();
        }
        return r;
    }

    /// <summary>
    /// Text must start with '#', whatever else TryParseHex might accept. An array of three numbers
    /// gets alpha 1, so [1, 0, 0] is opaque red.
    /// </summary>
    Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.StartsWith('#') && Color.TryParseHex(s, out var c)) return c;
            throw Fail($"'{s}' is not a colour: use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1");
        }
        var v = Floats(e, 3, 4, "[r, g, b] or [r, g, b, a] (0..1) or a \"#RRGGBB[AA]\" string");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Null tells ReadValue to go on and try the text as an asset path. Case matters, so "box" is
    /// taken as a path.
    /// </summary>
    static Mesh? PrimitiveByName(string name) =>
        Enum.TryParse<PrimitiveShape>(name, false, out var s) && Enum.IsDefined(s) ? Mesh.Primitive(s) : null;

    // ---------------------------------------------------------------- references

    static bool IsRefObject(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out _);

    /// <summary>
    /// Callers check with IsRefObject first, so the key is present and path is set by the end. Any
    /// other key fails, which catches typos beside the reference.
    /// </summary>
    string AssetPath(JsonElement e, string key)
    {
        string? path = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name != key) throw Fail($"unexpected key '{p.Name}' in an {{\"{key}\": ...}} reference");
            if (p.Value.ValueKind != JsonValueKind.String) throw Expected($"a path string for \"{key}\"", p.Value);
            path = p.Value.GetString();
        }
        return path!;
    }

    /// <summary>
    /// The library reports failure by returning null with a reason; this turns it into an exception
    /// that also names the field being read.
    /// </summary>
    object LoadAsset(string path, Type t)
    {
        var asset = library.LoadFor(path, t, out var problem);
        return asset ?? throw Fail(problem!);
    }

    Node ReadNodeRef(JsonElement e)
    {
        // An "asset" reference gives a node loaded by the library, while "node" gives one inside
        // the prefab now being read.
        if (IsRefObject(e, "asset"))
            return (Node)LoadAsset(AssetPath(e, "asset"), typeof(Node));
        if (!IsRefObject(e, "node"))
            throw Expected("{\"node\": \"path/in/prefab\"} or {\"asset\": \"Prefabs/...\"}", e);
        return FindNode(AssetPath(e, "node"));
    }

    /// <summary>
    /// Both "" and "." mean the root itself. The search runs over the live tree, so the target node
    /// must already be attached under Root when the reference is read.
    /// </summary>
    Node FindNode(string path)
    {
        if (Root == null) throw Fail("node references work only inside prefabs");
        var n = path is "" or "." ? Root : Root.Find(path);
        return n ?? throw Fail($"no node '{path}' under '{Root.Name}'");
    }

    /// <summary>
    /// Finds the node by path, then the component on it by type. The component must already have
    /// been added to that node, or the reference fails.
    /// </summary>
    object ReadComponentRef(JsonElement e, Type fieldType)
    {
        if (!IsRefObject(e, "component"))
            throw Expected("{\"component\": \"path/in/prefab\", \"type\": \"TypeName\"}", e);
        string? path = null, typeName = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw Expected($"a string for \"{p.Name}\"", p.Value);
            if (p.Name == "component") path = p.Value.GetString();
            else if (p.Name == "type") typeName = p.Value.GetString();
            else throw Fail($"unexpected key '{p.Name}' in a component reference (keys: component, type)");
        }
        // "type" is optional and narrows the search: a field of type Component can ask for
        // "MeshRenderer". A named type must be assignable to the field, or SetValue would fail
        // later with a less helpful error.
        var type = fieldType;
        if (typeName != null)
        {
            type = ComponentTypes.Find(typeName, out var problem) ?? throw Fail(problem!);
            if (!fieldType.IsAssignableFrom(type)) throw Fail($"a {TypeName(type)} does not fit a field of type {TypeName(fieldType)}");
        }
        var node = FindNode(path!);
        return node.GetComponent(type) ?? throw Fail($"node '{path}' has no {TypeName(type)}");
    }

    // ---------------------------------------------------------------- messages

    ContentLoadException Expected(string what, JsonElement got) => Fail("expected " + what + ", got " + Describe(got));

    /// <summary>
    /// Numbers are shown as raw text, so the author of the file sees exactly what was written, such
    /// as 1e3 and not 1000.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the string \"" + Clip(e.GetString()!) + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array of " + e.GetArrayLength(),
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages readable: a string of 41 characters is cut to its first 40 plus "...".
    /// </summary>
    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Writes generic types as in source but with runtime names: the reflection name "List`1" is
    /// cut at the tick and its arguments are added, giving "List&lt;Int32&gt;". Arrays recurse on
    /// their element type, so a jagged int array gives "Int32[][]".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = TypeName(args[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }
}
