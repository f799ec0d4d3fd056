using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Makes manager components on nodes under the persistent "ManagerGame" holder. Every call makes
/// a new one; nothing is cached.
/// </summary>
public class Manager : Component
{
    // Per thread for the same reason as the scene singletons' statics.
    [ThreadStatic] public static bool applicationQuit;
    [ThreadStatic] public static Node? parent;

    public static T CreateManager<T>() where T : Component, new()
    {
        // A holder destroyed or left behind in an earlier scene counts as missing.
        if (parent == null || parent.IsDestroyed || parent.Scene != Scene.Active)
            parent = new Node("ManagerGame") { Persistent = true };
        var node = new Node(typeof(T).Name, parent);
        return node.AddComponent<T>();
    }

    protected override void OnApplicationQuit() => applicationQuit = true;
}
