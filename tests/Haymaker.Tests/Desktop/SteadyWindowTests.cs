using Haymaker.Desktop;
using Haymaker.Desktop.Scripting;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

/// <summary>The game scene in a real window: what its drawing puts on the heap once warm (bytes on this thread, never time).</summary>
[Collection(WindowCollection.Name)]
public class SteadyWindowTests
{
    sealed class CountingHost : IFrameHost
    {
        public readonly DesktopWindow Window;
        public long LastDrawBytes;
        public CountingHost(DesktopWindow w) => Window = w;
        public bool IsHeadless => false;
        public float FrameDelta => Window.FrameDelta;
        public bool CloseRequested => Window.CloseRequested;
        public void BeginFrame(Scene scene, bool feedPointer) => Window.BeginFrame(scene, feedPointer);
        public void Draw(Scene scene, IReadOnlyList<string> screenshots)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            Window.Draw(scene, screenshots);
            LastDrawBytes = GC.GetAllocatedBytesForCurrentThread() - b;
        }
        public void SaveShownFrame(string path) => Window.SaveShownFrame(path);
        public void Dispose() => Window.Dispose();
    }

    // The advert banner slides in on the menu three seconds after the start. Its outlined texts used
    // to make their atlases that frame (some 140 KB at this size); they are made with the first screen
    // now, so the menu's frames from the second to the fifth draw with next to nothing on the heap.
    [DisplayFact]
    public void The_menu_with_the_banner_sliding_in_draws_without_making_atlases()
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
        var host = new CountingHost(window!);
        try
        {
            UiFonts.Install(run);
            var scene = GameScene.Build(run: run);
            var errors = new List<ScriptError>();
            var script = PointerScript.Parse("wait 5\nquit\n", "steady-menu", errors);
            Assert.NotNull(script);
            var loop = new GameLoop(scene, host, 0, null, new ScriptPlayer(script!), null);
            long drawn = 0;
            int frame = 0;
            bool bannerSeen = false;
            var mediation = (Haymaker.Desktop.Ads.DesktopAdMediation)run.Ads;
            while (loop.RunFrame())
            {
                if (frame++ < 60) continue; // the first second warms the JIT and the textures
                drawn += host.LastDrawBytes;
                bannerSeen |= mediation.IsBannerShown;
            }
            scene.Quit();
            Assert.True(bannerSeen, "the banner never showed on the menu");
            Assert.True(drawn < 8 * 1024, $"the menu's drawing put {drawn} B on the heap over {frame - 60} frames");
        }
        finally
        {
            Log.Enabled = true;
            host.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
