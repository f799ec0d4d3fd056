/*
 * Parses the command line and turns the outcome into the process exit code: a bad argument is
 * reported on standard error, help goes to standard output, and anything else is handed to
 * DesktopApp.Run.
 */
using Haymaker.Engine;

namespace Haymaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("haymaker: " + error);
            return DesktopApp.ExitUsage;
        }
        if (options.Help)
        {
            // The scene names are filled in here, so the help text follows the catalog.
            Console.WriteLine(string.Format(LaunchOptions.Usage, string.Join(", ", SceneCatalog.Names), SceneCatalog.DefaultName));
            return DesktopApp.ExitOk;
        }
        // A windowed start of the game compiles meanwhile what the last one had to (see StartupJit).
        if (!options.Headless && (options.Scene ?? SceneCatalog.DefaultName) == GameScene.Name)
            StartupJit.Begin(options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Path);
        return DesktopApp.Run(options);
    }
}
