/*
 * Runs the whole desktop program without a window and checks what it tells the outside world.
 * Reports go over HTTP to a collection server started inside the test, which appends them to a
 * file; analytics calls go to a journal in the data folder. Both files hold one JSON object per
 * line and are read only after the run has ended. The second test covers the defaults: no reports,
 * and no journal when it is switched off.
 */
using System.Text.Json;
using Haymaker.Desktop;
using Haymaker.Engine;
using Haymaker.Tools.Collect;

namespace Haymaker.Tests.Desktop;

/// <summary>The program run headless by a pointer script, pointed at the collection server started here.</summary>
public class TelemetryRunTests
{
    /// <summary>
    /// The tap starts play; the press, the small drag of 6 points and the release make one strike.
    /// The waits and the drag add up to 1 + 2 + 0.3 + 0.2 + 20 = 23.5 s, which leaves time to win
    /// and move on yet stays under the 30 s report time-out.
    /// </summary>
    const string Script = """
        wait 1
        tap 540 1500
        wait 2
        press 540 500
        drag 546 500 0.3
        wait 0.2
        release
        wait 20
        quit
        """;

    [Fact]
    public void A_scripted_arena_leaves_its_reports_with_the_server_and_its_analytics_calls_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-run-");
        using var log = Log.Capture();
        try
        {
            // Port 0 lets the system pick a free port, so runs side by side do not collide; the
            // address actually in use is taken from server.CollectUrl.
            var server = CollectServer.StartAsync("127.0.0.1", 0, Path.Combine(dir.FullName, "collect.jsonl")).GetAwaiter().GetResult();
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "arena.txt");
            var state = Path.Combine(dir.FullName, "state.json");
            File.WriteAllText(script, Script);
            try
            {
                Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--data-dir", data, "--script", script, "--state-out", state,
                    "--set", "telemetryUrl=" + server.CollectUrl }, out var o, out _));
                Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
            }
            finally
            {
                // The server is stopped whether or not the run succeeded, and before its file is
                // read below.
                server.DisposeAsync().AsTask().Wait();
            }

            // The arena was won and the player moved on...
            using (var s = JsonDocument.Parse(File.ReadAllText(state)))
                Assert.Equal(2, s.RootElement.GetProperty("level").GetInt32());
            // ...and the server heard of the start first, then of the two screens and of the three coins
            // the strike went through on its way (the item reports): what was still queued when the
            // script quit went out before the program ended.
            // The whole run is shorter than a report's 30 s time-out, so none was sent twice.
            var reports = File.ReadAllLines(server.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("report").GetString()).ToList();
            var expected = new[] { "game/signAdd", "game/loginAdd", "game/interfaceAdd", "game/interfaceAdd",
                "game/propAdd", "game/propAdd", "game/propAdd" };
            // Order and number both count here. The comparison sits inside Assert.True so that a
            // failure can also print the telemetry lines captured from the log.
            Assert.True(expected.SequenceEqual(reports), $"the server heard {string.Join(", ", reports)}; the run's telemetry lines: " +
                string.Join(" | ", log.Lines.Where(l => l.Text.Contains("telemetry", StringComparison.Ordinal) || l.Text.Contains("report", StringComparison.Ordinal)).Select(l => l.Text)));

            var calls = File.ReadAllLines(Path.Combine(data, AnalyticsJournal.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // The journal numbers its calls 1, 2, 3 and so on; a lost, repeated or reordered line
            // would break the run.
            Assert.Equal(Enumerable.Range(1, calls.Count), calls.Select(c => c.GetProperty("n").GetInt32()));
            var names = calls.Select(c => c.GetProperty("sdk").GetString() + "." + c.GetProperty("call").GetString()).ToList();
            Assert.Equal(new[] { "social.Init", "social.ActivateApp", "appStats.CheckAndFixDependencies" }, names.Take(3));
            // Filtering by SDK checks the order within one SDK while leaving open how its calls
            // interleave with the others.
            Assert.Equal(new[] { "eventStats.Build", "eventStats.SetReportLocation", "eventStats.LogEvent" },
                names.Where(n => n.StartsWith("eventStats", StringComparison.Ordinal)));
            Assert.Equal(new[] { "appStats.SetAnalyticsCollectionEnabled", "appStats.SetUserProperty", "appStats.SetUserId",
                "appStats.SetMinimumSessionDuration", "appStats.SetSessionTimeoutDuration" }, names.Where(n => n.StartsWith("appStats.Set", StringComparison.Ordinal)));
            Assert.Contains("appStats.DependencyStatus", names);
            var build = calls.Single(c => c.GetProperty("call").GetString() == "Build");
            // The key has 20 characters: the journal masks the first 16 and leaves the last 4.
            // Single also proves that Build was called just once.
            Assert.Equal("****************DS0E", build.GetProperty("apiKey").GetString());
            Assert.Equal("open", calls.Single(c => c.GetProperty("call").GetString() == "LogEvent").GetProperty("name").GetString());
        }
        finally
        {
            // Running the game switches this thread's log off, which would otherwise carry over to
            // later tests on the same thread.
            Log.Enabled = true;
            dir.Delete(true);
        }
    }

    [Fact]
    public void By_default_no_reports_are_sent_and_with_the_analytics_log_off_nothing_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-run-");
        try
        {
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--frames", "10", "--data-dir", dir.FullName, "--set", "analyticsLog=false" }, out var o, out _));
            using (var log = Log.Capture())
            {
                Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
                // Exactly one line: the notice must not be repeated for each report that is not
                // sent.
                Assert.Equal(1, log.Count("telemetry: no telemetryUrl set; no reports are sent"));
            }
            Assert.False(File.Exists(Path.Combine(dir.FullName, AnalyticsJournal.FileName)));
            // The new settings file lists the telemetry and analytics settings with their defaults.
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, Settings.FileName)));
            Assert.Equal("", settings.RootElement.GetProperty("telemetryUrl").GetString());
            Assert.Equal("TRD3TC2RKJV6QF4GHY0O", settings.RootElement.GetProperty("EVENTS_API_KEY").GetString());
            // The run itself had analyticsLog=false from the command line, yet the file says true:
            // a --set value holds for that run and is not saved.
            Assert.True(settings.RootElement.GetProperty("analyticsLog").GetBoolean());
        }
        finally
        {
            Log.Enabled = true;
            dir.Delete(true);
        }
    }
}
