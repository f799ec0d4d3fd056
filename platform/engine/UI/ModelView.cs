using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A window in the UI through which a 3D subtree is seen (the skins preview of the node
/// "GameObjectOnUI"). The desktop renders <see cref="Target"/> and its descendants into the
/// widget's screen quad at its place in the draw order, with <see cref="ViewCamera"/> if one is
/// given, else with a camera at <see cref="CameraOffset"/> from the target looking along +Z.
/// The subtree should sit on a layer the main camera does not draw (<see cref="Layers.UI"/>).
/// </summary>
public sealed class ModelView : Graphic
{
    [SerializeField] Node? target;
    [SerializeField] Camera? viewCamera;

    public Vector3 CameraOffset = new(0, 0, -3);
    public float FieldOfView = 30f;
    public bool Orthographic;
    public float OrthographicSize = 1f;
    /// <summary>Colour behind the model; transparent shows the UI below.</summary>
    public Color Background = Color.Clear;

    public ModelView() => RaycastTarget = false;

    public Node? Target { get => target; set { if (target != value) { target = value; SetDirty(); } } }

    /// <summary>A camera to view through instead of the offset and lens fields (it need not be enabled).</summary>
    public Camera? ViewCamera { get => viewCamera; set { if (viewCamera != value) { viewCamera = value; SetDirty(); } } }

    internal override void Populate(UIBuilder b)
    {
        if (target == null || target.IsDestroyed) return;
        var r = b.Rect.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        b.Model(this, r);
    }
}
