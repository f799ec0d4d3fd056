using Haymaker.Engine;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Data;

/// <summary>
/// A fresh game data world for one test on its thread: one run (an empty in-memory store, a fake
/// host, a fixed clock at 09:05:07 on 7 March 2026, no data owner yet) held by an empty scene, and
/// a log capture. Tables are the shipped ones. Scenes the test makes join the run with
/// <see cref="NewScene"/>.
/// </summary>
sealed class DataWorld : IDisposable
{
    public static readonly DateTime March7 = new(2026, 3, 7, 9, 5, 7);

    public readonly KeyValueStore Store = KeyValueStore.InMemory();
    public readonly FakeHost Host = new();
    public readonly LogCapture Log;
    public readonly TestRun TestRun;
    public DateTime Now = March7;

    public DataWorld()
    {
        TestRun = new TestRun(r =>
        {
            r.Store = Store;
            r.Host = Host;
            r.Clock = () => Now;
            GameDataManager.LendTo(r);
        }, "data world");
        Log = Haymaker.Engine.Log.Capture();
    }

    /// <summary>The run every scene of this world belongs to.</summary>
    public RunContext Run => TestRun.Context;

    /// <summary>The world's empty scene (active until another is made).</summary>
    public Scene Scene => TestRun.Scene;

    /// <summary>A new scene of this world's run, made active.</summary>
    public Scene NewScene(string name = "Scene") => TestRun.NewScene(name);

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
        Log.Dispose();
        TestRun.Dispose();
    }
}
