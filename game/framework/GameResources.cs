using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Where the game's templates come from: the engine's loader, unless the run was given a loader of
/// its own (<see cref="Load"/>'s replacement; tests serve in-memory templates over the shipped content).
/// </summary>
public static class GameResources
{
    sealed class Loader(Func<string, object?> load)
    {
        public readonly Func<string, object?> Load = load;
    }

    static readonly RunKey<Loader> loader = new("GameResources");

    /// <summary>The active run's loader; setting null gives the run the engine's again.</summary>
    public static Func<string, object?> ResourceLoad
    {
        get => RunContext.Current?.Get(loader)?.Load ?? Haymaker.Engine.Resources.Load;
        set => Serve(RunContext.Require("the game's resource loader"), value);
    }

    /// <summary>Gives <paramref name="run"/> a loader of its own (null: the engine's), before or after its scene exists.</summary>
    public static void Serve(RunContext run, Func<string, object?>? load) =>
        run.Set(loader, load == null ? null : new Loader(load));

    /// <summary>The resource at <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static object? Load(string name)
    {
        var res = ResourceLoad(name);
        if (res == null) Log.Info("找不到res：" + name);
        return res;
    }
}
