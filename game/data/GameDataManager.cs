using Haymaker.Engine;

/// <summary>
/// Owner of the game's data. For now it holds only the resource access the object pool loads its
/// templates through; the tables and the profile join it later.
/// </summary>
public class GameDataManager
{
    /// <summary>
    /// Where resources come from. Until the engine's resource loader is in, this defaults to
    /// <see cref="NoLoader"/>, which has nothing to give; point it at the loader then. Tests set it
    /// to serve templates they build in memory.
    /// </summary>
    public static Func<string, object?> ResourceLoad = NoLoader;

    /// <summary>The resource at <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static object? get_object_res(string name)
    {
        var res = ResourceLoad(name);
        if (res == null) Log.Info("找不到res：" + name);
        return res;
    }

    // Temporary stand-in for the engine's resource loader.
    static object? NoLoader(string path) => null;
}
