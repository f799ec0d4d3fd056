using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>What the frame loop runs in: the window, or nothing at all (--headless).</summary>
public interface IFrameHost : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Seconds the last frame took, for a loop that follows the clock.</summary>
    float FrameDelta { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Before each frame: screen size into the scene, and the mouse into its pointer if asked.</summary>
    void BeginFrame(Scene scene, bool feedPointer);

    /// <summary>The frame's drawing (inside the scene's Step); saves the frame to each path given.</summary>
    void Draw(Scene scene, IReadOnlyList<string> screenshots);

    /// <summary>Saves what is on screen now, after the frame has been shown (the window was closed).</summary>
    void SaveShownFrame(string path);
}
