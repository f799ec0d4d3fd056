namespace Haymaker.Engine;

/// <summary>
/// Marks a non-public field as part of a component's saved data: it is copied when a node is
/// instantiated and may be set by name from a prefab file. Public fields always are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of copies and prefab files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
