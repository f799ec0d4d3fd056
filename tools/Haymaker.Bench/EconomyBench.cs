using System.Diagnostics;
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Bench;

/// <summary>
/// The economy screens on the real game scene, headless: opening skins, trophies and shop the first
/// time and again (the open call, and the open with the frames until the screen has slid in and built
/// its content), then frames with the skins screen open while a drag turns its preview model.
/// `economy [frames]`.
/// </summary>
public static class EconomyBench
{
    public const string Mode = "economy";
    // The slide-in (0.2 s), the grid's build (0.01 s) and the first selection (0.15 s), with room to spare.
    const int SettleFrames = 30;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        Log.Enabled = false;
        var scene = GameScene.Build(sounds: false, random: new RandomSource(7));
        scene.ThrowExceptions = true;
        void Step(int n) { for (int i = 0; i < n; i++) scene.Step(1f / 60f); }
        Step(120);
        var panels = scene.Find("PanelParent")!;
        Measure("menu and HUD, idle (baseline)", scene, frames, null);

        foreach (var name in new[] { ConstManager.SKINS_UI_PATH, ConstManager.TROPHY_UI_PATH, ConstManager.SHOP_UI_PATH })
        {
            for (int round = 0; round < 2; round++)
            {
                var sw = Stopwatch.StartNew();
                var screen = GameSystem.Instance.OpenUi(panels, name)!;
                double call = sw.Elapsed.TotalMilliseconds;
                Step(SettleFrames);
                double settled = sw.Elapsed.TotalMilliseconds;
                Console.WriteLine($"open {name,-11} {(round == 0 ? "first" : "again"),-6} {call,8:F2} ms the call {settled,8:F2} ms with {SettleFrames} frames");
                screen.SetActive(false);
                Step(5);
            }
        }

        var skins = GameSystem.Instance.OpenUi(panels, ConstManager.SKINS_UI_PATH)!.GetComponent<SkinsUI>()!;
        Step(SettleFrames);
        Measure("skins open, idle", scene, frames, null);
        var stage = skins.modelView!.Node.Parent!.GetComponent<RectTransform>()!;
        Canvas.ForceUpdateCanvases();
        var r = stage.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        scene.Pointer.Press(at);
        Step(1);
        float x = at.X;
        Measure("skins open, model turning", scene, frames, () =>
        {
            // Back and forth across the stage, 3 px a frame.
            x += ((int)(x / 150f) % 2 == 0) ? 3f : -3f;
            if (x > at.X + 200) x = at.X - 200;
            scene.Pointer.MoveTo(new Vector2(x, at.Y));
        });
        Console.WriteLine($"the preview turned to {skins.model!.LocalEulerAngles.Y:F1} degrees");
        scene.Pointer.Release();
        Step(1);
        scene.Quit();
        return 0;
    }

    static void Measure(string what, Scene scene, int frames, Action? each)
    {
        // Warm up the path first so the figures are the steady state.
        for (int i = 0; i < 60; i++) { each?.Invoke(); scene.Step(1f / 60f); }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { each?.Invoke(); scene.Step(1f / 60f); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-30} {sw.Elapsed.TotalMilliseconds / frames,7:F3} ms/frame {bytes / (double)frames,10:F1} bytes/frame over {frames} frames");
    }
}
