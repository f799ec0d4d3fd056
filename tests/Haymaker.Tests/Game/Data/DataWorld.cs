using Haymaker.Engine;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Data;

/// <summary>
/// A fresh game data world for one test on its thread: an empty in-memory store, a fake host, a
/// fixed clock (09:05:07 on 7 March 2026), no data owner yet, and a log capture. Tables are the
/// shipped ones.
/// </summary>
sealed class DataWorld : IDisposable
{
    public static readonly DateTime March7 = new(2026, 3, 7, 9, 5, 7);

    public readonly KeyValueStore Store = KeyValueStore.InMemory();
    public readonly FakeHost Host = new();
    public readonly LogCapture Log;
    public DateTime Now = March7;
    readonly List<IDisposable> undo = new();

    public DataWorld()
    {
        GameDataManager.Reset();
        undo.Add(Storage.Use(Store));
        undo.Add(HostBridge.Use(Host));
        undo.Add(GameClock.Use(() => Now));
        undo.Add(Settings.Use(Settings.InMemory()));
        Log = Haymaker.Engine.Log.Capture();
        undo.Add(Log);
    }

    public GameDataManager Data => GameDataManager.Instance;

    /// <summary>As a new process would: the owner is made again from the same store.</summary>
    public GameDataManager Restart()
    {
        GameDataManager.Reset();
        return GameDataManager.Instance;
    }

    public string? Saved => Store.Get(GameDataManager.DataKey);

    public void Dispose()
    {
        GameDataManager.Reset();
        GameDataManager.LevelData = null;
        for (int i = undo.Count - 1; i >= 0; i--) undo[i].Dispose();
    }
}
