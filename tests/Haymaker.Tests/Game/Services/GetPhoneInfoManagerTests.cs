using Haymaker.Engine;

namespace Haymaker.Tests.Game.Services;

public class GetPhoneInfoManagerTests : IDisposable
{
    readonly FakeHost host = new();
    readonly TestRun run;
    readonly LogCapture log;

    public GetPhoneInfoManagerTests()
    {
        run = new TestRun(r => r.Host = host);
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        run.Dispose();
    }

    // The run's host swapped for a while, as a host application may be.
    sealed class HostSwap : IDisposable
    {
        readonly RunContext run;
        readonly IHostActivity? before;

        public HostSwap(RunContext run, IHostActivity? host)
        {
            this.run = run;
            before = run.Host;
            run.Host = host;
        }

        public void Dispose() => run.Host = before;
    }

    HostSwap HostIs(IHostActivity? h) => new(run.Context, h);

    [Theory]
    [InlineData(0.15f, 150)]
    [InlineData(0.0159f, 15)] // truncated, not rounded
    [InlineData(1f, 1000)]
    [InlineData(0f, 0)]
    public void Vibration_sends_a_two_step_pattern_in_whole_milliseconds_that_does_not_repeat(float seconds, long ms)
    {
        GetPhoneInfoManager.Vibration(seconds);
        var (pattern, repeat) = Assert.Single(host.Shakes);
        Assert.Equal(new[] { 0L, ms }, pattern);
        Assert.Equal(-1, repeat);
        Assert.Same(host, GetPhoneInfoManager.jo);
    }

    [Fact]
    public void Each_getter_asks_the_host_of_the_moment_by_its_method_and_keeps_it_in_jo()
    {
        var getters = new (Func<string> Call, string Method, string Answer)[]
        {
            (GetPhoneInfoManager.GetUUID, "getUniqueID", host.Id),
            (GetPhoneInfoManager.GetCountry, "getCountryZipCode", "CN"),
            (GetPhoneInfoManager.GetBrand, "getCountryZipBRAND", "FakeBrand"),
            (GetPhoneInfoManager.GetModel, "getPhoneModel", "FakeModel"),
            (GetPhoneInfoManager.GetMemory, "showRAMInfo", "RAM 4.0 GB"),
            (GetPhoneInfoManager.GetStorage, "showROMInfo", "storage 64.0 GB"),
            (GetPhoneInfoManager.GetSystem_Version, "getPhoneVERSION", "FakeOS 1"),
        };
        foreach (var (call, method, answer) in getters)
        {
            var other = new FakeHost();
            using (HostIs(other))
            {
                Assert.Equal(answer, call());
                Assert.Equal(new[] { method }, other.Calls);
                Assert.Same(other, GetPhoneInfoManager.jo);
            }
        }
        Assert.Empty(host.Calls);
        // Only the identifier is written to the debug log, once per call.
        Assert.Equal(new[] { "UUID: " + host.Id }, log.Lines.Select(l => l.Text));
        GetPhoneInfoManager.GetUUID();
        Assert.Equal(2, log.Count("UUID: "));
    }

    [Fact]
    public void GetSystem_is_Android_without_asking_any_host()
    {
        using (HostIs(null))
            Assert.Equal("Android", GetPhoneInfoManager.GetSystem());
        Assert.Equal("Android", GetPhoneInfoManager.GetSystem());
        Assert.Empty(host.Calls);
        Assert.Null(GetPhoneInfoManager.jo);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_store_page_opens_as_a_view_of_the_details_address_and_leaves_jo_alone()
    {
        var earlier = new FakeHost();
        using (HostIs(earlier)) GetPhoneInfoManager.GetBrand();

        GetPhoneInfoManager.openAPPinMarket();

        Assert.Same(earlier, GetPhoneInfoManager.jo);
        var intent = Assert.Single(host.Intents);
        Assert.Equal(HostIntent.ACTION_VIEW, intent.Action);
        Assert.Equal("http://play.google.com/store/apps/details?id=com.haymaker.game", intent.Data.AbsoluteUri);

        Settings.Current.Set(GetPhoneInfoManager.StoreHost, "store.example.org");
        host.Package = "org.example.punch";
        GetPhoneInfoManager.openAPPinMarket();
        Assert.Equal("http://store.example.org/store/apps/details?id=org.example.punch", host.Intents[1].Data.AbsoluteUri);
    }

    [Theory]
    [InlineData("evil.example/phish?x=", "com.haymaker.game")]
    [InlineData("user@evil.example", "com.haymaker.game")]
    [InlineData("-flag", "com.haymaker.game")]
    [InlineData("", "com.haymaker.game")]
    [InlineData("play.google.com", "com.haymaker.game&id=other")]
    [InlineData("play.google.com", "")]
    public void A_store_host_or_package_id_that_would_change_the_address_is_refused(string storeHost, string package)
    {
        Settings.Current.Set(GetPhoneInfoManager.StoreHost, storeHost);
        host.Package = package;
        GetPhoneInfoManager.openAPPinMarket();
        Assert.Empty(host.Intents);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Without_a_host_the_getters_answer_empty_and_say_so()
    {
        using var _ = HostIs(null);
        Assert.Equal("", GetPhoneInfoManager.GetCountry());
        GetPhoneInfoManager.Vibration(0.15f);
        GetPhoneInfoManager.openAPPinMarket();
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("no host application")));
    }
}
