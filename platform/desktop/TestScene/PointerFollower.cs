using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// While the pointer is held, glides its node to the point of the ground (y = 0) under the pointer,
/// resting on it; stays where it is when let go. Each press clicks.
/// </summary>
public sealed class PointerFollower : Component
{
    public float Sharpness = 14f;
    public float Radius = 0.45f;
    public Vector2 HalfExtent = new(6f, 17f);
    public float CentreZ = 12f;

    AudioSource? click;

    protected override void Start()
    {
        click = Node.AddComponent<AudioSource>();
        click.Clip = FrameWork.GameSounds.Get("uibutton");
    }

    protected override void Update()
    {
        if (Input.PointerDown) click?.Play();
        if (!Input.PointerHeld) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var (origin, dir) = cam.ScreenPointToRay(Input.PointerPosition, Screen.Width, Screen.Height);
        if (dir.Y > -1e-4f) return; // looking at the sky: no ground there
        float t = -origin.Y / dir.Y;
        var hit = origin + dir * t;
        var target = new Vector3(
            Math.Clamp(hit.X, -HalfExtent.X, HalfExtent.X),
            Radius,
            Math.Clamp(hit.Z, CentreZ - HalfExtent.Y, CentreZ + HalfExtent.Y));
        float k = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Node.Position = Vector3.Lerp(Node.Position, target, k);
    }
}
