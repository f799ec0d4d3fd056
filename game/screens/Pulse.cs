using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Screens;

/// <summary>Breathes its node's scale gently while shown: "tap to start" asks to be tapped.</summary>
public class Pulse : Component
{
    public float amount = 0.06f;
    public float period = 1.2f;

    [NonSerializedField] float clock;

    protected override void OnEnable() => clock = 0;

    protected override void Update()
    {
        clock += Scene?.Time.UnscaledDeltaTime ?? 0f;
        float s = 1f + amount * MathF.Sin(clock * MathF.Tau / period);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}
