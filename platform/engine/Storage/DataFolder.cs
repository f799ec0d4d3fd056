namespace Haymaker.Engine;

/// <summary>
/// The folder for the user's data (the key-value store, the settings file): "Haymaker" under the
/// platform's place for application data, or the folder given with --data-dir.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Haymaker";

    internal enum HostOs { Linux, Windows, MacOS }

    /// <summary>Set by the program from --data-dir (and by tools); null for the platform's folder.</summary>
    public static string? Override { get; set; }

    /// <summary>The folder in use. It may not exist yet; writers create it.</summary>
    public static string Path => Override != null ? System.IO.Path.GetFullPath(Override) : PlatformDefault;

    /// <summary>
    /// Linux: $XDG_DATA_HOME/Haymaker, or ~/.local/share/Haymaker when it is unset or not absolute;
    /// Windows: %APPDATA%\Haymaker; macOS: ~/Library/Application Support/Haymaker.
    /// </summary>
    public static string PlatformDefault => Resolve(CurrentOs, Environment.GetEnvironmentVariable);

    static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    internal static string Resolve(HostOs os, Func<string, string?> env)
    {
        string Home() => NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case HostOs.Windows:
                return System.IO.Path.Combine(NonEmpty(env("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
            case HostOs.MacOS:
                return System.IO.Path.Combine(Home(), "Library", "Application Support", AppName);
            default:
                // The XDG rules say a relative value is invalid and to be ignored.
                var xdg = NonEmpty(env("XDG_DATA_HOME"));
                if (xdg != null && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppName);
                return System.IO.Path.Combine(Home(), ".local", "share", AppName);
        }
    }

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
