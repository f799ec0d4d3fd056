/*
 * Runs the game with a real HTTP client and fake adverts against a CollectServer, then checks the
 * lines that server wrote to its file. Boot points the game at the server, Until steps frames
 * until the expected reports have arrived, and Reports parses them. Until has to come before
 * Reports, since sending goes on while frames run. xUnit makes a new instance for each test, so
 * each has its own directory, server and count of reports.
 */
using System.Diagnostics;
using System.Text.Json;
using Haymaker.Engine;
using Haymaker.Tests.Game.Services;
using Haymaker.Tools.Collect;

namespace Haymaker.Tests.Game.Play;

/// <summary>The game itself, pointed at a collection server on the loopback, reporting what a player does.</summary>
public class TelemetryPlayTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("haymaker-telemetry-");
    readonly CollectServer server;
    readonly HttpWebClient http = new(TimeSpan.FromSeconds(10));
    readonly FakeAdMediation ads = new() { RewardedAvailable = true };

    public TelemetryPlayTests()
    {
        // Port 0 lets the system pick a free port, so the address has to be taken from
        // server.CollectUrl. A constructor cannot await, hence the blocking call.
        server = CollectServer.StartAsync("127.0.0.1", 0, Path.Combine(dir.FullName, "reports.jsonl")).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        http.Dispose();
        // The server is waited for before the directory goes, because its report file lies in
        // there.
        server.DisposeAsync().AsTask().Wait();
        dir.Delete(true);
    }

    /// <summary>
    /// The address is overridden before boot so that the reports of the start itself reach this
    /// server. The store decides whether the game sees a new installation or a known one.
    /// </summary>
    GameHarness Boot(KeyValueStore store) =>
        new(store, setUp: r => { r.WebClient = http; r.Ads = ads; }, beforeBoot: _ => Settings.Current.Override(Net_http.UrlSetting.Key, server.CollectUrl));

    // Frames at the wall clock's pace until the server has taken `count` reports (bounded in time).
    void Until(GameHarness game, int count)
    {
        var clock = Stopwatch.StartNew();
        // `count` is the total since the server started, not the number still to come. The queue
        // must be empty too, so a surplus report is not left waiting unseen.
        while (server.Received < count || Net_http.Instance.messageDatas.Count > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the server has {server.Received} of {count} reports");
            Thread.Sleep(2);
            game.Scene.Step(GameHarness.Frame);
        }
    }

    /// <summary>
    /// Lines come in the order the server wrote them, which the tests use as the order of events.
    /// The documents are not disposed, so the returned elements stay readable.
    /// </summary>
    List<(string Report, JsonElement Fields)> Reports() =>
        File.ReadAllLines(server.FilePath).Select(l =>
        {
            var root = JsonDocument.Parse(l).RootElement;
            return (root.GetProperty("report").GetString()!, root.GetProperty("fields"));
        }).ToList();

    [Fact]
    public void The_game_reports_its_start_the_screens_it_opens_what_is_gained_and_the_adverts_shown()
    {
        var store = KeyValueStore.InMemory();
        int skinId;
        using (var game = Boot(store))
        {
            // Device, login and two screens: letting these four arrive first fixes their place
            // ahead of the reports made below.
            Until(game, 4);
            var data = GameDataManager.Instance;
            data.AddReward(RewardType.Coin, 50);
            data.AddReward(RewardType.Coin, -20); // spent, not gained
            data.AddReward(RewardType.Key, 1);
            var skin = data.player.skinData.First(s => !s.get);
            skin.get = true;
            skinId = skin.id;
            // Setting the flag reports nothing by itself; the save finds the newly owned skin and
            // reports it.
            data.SaveJson();
            data.SaveJson(); // nothing new the second time
            TopOnAD.Instance.ShowADVideo(AdType.Continue);
            ads.InterstitialReady = true;
            TopOnAD.Instance.ShowInsVideo();
            Until(game, 8);
        }

        var reports = Reports();
        // Four from the start, then coins, skin and two adverts. The spent coins, the key and the
        // second save add no line.
        Assert.Equal(new[] { "game/signAdd", "game/loginAdd", "game/interfaceAdd", "game/interfaceAdd", "game/propAdd", "game/propAdd", "game/advertiseAdd", "game/advertiseAdd" },
            reports.Select(r => r.Report));
        Assert.Equal("fake-uuid-0001", reports[0].Fields.GetProperty("code").GetString());
        Assert.Equal(new[] { "MenuUI", "MainUI" }, reports.Where(r => r.Report == "game/interfaceAdd").Select(r => r.Fields.GetProperty("interface_id").GetString()));
        Assert.Equal(("coin", "50"), (reports[4].Fields.GetProperty("prop_id").GetString(), reports[4].Fields.GetProperty("prop_num").GetString()));
        Assert.Equal(("skin", skinId.ToString()), (reports[5].Fields.GetProperty("prop_type").GetString(), reports[5].Fields.GetProperty("prop_id").GetString()));
        Assert.Equal(("RewardedVideo", "Continue"), (reports[6].Fields.GetProperty("advertise_id").GetString(), reports[6].Fields.GetProperty("position").GetString()));
        Assert.Equal(("Interstitial", "NextBig"), (reports[7].Fields.GetProperty("advertise_id").GetString(), reports[7].Fields.GetProperty("position").GetString()));

        // The next start of the same installation logs in again but sends no second device report.
        using (var game = Boot(store))
            Until(game, reports.Count + 2);
        // The file holds both runs, so skipping the first eight leaves those of the second start.
        var later = Reports().Skip(reports.Count).Select(r => r.Report).ToList();
        Assert.Equal("game/loginAdd", later[0]);
        Assert.DoesNotContain("game/signAdd", later);
    }

    [Fact]
    public void Arenas_won_and_lost_in_the_run_go_with_the_screen_visits()
    {
        var store = KeyValueStore.InMemory();
        using var game = Boot(store);
        Until(game, 4);
        // Counting sends nothing: the total goes from 4 to 5 only when SetUI opens, and that visit
        // carries the tallies as strings.
        Net_http.CountArena(true);
        Net_http.CountArena(true);
        Net_http.CountArena(false);
        GameSystem.Instance.OpenUi(game.PanelParent, "SetUI");
        Until(game, 5);
        var visit = Reports()[^1].Fields;
        Assert.Equal(("SetUI", "2", "1"), (visit.GetProperty("interface_id").GetString(), visit.GetProperty("win_Num").GetString(), visit.GetProperty("fail_Num").GetString()));
    }
}
