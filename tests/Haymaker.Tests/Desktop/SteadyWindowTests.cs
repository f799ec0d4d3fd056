using Haymaker.Desktop;
using Haymaker.Desktop.Scripting;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Haymaker.Game.Level;

namespace Haymaker.Tests.Desktop;

/// <summary>The game scene in a real window: what its drawing puts on the heap once warm (bytes on this thread, never time).</summary>
[Collection(WindowCollection.Name)]
public class SteadyWindowTests
{
    // The game scene played in a 540 x 960 window by a pointer script; for each frame from the second
    // second on, what its drawing put on the heap goes to the phase the frame is in.
    static Dictionary<string, (long Bytes, int Frames)> Play(string script)
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--size", "540x960", "--fps", "0" }, out var o, out var e), e);
        var settings = Settings.InMemory();
        var dir = Directory.CreateTempSubdirectory("hm-steady-window-").FullName;
        var run = new RunContext
        {
            Settings = settings,
            Store = KeyValueStore.InMemory(),
            Ads = new Haymaker.Desktop.Ads.DesktopAdMediation(),
            Host = new DesktopHost { DataDir = dir },
            Random = new RandomSource(DesktopApp.ScriptRandomStart),
        };
        var window = DesktopWindow.Open(o, settings);
        Assert.NotNull(window);
        var host = new Haymaker.Bench.WindowBench.TimedHost(window!);
        var phases = new Dictionary<string, (long Bytes, int Frames)>();
        try
        {
            UiFonts.Install(run);
            var scene = GameScene.Build(run: run);
            var errors = new List<ScriptError>();
            var parsed = PointerScript.Parse(script, "steady-window", errors);
            Assert.NotNull(parsed);
            var loop = new GameLoop(scene, host, 0, null, new ScriptPlayer(parsed!), null);
            var mediation = (Haymaker.Desktop.Ads.DesktopAdMediation)run.Ads;
            int frame = 0;
            while (loop.RunFrame())
            {
                if (frame++ < 60) continue; // the first second warms the JIT and the textures
                string phase = PhaseOf(mediation);
                var (b, n) = phases.GetValueOrDefault(phase);
                phases[phase] = (b + host.DrawBytes, n + 1);
            }
            scene.Quit();
        }
        finally
        {
            Log.Enabled = true;
            host.Dispose();
            Directory.Delete(dir, true);
        }
        return phases;
    }

    static string PhaseOf(Haymaker.Desktop.Ads.DesktopAdMediation ads)
    {
        var gc = GameControl.Instance;
        if (gc == null || gc.IsDestroyed) return "other";
        if (!gc.gameData.TapToStart) return ads.IsBannerShown ? "menu with banner" : "menu";
        var rig = PlayerControl.Instance;
        if (rig == null || rig.IsDestroyed || rig.punch == null) return "other";
        return rig.punch.canPunch ? "play" : "flight";
    }

    // The advert banner slides in on the menu three seconds after the start. Its outlined texts used
    // to make their atlases that frame (some 140 KB at this size); they are made once the first frame
    // is out now, so the menu's frames from the second to the fifth draw with next to nothing on the heap.
    [DisplayFact]
    public void The_menu_with_the_banner_sliding_in_draws_without_making_atlases()
    {
        var phases = Play("wait 5\nquit\n");
        Assert.True(phases.ContainsKey("menu with banner"), "the banner never showed on the menu");
        long drawn = phases.Values.Sum(p => p.Bytes);
        Assert.True(drawn < 8 * 1024, $"the menu's drawing put {drawn} B on the heap over {phases.Values.Sum(p => p.Frames)} frames");
    }

    // The first strike's flight: the arm's ribbon stretching out, the coins' sparkle, the knock-down's
    // burst of chips, its bubbles and the cheer. Its drawing used to grow the ribbon's arrays, make
    // effect batches and their meshes and build the chips' geometry there and then (some 15 KB); all of
    // it is ready before play now.
    [DisplayFact]
    public void The_first_strike_draws_its_flight_with_nothing_new_on_the_heap()
    {
        var phases = Play("""
            wait 3
            tap 540 1500
            wait 2.5
            press 540 500
            drag 640 500 0.5
            drag 548 500 0.8
            release
            wait 3
            quit
            """);
        Assert.True(phases.TryGetValue("flight", out var flight) && flight.Frames > 30, "the glove never flew");
        Assert.True(flight.Bytes < 1024, $"the flight's drawing put {flight.Bytes} B on the heap over {flight.Frames} frames");
    }
}
