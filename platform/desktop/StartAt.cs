using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// --start BIG[:ARENA]: the game scene opens at that big level and arena, for this run only. The run
/// plays on a copy of the saved profile, so nothing it does (the big level, the purse, the sign-in)
/// is written back; numbers past what the game has are brought within it, with a warning that says so.
/// </summary>
public static class StartAt
{
    /// <summary>The start brought within 1 to 30 big levels and 1 to 5 arenas; a warning when it moved.</summary>
    public static (int Big, int Arena) Clamp((int Big, int Arena) asked)
    {
        int big = Math.Clamp(asked.Big, 1, ConstManager.All_Level_Count);
        int arena = Math.Clamp(asked.Arena, 1, ConstManager.levelCount);
        if ((big, arena) != asked)
            Log.Warning($"--start {asked.Big}:{asked.Arena}: the game has {ConstManager.All_Level_Count} big levels of {ConstManager.levelCount} arenas; starting at {big}:{arena}");
        return (big, arena);
    }

    /// <summary>A store holding what <paramref name="saved"/> holds, kept in memory: the run's writes go nowhere.</summary>
    public static KeyValueStore CopyOf(KeyValueStore saved)
    {
        var copy = KeyValueStore.InMemory();
        foreach (var key in saved.Keys)
            if (saved.Get(key) is { } value) copy.Set(key, value);
        return copy;
    }

    /// <summary>Points the game scene, before its first frame, at the start: the profile's big level (in memory) and the first arena.</summary>
    public static Scene Apply(Scene scene, (int Big, int Arena) start)
    {
        var control = scene.FindAnyActive<GameControl>();
        if (control == null)
        {
            Log.Warning("--start: this scene has no levels; ignoring it");
            return scene;
        }
        GameDataManager.Instance.player.bigLevel = start.Big;
        control.startLevel = start.Arena;
        return scene;
    }
}
