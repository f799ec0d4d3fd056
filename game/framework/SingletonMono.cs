using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Base of the scene singletons: the one component of type <typeparamref name="T"/>, found in the
/// scene or made under the persistent "SingletonParent" node on first access.
/// </summary>
/// <remarks>
/// The instance is kept with the active scene's run, so runs side by side (tests on several
/// threads) never see each other's. An instance that was destroyed or lives in another scene than
/// the active one counts as missing, because tests build many scenes in one process.
/// </remarks>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    static readonly RunKey<T> key = new("SingletonMono<" + typeof(T).Name + ">");

    /// <summary>
    /// The instance, found or made. Null only once the scene started quitting and no instance exists
    /// (nothing is made from then on), or when no scene is active.
    /// </summary>
    public static T Instance
    {
        get
        {
            var scene = Scene.Active;
            if (scene == null) return null!;
            var run = scene.RunContext;
            var instance = Live(run.Get(key), scene);
            if (instance != null || scene.IsQuitting) return instance!;

            var parent = scene.Find("SingletonParent") ?? new Node("SingletonParent") { Persistent = true };
            instance = scene.FindAnyActive<T>();
            if (instance == null)
            {
                var node = new Node(typeof(T).FullName ?? typeof(T).Name, parent);
                instance = node.AddComponent<T>();
            }
            run.Set(key, instance);
            return instance;
        }
    }

    /// <summary>Whether an instance exists now, without making one (for unregistering on destroy).</summary>
    public static bool HasInstance
    {
        get
        {
            var scene = Scene.Active;
            return scene != null && Live(scene.RunContext.Get(key), scene) != null;
        }
    }

    static T? Live(T? c, Scene? scene) =>
        c != null && !c.IsDestroyed && c.Node.Scene == scene ? c : null;

    /// <summary>The quit hook; a singleton that overrides it calls this base too (nothing is made once its scene quits).</summary>
    protected override void OnApplicationQuit() { }
}
