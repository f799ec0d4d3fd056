using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>No window, no drawing, no sound: the loop runs as fast as it goes on a fixed step.</summary>
public sealed class HeadlessHost : IFrameHost
{
    readonly int width, height;

    public HeadlessHost(int width = LaunchOptions.DefaultWidth, int height = LaunchOptions.DefaultHeight)
    {
        this.width = width;
        this.height = height;
    }

    public bool IsHeadless => true;
    public float FrameDelta => GameLoop.FixedDelta;
    public bool CloseRequested => false;

    public void BeginFrame(Scene scene, bool feedPointer) => scene.Screen.SetSize(width, height);

    public void Draw(Scene scene, IReadOnlyList<string> screenshots)
    {
        for (int i = 0; i < screenshots.Count; i++) Log.Info("screenshot skipped (headless)");
    }

    public void SaveShownFrame(string path) => Log.Info("screenshot skipped (headless)");

    public void Dispose() { }
}
