using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// Fits an orthographic camera so the authored <see cref="width"/> of world stays in view: on
/// screens narrower than the reference the whole width shows, on wider ones the reference height.
/// </summary>
public class AdaptationCamera2D : AdaptationBase
{
    public Camera? camera;
    /// <summary>World width the camera shows on a reference-shaped screen.</summary>
    public float width = 17.73f;
    public float height = 19.2f;

    protected override void Awake()
    {
        camera ??= GetComponent<Camera>();
        base.Awake();
    }

    public override void OnScreenResize()
    {
        var m = AdaptationManager.Instance;
        if (m == null) return;
        var screen = Scene!.Screen;
        float w = screen.Width, h = screen.Height;
        float size;
        if (m.wideMode)
        {
            size = m.defaultRatio > h / w ? width * 0.5f : width * (h / w / m.defaultRatio) * 0.5f;
        }
        else if (m.actualRatio < m.defaultRatio)
        {
            size = width / m.actualRatio * 0.5f;
        }
        else
        {
            size = width * (m.actualRatio / m.defaultRatio) / m.actualRatio * 0.5f;
        }
        if (camera != null) camera.OrthographicSize = size;
        MessageCenter.Instance?.m_temp_messages.Add(new s_message { m_type = "ChangeOrthographicSize" });
    }
}
