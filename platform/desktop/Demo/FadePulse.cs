using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Demo;

/// <summary>Fades a group in and out, holding it shown for a while in between.</summary>
public sealed class FadePulse : Component
{
    public CanvasGroup? Group;
    public float Period = 3f;
    float time;

    protected override void Update()
    {
        if (Group == null) return;
        time += Time.DeltaTime;
        float p = time / Period % 1f;
        // In over the first fifth, shown, out over the last fifth.
        Group.Alpha = p < 0.2f ? p / 0.2f : p > 0.8f ? (1f - p) / 0.2f : 1f;
    }
}
