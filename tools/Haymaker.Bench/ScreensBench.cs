using System.Diagnostics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// The screens' cost on the real game scene, headless: time and bytes allocated per frame with the
/// menu and HUD up, in play with the HUD alone, while a balance counts, and while toasts queue and
/// rise. `screens [frames]`.
/// </summary>
public static class ScreensBench
{
    public const string Mode = "screens";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        Log.Enabled = false;
        var scene = GameScene.Build(sounds: false, random: new RandomSource(7));
        scene.ThrowExceptions = true;
        void Step(int n) { for (int i = 0; i < n; i++) scene.Step(1f / 60f); }

        Step(120);
        Measure("menu and HUD, idle", scene, frames);

        var menu = scene.Find("PanelParent")!.GetComponentsInChildren<MenuUI>().First();
        menu.OnClickTap();
        Step(240);
        // The guide hand sweeps on big level 1; let it finish so the HUD is quiet.
        Step(180);
        Measure("HUD in play, idle", scene, frames);

        GameDataManager.Instance.AddReward(RewardType.Coin, 123456);
        Step(2);
        Measure("HUD counting coins (2 s)", scene, 110);

        for (int i = 0; i < 20; i++) GameSystem.Instance.show_prompt_dialog_box("toast " + i, i % 2 == 0 ? "coin" : "", "coins", -20);
        Step(1);
        Measure("20 toasts paced and rising", scene, Math.Min(frames, 300));
        scene.Quit();
        return 0;
    }

    static void Measure(string what, Scene scene, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.Step(1f / 60f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-30} {sw.Elapsed.TotalMilliseconds / frames,7:F3} ms/frame {bytes / (double)frames,10:F1} bytes/frame over {frames} frames");
    }
}
