using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The program's frame loop, the same with a window or without: input, the script's pointer
/// actions, one scene Step (drawing happens inside it), the trace, and the decision to stop.
/// A script or --headless fixes the step at 1/60 s, so runs replay frame for frame.
/// </summary>
public sealed class GameLoop
{
    public const float FixedDelta = 1f / 60f;

    readonly Scene scene;
    readonly IFrameHost host;
    readonly ScriptPlayer? player;
    readonly FrameTrace? trace;
    readonly int maxFrames;
    readonly string? finalScreenshot;
    readonly List<string> captures = new();
    bool lastFrame, finalSaved;
    volatile bool stopRequested;

    public GameLoop(Scene scene, IFrameHost host, int maxFrames = 0, string? finalScreenshot = null,
        ScriptPlayer? player = null, FrameTrace? trace = null)
    {
        this.scene = scene;
        this.host = host;
        this.maxFrames = maxFrames;
        this.finalScreenshot = finalScreenshot;
        this.player = player;
        this.trace = trace;
        scene.Draw = DrawFrame;
    }

    /// <summary>The window's back key, focus and minimising; none headless.</summary>
    public WindowWatch? Watch { get; init; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    public bool FixedStep => player != null || host.IsHeadless;

    /// <summary>Ends the loop before the next frame (Ctrl+C); safe from another thread.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs frames until something ends the program.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs one frame; false when the program should end.</summary>
    public bool RunFrame()
    {
        if (stopRequested || host.CloseRequested)
        {
            if (finalScreenshot != null && !finalSaved && Frame > 0) host.SaveShownFrame(finalScreenshot);
            finalSaved = true;
            return false;
        }

        if (Watch != null)
        {
            Watch.Poll(scene);
            if (Watch.Paused)
            {
                Watch.Idle();
                return true;
            }
        }

        host.BeginFrame(scene, feedPointer: player == null);
        captures.Clear();
        if (player != null)
        {
            player.Advance(scene.Pointer, scene.Screen.Width, scene.Screen.Height);
            captures.AddRange(player.Screenshots);
        }
        lastFrame = (maxFrames > 0 && Frame + 1 >= maxFrames) || (player?.QuitRequested ?? false);

        // Back from minimised, the clock would count the whole time away as one frame.
        scene.Step(FixedStep || (Watch?.Resumed ?? false) ? FixedDelta : host.FrameDelta);

        trace?.Record(Frame, scene);
        Frame++;
        if (lastFrame || scene.QuitRequested) return false;
        // Headless with a script and no frame limit: nothing more can happen once it is done.
        if (host.IsHeadless && player != null && player.Finished && maxFrames == 0)
        {
            if (finalScreenshot != null && !finalSaved) host.SaveShownFrame(finalScreenshot);
            finalSaved = true;
            return false;
        }
        return true;
    }

    void DrawFrame(Scene s)
    {
        // The scene may ask to quit during this very frame: that makes it the last one too.
        if (finalScreenshot != null && !finalSaved && (lastFrame || s.QuitRequested))
        {
            captures.Add(finalScreenshot);
            finalSaved = true;
        }
        host.Draw(s, captures);
    }
}
