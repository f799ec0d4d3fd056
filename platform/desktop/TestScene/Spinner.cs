using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>Turns its node about the world's up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 30f;

    protected override void Update() =>
        Node.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), worldSpace: true);
}
