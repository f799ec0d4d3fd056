using Haymaker.Engine;

/// <summary>
/// Owner of the game's data. For now it holds only the resource access the object pool loads its
/// templates through; the tables and the profile join it later.
/// </summary>
public class GameDataManager
{
    [ThreadStatic] static Func<string, object?>? resourceLoad;

    /// <summary>
    /// Where resources come from: the engine's loader. Tests may serve in-memory templates; the
    /// replacement holds for the setting thread only, and null restores the loader.
    /// </summary>
    public static Func<string, object?> ResourceLoad
    {
        get => resourceLoad ?? Haymaker.Engine.Resources.Load;
        set => resourceLoad = value;
    }

    /// <summary>The resource at <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static object? get_object_res(string name)
    {
        var res = ResourceLoad(name);
        if (res == null) Log.Info("找不到res：" + name);
        return res;
    }
}
