using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Demo;

/// <summary>Fills a bar up and down over a few seconds, with its percentage, and winds a radial timer.</summary>
public sealed class BarAnimator : Component
{
    public Image? Fill;
    public Image? Radial;
    public Text? Label;
    public float Period = 4f;

    static readonly string[] Percents = BuildPercents();
    float time;
    int shown = -1;

    static string[] BuildPercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i + "%";
        return s;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        float phase = time / Period % 1f;
        // Up, then back down: a triangle wave eased at both ends.
        float tri = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        float amount = tri * tri * (3f - 2f * tri);
        if (Fill != null) Fill.FillAmount = amount;
        if (Radial != null) Radial.FillAmount = phase;
        int pct = (int)MathF.Round(amount * 100f);
        if (Label != null && pct != shown)
        {
            shown = pct;
            Label.Content = Percents[pct];
        }
    }
}
