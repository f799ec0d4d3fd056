using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Base of the scene singletons: the one component of type <typeparamref name="T"/>, found in the
/// scene or made under the persistent "SingletonParent" node on first access.
/// </summary>
/// <remarks>
/// The statics are per thread: the game runs on one thread, so this is the one instance; tests run
/// scenes side by side on several threads and must not see each other's singletons. An instance
/// that was destroyed or lives in another scene than the active one counts as missing, because
/// tests build many scenes in one process.
/// </remarks>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    [ThreadStatic] protected static T? instance;
    [ThreadStatic] protected static Node? parent;
    [ThreadStatic] protected static bool applicationIsQuitting;

    // The scene whose quit set applicationIsQuitting; a later scene starts afresh.
    [ThreadStatic] static Scene? quitScene;

    /// <summary>
    /// The instance, found or made. Null only once the application started quitting and no
    /// instance exists (nothing is made from then on), or when no scene is active.
    /// </summary>
    public static T Instance
    {
        get
        {
            var scene = Scene.Active;
            if (applicationIsQuitting && quitScene != scene) applicationIsQuitting = false;

            if (applicationIsQuitting || scene == null || scene.IsQuitting) return Live(instance, scene)!;

            parent = scene.Find("SingletonParent");
            if (parent == null)
                parent = new Node("SingletonParent") { Persistent = true };

            instance = Live(instance, scene);
            if (instance == null)
            {
                instance = scene.FindAnyActive<T>();
                if (instance == null)
                {
                    var node = new Node(typeof(T).FullName ?? typeof(T).Name, parent);
                    instance = node.AddComponent<T>();
                }
            }
            return instance;
        }
    }

    /// <summary>Whether an instance exists now, without making one (for unregistering on destroy).</summary>
    public static bool HasInstance => Live(instance, Scene.Active) != null;

    static T? Live(T? c, Scene? scene) =>
        c != null && !c.IsDestroyed && c.Node.Scene == scene ? c : null;

    /// <summary>The quit hook; a singleton that overrides it calls this base too.</summary>
    protected override void OnApplicationQuit()
    {
        applicationIsQuitting = true;
        quitScene = Scene;
    }
}
