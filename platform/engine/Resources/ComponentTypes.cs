using System.Reflection;

namespace Haymaker.Engine;

/// <summary>
/// Finds component types by the names prefab files use: the full name ("Haymaker.Engine.MeshRenderer",
/// nested types with '+' or '.'), or the short name ("MeshRenderer") when only one loaded type has it.
/// Only assemblies that reference the engine are searched; the index is rebuilt when an assembly loads.
/// </summary>
internal static class ComponentTypes
{
    static readonly object gate = new();
    static Dictionary<string, List<Type>>? index;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (gate) index = null; };
    }

    /// <summary>The one component type with this name; null with the reason when there is none or several.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        List<Type>? found;
        lock (gate)
        {
            index ??= Build();
            index.TryGetValue(name, out found);
        }
        if (found == null || found.Count == 0)
        {
            problem = $"unknown component type '{name}'";
            return null;
        }
        if (found.Count > 1)
        {
            var names = new List<string>();
            foreach (var t in found) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            problem = $"component type name '{name}' is ambiguous ({string.Join(", ", names)}); use the full name";
            return null;
        }
        return found[0];
    }

    static Dictionary<string, List<Type>> Build()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            if (asm != engine && !References(asm, engineName)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName != null)
                {
                    Add(map, t.FullName, t);
                    if (t.FullName.Contains('+')) Add(map, t.FullName.Replace('+', '.'), t);
                }
            }
        }
        return map;
    }

    static bool References(Assembly asm, string? engineName)
    {
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
