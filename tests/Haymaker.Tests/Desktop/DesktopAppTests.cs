/*
 * Runs the whole desktop application in-process, headless for two frames, from a parsed command
 * line. Each test registers a small scene under its own name, picks it with --scene and points
 * --data-dir at a temporary folder. What the options did is then read from captured log lines,
 * from values noted while the scene was built, or from the settings file left behind.
 */
using Haymaker.Desktop;
using Haymaker.Desktop.Ads;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class DesktopAppTests
{
    // Like the level controller: switches the log off as it starts, then keeps talking.
    sealed class Quietener : Component
    {
        /// <summary>
        /// Start comes before the first Update, so the log is already off when the first line is
        /// written.
        /// </summary>
        protected internal override void Start() => Log.Enabled = false;
        protected internal override void Update() => Log.Info("still talking");
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Verbose_keeps_log_lines_printed_after_the_game_switches_the_log_off(bool verbose, int printed)
    {
        SceneCatalog.Register("quiet-test", (_, run) =>
        {
            var s = new Scene("quiet-test", run: run) { ThrowExceptions = true };
            new Node("q").AddComponent<Quietener>();
            return s;
        });
        var lines = new List<string>();
        // this thread's printing only: other tests' lines stay out of the count
        var output = Log.UseOutput((_, m) => lines.Add(m));
        // never the user's own data folder
        var dir = Directory.CreateTempSubdirectory("haymaker-verbose-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--frames", "2", "--scene", "quiet-test", "--data-dir", dir };
            if (verbose) args.Add("--verbose");
            Assert.True(LaunchOptions.TryParse(args.ToArray(), out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o));
        }
        finally
        {
            output.Dispose();
            // The component left this static switch off; unless it is turned on again, later tests
            // would lose their log lines.
            Log.Enabled = true;
            Directory.Delete(dir, true);
        }
        // One Update in each of the two frames gives 2 lines with --verbose and 0 without.
        Assert.Equal(printed, lines.Count(l => l == "still talking"));
    }

    [Fact]
    public void No_ads_on_the_command_line_turns_the_switch_off_for_the_run_and_the_file_keeps_its_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haymaker-noads-" + Guid.NewGuid().ToString("N"));
        // These are filled in while the scene is being built, because the run and its mediation
        // are the current ones only while the application runs.
        bool? seen = null;
        string? key = null;
        IAdMediation? ads = null;
        SceneCatalog.Register("noads-test", (_, run) =>
        {
            var s = new Scene("noads-test", run: run) { ThrowExceptions = true };
            var ad = new Node("TopOnAD").AddComponent<TopOnAD>();
            (seen, key, ads) = (ad.adOpen, ad.android_key, AdMediation.current);
            return s;
        });
        try
        {
            // The folder does not exist yet, so the settings file found afterwards was written by
            // this run from the defaults.
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--frames", "2", "--scene", "noads-test", "--no-ads", "--data-dir", dir }, out var o, out var error), error);
            Assert.Equal(0, DesktopApp.Run(o));
            Assert.Equal((false, "a07c19f3"), (seen, key));
            var file = File.ReadAllText(Path.Combine(dir, Settings.FileName));
            // The component saw false while the file says true: the option overrides the setting
            // for this run and is not saved.
            Assert.Contains("\"adOpen\": true", file);
            Assert.Contains("\"android_key\": \"a07c19f3\"", file);
            // every owner declared its settings as the run started, so the new file lists them all
            foreach (var declared in new[] { "storeHost", "installationId", "screenShake", "packageId" })
                Assert.Contains("\"" + declared + "\":", file);
            // The mediation is installed even with --no-ads; only the adOpen switch differs.
            Assert.IsType<DesktopAdMediation>(ads);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        Assert.Contains("--no-ads", LaunchOptions.Usage);
    }
}
