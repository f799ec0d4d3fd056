using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Makes manager components on nodes under the persistent "ManagerGame" holder. Every call makes
/// a new one; nothing is cached.
/// </summary>
public class Manager : Component
{
    /// <summary>Whether the active scene is quitting.</summary>
#pragma warning disable IDE1006
    public static bool applicationQuit => Scene.Active?.IsQuitting == true;

    /// <summary>The active scene's "ManagerGame" holder, or null before the first manager.</summary>
    public static Node? parent => Scene.Active?.FindIncludingInactive("ManagerGame");
#pragma warning restore IDE1006

    public static T CreateManager<T>() where T : Component, new()
    {
        // The holder lives in the scene; a scene gone by took its own with it.
        var holder = parent;
        if (holder == null || holder.IsDestroyed) holder = new Node("ManagerGame") { Persistent = true };
        var node = new Node(typeof(T).Name, holder);
        return node.AddComponent<T>();
    }
}
