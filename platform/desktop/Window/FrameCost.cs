namespace Haymaker.Desktop;

/// <summary>Where the window's last frame went, in milliseconds of this thread's time.</summary>
public struct FrameCost
{
    /// <summary>The UI batch brought up to date and the model views drawn into their textures.</summary>
    public double Prepare;
    /// <summary>Culling, sorting and submitting the 3D pass.</summary>
    public double Scene3D;
    /// <summary>Submitting the UI batch.</summary>
    public double Ui;
    /// <summary>EndDrawing: the driver finishing the picture and showing it (and any frame-rate wait).</summary>
    public double Swap;
    /// <summary>Bytes allocated by the prepare, 3D and UI steps.</summary>
    public long PrepareBytes, SceneBytes, UiBytes;
}
