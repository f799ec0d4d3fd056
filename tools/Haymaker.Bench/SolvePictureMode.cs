using System.Globalization;
using Haymaker.Desktop;

namespace Haymaker.Bench;

/// <summary>
/// A picture of a strike while the finger holds the aim, in the program's window, played as the
/// solver plays it (run under Xvfb without a desktop).
/// Usage: solve-picture BIG ARENA DRAG MOMENT FILE.png
/// </summary>
public static class SolvePictureMode
{
    public const string Mode = "solve-picture";

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        if (args.Length != 5 || !int.TryParse(args[0], out int big) || !int.TryParse(args[1], out int arena) ||
            !float.TryParse(args[2], NumberStyles.Float, c, out float dx) || !float.TryParse(args[3], NumberStyles.Float, c, out float wait) ||
            !args[4].EndsWith(".png", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: solve-picture BIG ARENA DRAG MOMENT FILE.png");
            return 2;
        }
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("solve-picture: no display: run it under Xvfb");
            return 1;
        }
        string file = Path.GetFullPath(args[4]);
        Won = false;
        var t = new Thread(() =>
        {
            LaunchOptions.TryParse(Array.Empty<string>(), out var options, out _);
            using var run = new ArenaShot.Run(big, arena, ArenaShot.Script(dx, wait, file) + "wait 2\n",
                () => DesktopWindow.Open(options!) ?? throw new InvalidOperationException("the window could not open"));
            while (!run.Player.Finished) run.Loop.RunFrame();
            Won = GameControl.Instance.gameData.Bingo;
        });
        t.Start();
        t.Join();
        Console.WriteLine($"solve-picture: big level {big}, arena {arena}, drag {dx} at {wait} s: {(Won ? "won" : "lost")}; {file}");
        return 0;
    }

    static volatile bool Won;
}
