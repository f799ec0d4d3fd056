/*
 * Checks where the game's data folder lies on each system. Resolve takes the system and a lookup
 * for environment variables, so the rules can be tested on any machine.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class DataFolderTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only as an absolute path; when null, empty or
    /// relative it gives way to HOME.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/data/xdg", "/home/ann", null, "/data/xdg/Haymaker")]
    [InlineData("Linux", null, "/home/ann", null, "/home/ann/.local/share/Haymaker")]
    [InlineData("Linux", "", "/home/ann", null, "/home/ann/.local/share/Haymaker")]
    [InlineData("Linux", "relative/xdg", "/home/ann", null, "/home/ann/.local/share/Haymaker")]
    [InlineData("MacOS", "/data/xdg", "/Users/ann", null, "/Users/ann/Library/Application Support/Haymaker")]
    [InlineData("Windows", null, null, @"C:\Users\ann\AppData\Roaming", @"C:\Users\ann\AppData\Roaming/Haymaker")]
    public void The_platform_folder_follows_each_systems_rules(string os, string? xdg, string? home, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        var got = DataFolder.Resolve(Enum.Parse<DataFolder.HostOs>(os), k => env.GetValueOrDefault(k));
        // Both sides get this machine's separator, so the joining slash makes no difference.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }
}
