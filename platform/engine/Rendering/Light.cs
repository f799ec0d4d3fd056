namespace Haymaker.Engine;

/// <summary>A directional light shining along its node's forward, plus an ambient term.</summary>
public class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.45f, 0.45f, 0.5f, 1f);
}
