using Haymaker.Engine;

namespace Haymaker.Tests;

/// <summary>
/// One run for a test on its thread, in one call: a scene of its own holding a fresh
/// <see cref="RunContext"/> (in-memory store and settings, no host, no adverts, silent), shaped by
/// <paramref name="setUp"/>. Disposing it makes the scene that was active before it active again (none,
/// at the top of a test), so nothing of the run reaches what comes after.
/// </summary>
sealed class TestRun : IDisposable
{
    public readonly RunContext Context;
    public readonly Scene Scene;
    readonly Scene? before = Scene.Active;

    public TestRun(Action<RunContext>? setUp = null, string name = "test run")
    {
        Context = new RunContext();
        setUp?.Invoke(Context);
        Scene = new Scene(name, run: Context);
    }

    /// <summary>Another scene of the same run, made active.</summary>
    public Scene NewScene(string name = "Scene") => new(name, run: Context);

    public void Dispose()
    {
        if (Scene.Active == null || Scene.Active.RunContext == Context) Scene.Active = before;
    }
}
