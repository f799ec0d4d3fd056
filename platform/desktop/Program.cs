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
            Console.WriteLine(string.Format(LaunchOptions.Usage, string.Join(", ", SceneCatalog.Names), SceneCatalog.DefaultName));
            return DesktopApp.ExitOk;
        }
        return DesktopApp.Run(options);
    }
}
