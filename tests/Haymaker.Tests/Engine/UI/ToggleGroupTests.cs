/*
 * Tests how a ToggleGroup keeps its toggles exclusive and in what order they report. Tabs builds
 * three toggles in one group, each logging its name and new value, and returns them after a first
 * frame with the log emptied. The tests then tap or set toggles and compare both the states and
 * the log.
 */
using System.Numerics;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class ToggleGroupTests
{
    static (UiFixture, ToggleGroup, Toggle[], List<string>) Tabs(bool firstOn = true)
    {
        var f = new UiFixture();
        var group = f.Root.Node.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        string[] names = { "ch", "en", "other" };
        for (int i = 0; i < 3; i++)
        {
            var rt = Box(f.Root, names[i], new(200, 100), pos: new(-300 + 300 * i, 0));
            rt.Node.AddComponent<Image>();
            var t = rt.Node.AddComponent<Toggle>();
            // Set before joining the group, so the group meets a toggle that is already on.
            t.IsOn = firstOn && i == 0;
            t.Group = group;
            // A copy per pass; a listener using i itself would see its final value, 3.
            string n = names[i];
            t.OnValueChanged.AddListener(v => log.Add($"{n}:{v}"));
            toggles[i] = t;
        }
        f.Frame();
        // Drops whatever setup reported, so tests see only their own changes.
        log.Clear();
        return (f, group, toggles, log);
    }

    static bool[] States(Toggle[] t) => t.Select(x => x.IsOn).ToArray();

    [Fact]
    public void One_on_at_a_time_and_the_one_turned_off_reports_first()
    {
        var (f, _, t, log) = Tabs();
        f.Tap(f.Screen(new(0, 0)));                    // "en"
        Assert.Equal(new[] { false, true, false }, States(t));
        Assert.Equal(new[] { "ch:False", "en:True" }, log);

        log.Clear();
        t[2].IsOn = true;                              // from code, same rule
        Assert.Equal(new[] { false, false, true }, States(t));
        Assert.Equal(new[] { "en:False", "other:True" }, log);

        // Tapping the one that is on keeps it on and reports it again.
        log.Clear();
        f.Tap(f.Screen(new(300, 0)));
        Assert.Equal(new[] { false, false, true }, States(t));
        // The group refuses to be left with none on, so the tap reports True, not False.
        Assert.Equal(new[] { "other:True" }, log);

        log.Clear();
        // The group still turns "other" off, and that change is silent too.
        t[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false, false }, States(t));
        Assert.Empty(log);
    }

    [Fact]
    public void Switch_off_when_allowed_and_a_group_with_none_on_starts_with_the_first()
    {
        var (f, group, t, log) = Tabs();
        group.AllowSwitchOff = true;
        f.Tap(f.Screen(new(-300, 0)));
        Assert.Equal(new[] { false, false, false }, States(t));
        Assert.Equal(new[] { "ch:False" }, log);

        var (_, _, t2, _) = Tabs(firstOn: false);
        // Nothing was set on, so the group itself chose the first toggle by the end of the frame
        // in Tabs.
        Assert.Equal(new[] { true, false, false }, States(t2));
    }
}
