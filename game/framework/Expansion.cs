using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace FrameWork;

/// <summary>Node helpers.</summary>
public static class Expansion
{
    /// <summary>Destroys every direct child, in child order.</summary>
    public static void DestoryChildren(this Node node)
    {
        if (node.Scene != null)
        {
            // Destruction is deferred in a scene, so the child list holds still while we walk it.
            for (int i = 0; i < node.ChildCount; i++) Node.Destroy(node.GetChild(i));
        }
        else
        {
            // A template's children go at once.
            while (node.ChildCount > 0) Node.Destroy(node.GetChild(0));
        }
    }

    /// <summary>Deactivates every direct child.</summary>
    public static void HideChildren(this Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetActive(false);
    }

    /// <summary>Activates every direct child.</summary>
    public static void ShowChildren(this Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetActive(true);
    }

    /// <summary>The node's component <typeparamref name="T"/>, added first when it has none.</summary>
    public static T GetOrAddCompontent<T>(this Node node) where T : Component, new() =>
        node.GetComponent<T>() ?? node.AddComponent<T>();
}
