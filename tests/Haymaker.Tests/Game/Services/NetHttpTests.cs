using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json;
using Haymaker.Tools.Collect;
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Services;

/// <summary>
/// The telemetry client in a bare scene with the shipped tables, a fake host and a fixed clock,
/// talking over real HTTP to servers on 127.0.0.1 that the tests start (or to a web client whose
/// requests the test finishes by hand, where the timing must be exact).
/// </summary>
public class NetHttpTests : IDisposable
{
    readonly DataWorld world = new();
    readonly Scene scene;
    readonly HttpWebClient http = new(TimeSpan.FromSeconds(10));
    readonly List<IDisposable> undo = new();
    double slowestFrame;

    public NetHttpTests()
    {
        scene = world.NewScene();
        scene.ThrowExceptions = true;
    }

    public void Dispose()
    {
        scene.Quit();
        for (int i = undo.Count - 1; i >= 0; i--) undo[i].Dispose();
        http.Dispose();
        world.Dispose();
    }

    Net_http Boot(string url, IWebClient client)
    {
        Settings.Current.Override(Net_http.UrlSetting.Key, url);
        world.Run.WebClient = client;
        var net = Net_http.Instance;
        scene.Step(1 / 60f);
        return net;
    }

    /// <summary>
    /// Steps frames at the wall clock's pace (each frame's game time is the real time since the
    /// last, at most 0.1 s), until <paramref name="done"/> holds or <paramref name="seconds"/> of real
    /// time have gone by. Game time never runs ahead of real time, so a 30 s time-out cannot fire
    /// in a wait of a few seconds however loaded the machine is.
    /// </summary>
    bool Pump(double seconds, Func<bool>? done = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done != null && done()) return true;
            Thread.Sleep(2);
            double now = clock.Elapsed.TotalSeconds;
            var frame = Stopwatch.StartNew();
            scene.Step((float)Math.Clamp(now - last, 0.001, 0.1));
            slowestFrame = Math.Max(slowestFrame, frame.Elapsed.TotalSeconds);
            last = now;
        }
        return done == null || done();
    }

    // A port no one listens on, held for the whole test: bound but not listening, it refuses every
    // connection, and no other test's server can be given it meanwhile (a port found free and let go
    // can be, and a server that kept the connection open would leave this test waiting).
    static Socket ClosedPort(out int port)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        port = ((System.Net.IPEndPoint)s.LocalEndPoint!).Port;
        return s;
    }

    // ---------------------------------------------------------------- order and acknowledgement

    [Fact]
    public void Queued_reports_go_in_order_and_the_next_waits_for_the_acknowledgement_of_the_one_before()
    {
        // The first answer refuses (RT_D "0"), every later one acknowledges.
        using var server = new ScriptedServer(n => n == 0 ? Answer.Refuse : Answer.Ack);
        var net = Boot(server.Url, http);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 0.3f);
        net.SetInfo(Http_OP.AD, net.SetAD("RewardedVideo", "Continue"), 0.3f);

        Assert.True(Pump(10, () => net.messageDatas.Count == 0 && server.Count == 3), $"{server.Count} requests, {net.messageDatas.Count} left");

        var got = server.Requests;
        Assert.Equal(new[] { "/collect/log/game/loginAdd", "/collect/log/game/loginAdd", "/collect/log/game/advertiseAdd" }, got.Select(r => r.Path));
        // Sent again only once its time-out had run, and the next only after the acknowledgement went out.
        Assert.True(got[1].Arrived - got[0].Arrived >= TimeSpan.FromSeconds(0.25), $"resent after {got[1].Arrived - got[0].Arrived}");
        Assert.True(got[2].Arrived >= server.Answered[1]);
        Assert.False(net.is_send);
        Assert.Equal(Net_http.FirstTimeOut, net.TimeOut);
    }

    [Fact]
    public void An_answer_in_before_the_attempt_has_looked_empties_the_queue_and_leaves_nothing_timed()
    {
        // A loaded machine can hold the game thread up between the post and its first look.
        var client = new PendingWebClient { AtOnce = new WebResponse(200, """{"RT_F":"","RT_D":"1"}""", null) };
        var net = Boot("http://127.0.0.1:9/collect/log/", client);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 5f);
        scene.Step(0.1f);
        Assert.Empty(net.messageDatas);
        Assert.False(net.is_send);
        Assert.Equal(Net_http.FirstTimeOut, net.TimeOut);
    }

    [Fact]
    public void A_slow_answer_that_comes_within_the_time_out_is_taken()
    {
        using var server = new ScriptedServer(Answer.Dribble); // about 1.1 s for the whole answer
        var net = Boot(server.Url, http);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 30f);
        Assert.True(Pump(10, () => net.messageDatas.Count == 0));
        Assert.Equal(1, server.Count);
    }

    [Theory]
    [InlineData("""{"RT_F":"","RT_D":"1"}""", "1")]
    [InlineData("""{"RT_F":"whatever it says","RT_D":"1"}""", "1")]
    [InlineData("""{"RT_D":"0","RT_F":"1"}""", "0")]
    [InlineData("""{"RT_D":1}""", "")]
    [InlineData("""{"RT_F":"1"}""", "")]
    [InlineData("""["RT_D","1"]""", "")]
    [InlineData("<html>busy</html>", "")]
    [InlineData("", "")]
    public void Only_an_RT_D_of_text_1_acknowledges(string answer, string rtD)
    {
        var net = Boot("", http);
        Assert.Equal(rtD, net.RectMessage(Http_OP.PROP, answer));
    }

    // ---------------------------------------------------------------- forms

    [Fact]
    public void Every_form_reaches_the_collection_server_with_its_fields_in_order_and_its_texts_intact()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-collect-");
        try
        {
            var server = CollectServer.StartAsync("127.0.0.1", 0, Path.Combine(dir.FullName, "reports.jsonl")).GetAwaiter().GetResult();
            using (new Disposer(() => server.DisposeAsync().AsTask().Wait()))
            {
                var net = Boot(server.CollectUrl, http);
                const string now = "2026-03-07 09:05:07";
                var p = world.Data.player;
                Assert.Equal("200901", p.GameID);
                Assert.Equal("fake-uuid-0001", p.UUID);
                net.SetInfo(Http_OP.EQUIPSIGN, net.SetEquipSign(), 30f);
                net.SetInfo(Http_OP.PROP, net.SetProp("金币", "0", "50", "签到 & more=yes+100%"), 30f);
                string seconds = net.time.ToString(System.Globalization.CultureInfo.InvariantCulture);
                net.SetInfo(Http_OP.UIINTERFACE, net.SetUI("商店界面", 3, 2), 30f);
                net.SetInfo(Http_OP.LEVEL, net.SetLevel(now, "win", 3), 30f);
                net.SetInfo(Http_OP.AD, net.SetAD("Interstitial", "NextBig"), 30f);
                net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 30f);
                net.SetInfo(Http_OP.CONFIG, net.SetConfig(), 30f);
                Assert.True(Pump(15, () => net.messageDatas.Count == 0), $"{server.Received} of 7 taken");

                var expected = new (string Path, string[] Fields)[]
                {
                    ("game/signAdd", new[] { "game_id=200901", "code=fake-uuid-0001", "brand=FakeBrand", "model=FakeModel", "memory=RAM 4.0 GB",
                        "storage=storage 64.0 GB", "system=Android", "system_version=FakeOS 1", "sign_time=" + now, "country=CN" }),
                    ("game/propAdd", new[] { "game_id=200901", "device_code=fake-uuid-0001", "prop_id=金币", "prop_type=0", "prop_num=50",
                        "prop_source=签到 & more=yes+100%", "current_time=" + now, "country=CN" }),
                    ("game/interfaceAdd", new[] { "game_id=200901", "device_code=fake-uuid-0001", "interface_id=商店界面", "win_Num=3", "fail_Num=2",
                        "current_time=" + now, "country=CN", "time=" + seconds }),
                    ("game/levelAdd", Array.Empty<string>()),
                    ("game/advertiseAdd", new[] { "game_id=200901", "device_code=fake-uuid-0001", "advertise_id=Interstitial", "position=NextBig",
                        "current_time=" + now, "country=CN" }),
                    ("game/loginAdd", new[] { "game_id=200901", "device_code=fake-uuid-0001", "login_time=" + now, "country=CN" }),
                    ("game/updatePlayConfig", Array.Empty<string>()),
                };
                var lines = File.ReadAllLines(server.FilePath);
                Assert.Equal(expected.Length, lines.Length);
                for (int i = 0; i < lines.Length; i++)
                {
                    using var doc = JsonDocument.Parse(lines[i]);
                    Assert.Equal(expected[i].Path, doc.RootElement.GetProperty("report").GetString());
                    var fields = doc.RootElement.GetProperty("fields").EnumerateObject().Select(f => f.Name + "=" + f.Value.GetString());
                    Assert.Equal(expected[i].Fields, fields);
                }
                // The country is asked afresh for each of the five forms with fields (and once when the profile was made).
                Assert.Equal(1 + 5, world.Host.Calls.Count(c => c == "getCountryZipCode"));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_screen_visit_form_carries_the_game_seconds_since_the_one_before()
    {
        var net = Boot("", http);
        // Counting starts with the client; steps of a quarter second add up exactly.
        float before = net.time;
        scene.Step(0.25f);
        scene.Step(0.25f);
        Assert.Equal((before + 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture), net.SetUI("MenuUI", 0, 0).Get("time"));
        scene.Time.TimeScale = 0.5f;
        for (int i = 0; i < 4; i++) scene.Step(0.25f);
        Assert.Equal("0.5", net.SetUI("MainUI", 0, 0).Get("time"));
        Assert.Equal("0", net.SetUI("MainUI", 0, 0).Get("time"));
    }

    // ---------------------------------------------------------------- servers that misbehave

    public static TheoryData<string> Misbehaviours => new() { "refuse", "500", "garbage", "close", "hang", "dribble", "none" };

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public void Whatever_the_server_does_the_game_goes_on_and_asks_once_per_time_out(string behaviour)
    {
        ScriptedServer? server = behaviour switch
        {
            "refuse" => new ScriptedServer(Answer.Refuse),
            "500" => new ScriptedServer(Answer.Status500),
            "garbage" => new ScriptedServer(Answer.Garbage),
            "close" => new ScriptedServer(Answer.Close),
            "hang" => new ScriptedServer(Answer.Hang),
            "dribble" => new ScriptedServer(Answer.Dribble),
            _ => null,
        };
        using var _ = server;
        int port = 0;
        using var closed = server == null ? ClosedPort(out port) : null;
        var counting = new CountingWebClient(http);
        var net = Boot(server?.Url ?? $"http://127.0.0.1:{port}/collect/log/", counting);
        const float timeout = 0.3f;
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), timeout);
        net.TimeOut = timeout;

        // What each server provokes shows in the log once an answer (or its absence) is in.
        string? said = behaviour switch
        {
            "500" => "error:  HTTP/1.1 500 Internal Server Error",
            "garbage" => "is not an acknowledgement",
            "close" or "none" => "error:  ",
            _ => null,
        };
        var clock = Stopwatch.StartNew();
        // Until the server has heard the report and the client has made of it what it can (a busy
        // machine may take a while), then some more time-outs.
        Assert.True(Pump(10, () => (server == null || server.Count >= 1) && (said == null || world.Log.Contains(said))), "nothing happened in 10 s");
        Pump(1.5);
        double seconds = clock.Elapsed.TotalSeconds;

        // Never acknowledged, so still queued; asked again only as each time-out ran out.
        string seen = $"{counting.Attempts} attempts ({counting.Cancelled} given up), server saw {server?.Count}, in {seconds:0.00} s; log: " +
            string.Join(" | ", world.Log.Lines.Select(l => l.Text));
        Assert.Single(net.messageDatas);
        Assert.True(counting.Attempts >= 2 && counting.Attempts <= (int)(seconds / timeout) + 1, seen);
        if (server != null) Assert.True(server.Count >= 1 && server.Count <= counting.Attempts, seen);
        // An attempt still under way when the next starts has been given up.
        Assert.True(counting.Cancelled >= (behaviour is "hang" or "dribble" ? counting.Attempts - 1 : 0));
        // A client that waited for the server would have stood still for the whole hang.
        Assert.True(slowestFrame < 1.0, $"a frame took {slowestFrame:0.000} s");
    }

    [Fact]
    public void With_no_network_nothing_is_sent_and_the_report_waits()
    {
        world.Host.Network = NetworkKind.None;
        var pending = new PendingWebClient();
        var net = Boot("http://127.0.0.1:9/collect/log/", pending);
        Assert.False(Net_http.NetAvailable);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 1f);
        for (int i = 0; i < 40 * 10; i++) scene.Step(0.1f);
        Assert.Empty(pending.Requests);
        Assert.Single(net.messageDatas);

        world.Host.Network = NetworkKind.Mobile;
        Assert.True(Net_http.NetAvailable);
        Assert.False(Net_http.IsWifi);
        // Sent when the time-out it was waiting out runs, within the second.
        for (int i = 0; i < 12 && pending.Requests.Count == 0; i++) scene.Step(0.1f);
        Assert.Single(pending.Requests);
    }

    [Fact]
    public void A_report_without_an_answer_goes_again_after_30_s_then_after_each_of_its_own_time_outs()
    {
        var pending = new PendingWebClient();
        var net = Boot("http://127.0.0.1:9/collect/log/", pending);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 5f);
        var sentAt = new List<int>();
        for (int frame = 0; frame < 500; frame++) // 50 s in steps of 0.1 s
        {
            int before = pending.Requests.Count;
            scene.Step(0.1f);
            if (pending.Requests.Count > before) sentAt.Add(frame);
        }
        // 30 s, then 5 s each (and the frame in which the time-out ran out).
        Assert.Equal(5, sentAt.Count);
        Assert.Equal(0, sentAt[0]);
        Assert.InRange(sentAt[1] - sentAt[0], 299, 301);
        for (int i = 2; i < sentAt.Count; i++) Assert.InRange(sentAt[i] - sentAt[i - 1], 50, 51);
        // Each attempt was given up when the time-out started the next: one in flight at a time.
        Assert.All(pending.Requests.SkipLast(1), r => Assert.True(r.Cancel.IsCancellationRequested));
        Assert.False(pending.Requests[^1].Cancel.IsCancellationRequested);
        Assert.All(pending.Requests, r => Assert.Equal("http://127.0.0.1:9/collect/log/game/loginAdd", r.Url));
    }

    [Fact]
    public void A_listener_hears_exactly_one_response_acknowledged_or_not()
    {
        var pending = new PendingWebClient();
        var net = Boot("http://127.0.0.1:9/collect/log/", pending);
        var heard = new List<TokenMsg>();
        var again = new List<TokenMsg>();
        net.HTTPCallBack += m => heard.Add(m);
        net.HTTPCallBack += m => { again.Add(m); net.HTTPCallBack += again.Add; };
        var form = net.SetLogin();
        net.SetInfo(Http_OP.LOGIN, form, 0.5f);
        scene.Step(0.1f);

        pending.Requests[0].Answer.SetResult(new WebResponse(200, """{"RT_F":"","RT_D":"0"}""", null));
        for (int i = 0; i < 10; i++) scene.Step(0.1f); // the refusal, then its time-out and a second attempt
        Assert.Equal(2, pending.Requests.Count);
        pending.Requests[1].Answer.SetResult(new WebResponse(200, """{"RT_F":"","RT_D":"1"}""", null));
        for (int i = 0; i < 3; i++) scene.Step(0.1f);

        var only = Assert.Single(heard);
        Assert.Equal("""{"RT_F":"","RT_D":"0"}""", only.hander);
        Assert.Equal(Http_OP.LOGIN, only._OP);
        Assert.Same(form, only.dic);
        // One that subscribes again while it hears is told about the next response too.
        Assert.Equal(2, again.Count);
        Assert.Empty(net.messageDatas);
    }

    [Fact]
    public void A_late_answer_to_an_attempt_given_up_is_ignored()
    {
        var pending = new PendingWebClient();
        var net = Boot("http://127.0.0.1:9/collect/log/", pending);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 1f);
        net.SetInfo(Http_OP.AD, net.SetAD("x", "y"), 1f);
        net.TimeOut = 1f;
        for (int i = 0; i < 12; i++) scene.Step(0.1f);
        Assert.Equal(2, pending.Requests.Count);
        // The first attempt's acknowledgement arrives after it was given up: it does not count.
        pending.Requests[0].Answer.SetResult(new WebResponse(200, """{"RT_F":"","RT_D":"1"}""", null));
        scene.Step(0.1f);
        Assert.Equal(2, net.messageDatas.Count);
        pending.Requests[1].Answer.SetResult(new WebResponse(200, """{"RT_F":"","RT_D":"1"}""", null));
        scene.Step(0.1f);
        Assert.Equal(Http_OP.AD, Assert.Single(net.messageDatas)._OP);
    }

    // ---------------------------------------------------------------- the end of a run

    [Fact]
    public void At_the_end_the_answer_on_its_way_is_waited_for_then_the_rest_goes_in_order()
    {
        using var server = new ScriptedServer(Answer.Dribble); // about 1.1 s for each answer
        var net = Boot(server.Url, http);
        Net_http.ReportStart();
        net.SetInfo(Http_OP.AD, net.SetAD("RewardedVideo", "Continue"), 30f);
        scene.Step(0.1f); // the device report is under way
        Assert.True(net.is_send);

        Assert.Equal(0, Net_http.SendWaiting(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "/collect/log/game/signAdd", "/collect/log/game/loginAdd", "/collect/log/game/advertiseAdd" },
            server.Requests.Select(r => r.Path));
        Assert.Empty(net.messageDatas);
        Assert.Equal("1", Storage.GetString(Net_http.SignSentKey));
    }

    [Theory]
    [InlineData(Answer.Refuse)]
    [InlineData(Answer.Hang)]
    public void At_the_end_a_server_that_refuses_or_never_answers_costs_at_most_the_wait(Answer answer)
    {
        using var server = new ScriptedServer(answer);
        var net = Boot(server.Url, http);
        net.SetInfo(Http_OP.LOGIN, net.SetLogin(), 30f);
        net.SetInfo(Http_OP.AD, net.SetAD("RewardedVideo", "Continue"), 30f);
        var clock = Stopwatch.StartNew();
        Assert.Equal(2, Net_http.SendWaiting(TimeSpan.FromSeconds(0.5)));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3);
        // Nothing is tried twice at the end, and nothing stays under way.
        Assert.True(server.Count <= 1, $"{server.Count} requests");
        Assert.False(net.is_send);
        Assert.True(world.Log.Contains("telemetry: 2 reports not sent by the end of the run"));
    }

    // ---------------------------------------------------------------- the queue's bound

    [Fact]
    public void The_queue_keeps_at_most_1000_reports_dropping_the_oldest_waiting_one()
    {
        var pending = new PendingWebClient();
        var net = Boot("http://127.0.0.1:9/collect/log/", pending);
        net.SetInfo(Http_OP.LOGIN, new WebForm().Add("n", "0"), 30f);
        scene.Step(0.1f); // the head is under way
        for (int i = 1; i <= 1002; i++) net.SetInfo(Http_OP.PROP, new WebForm().Add("n", i.ToString()), 30f);

        Assert.Equal(Net_http.MaxQueue, net.messageDatas.Count);
        // The head being sent stays; the oldest behind it went.
        Assert.Equal("0", net.messageDatas[0]._dic.Get("n"));
        Assert.Equal("4", net.messageDatas[1]._dic.Get("n"));
        Assert.Equal("1002", net.messageDatas[^1]._dic.Get("n"));
        Assert.Equal(3, world.Log.Count("reports waiting; the oldest (PROP) is dropped"));
        Assert.False(pending.Requests[0].Cancel.IsCancellationRequested);
    }

    // ---------------------------------------------------------------- the address

    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("http://127.0.0.1:18090/collect/log/", "http://127.0.0.1:18090/collect/log/")]
    [InlineData("http://127.0.0.1", "http://127.0.0.1:18090/collect/log/")]
    [InlineData("http://stats.example.com/", "http://stats.example.com:18090/collect/log/")]
    [InlineData("http://stats.example.com:80/collect/log", "http://stats.example.com/collect/log/")]
    [InlineData("https://stats.example.com:8443/collect/log/", "https://stats.example.com:8443/collect/log/")]
    [InlineData("http://[::1]/", "http://[::1]:18090/collect/log/")]
    [InlineData("ftp://stats.example.com/collect/log/", "")]
    [InlineData("127.0.0.1:18090/collect/log/", "")]
    [InlineData("http://user:secret@stats.example.com/collect/log/", "")]
    [InlineData("http://stats.example.com/collect/log/?to=elsewhere", "")]
    public void The_base_address_is_a_plain_http_address_on_port_18090_unless_it_names_one(string setting, string url)
    {
        Assert.Equal(url, Net_http.BaseUrl(setting));
        if (url.Length == 0 && setting.Trim().Length > 0) Assert.True(world.Log.Contains("is not an http address"));
    }

    [Fact]
    public void With_no_address_set_the_game_reports_nothing_and_makes_no_client()
    {
        Settings.Current.Override(Net_http.UrlSetting.Key, "");
        var pending = new PendingWebClient();
        world.Run.WebClient = pending;
        Net_http.ReportStart();
        Net_http.ReportScreen("MenuUI");
        Net_http.ReportReward("coin", 0, 10);
        Net_http.ReportAd("RewardedVideo", "Continue");
        scene.Step(0.1f);
        Assert.False(Net_http.HasInstance);
        Assert.Empty(pending.Requests);
    }

    sealed class Disposer(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
