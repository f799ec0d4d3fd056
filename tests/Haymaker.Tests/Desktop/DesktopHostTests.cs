/*
 * Checks what the desktop host answers in place of a phone: installation id, country, hardware
 * facts, vibration and opening web pages. The host under test reads files, environment variables
 * and process launches through delegates, which the constructor points at in-memory collections,
 * so a test fills those first and then calls the host. Settings such as the id and the shake
 * switch belong to the active test run, which is disposed after each test.
 */
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class DesktopHostTests : IDisposable
{
    readonly TestRun run = new();
    readonly Dictionary<string, string> files = new();
    readonly Dictionary<string, string> env = new();
    readonly List<System.Diagnostics.ProcessStartInfo> started = new();
    readonly DesktopHost host;

    public DesktopHostTests()
    {
        // A missing file or variable reads as null, and a launch is only recorded and reported as
        // successful, so no browser starts.
        host = new DesktopHost
        {
            ReadFile = p => files.TryGetValue(p, out var t) ? t : null,
            Env = n => env.TryGetValue(n, out var v) ? v : null,
            Launch = psi => { started.Add(psi); return true; },
        };
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_installation_id_is_random_made_once_and_kept_in_the_settings()
    {
        var id = host.getUniqueID();
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, host.getUniqueID());
        // A second host gives the same id, so it comes from the run's settings and not from a
        // field of the host.
        Assert.Equal(id, new DesktopHost().getUniqueID());
        Assert.Equal(id, DesktopHost.InstallationId.Value);

        // A nested run has settings of its own, so an id is made anew there.
        using (new TestRun())
            Assert.NotEqual(id, new DesktopHost().getUniqueID());
    }

    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("zh_CN", "CN")]
    [InlineData("de-de", "DE")]
    [InlineData("ca_ES@valencia", "ES")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void The_country_is_read_from_a_locale_name(string locale, string? country) =>
        Assert.Equal(country, DesktopHost.CountryOfLocale(locale));

    [Fact]
    public void The_country_falls_back_from_the_region_to_the_locale_variables_in_order()
    {
        // Globalization is invariant in this build, so the region says nothing and the variables decide.
        env["LANG"] = "pt_BR.UTF-8";
        Assert.Equal("BR", host.getCountryZipCode());
        // LC_ALL is set but "C" names no country, so the search goes on to LANG and still finds
        // BR.
        env["LC_ALL"] = "C";
        Assert.Equal("BR", host.getCountryZipCode());
        // Once LC_ALL names a country it wins over LANG.
        env["LC_ALL"] = "fr_CA.UTF-8";
        Assert.Equal("CA", host.getCountryZipCode());
        env.Clear();
        // With nothing to go by the answer is an empty string, not null.
        Assert.Equal("", host.getCountryZipCode());
    }

    [Fact]
    public void Maker_model_and_memory_come_from_the_systems_files()
    {
        files["/sys/class/dmi/id/sys_vendor"] = "Framework\n";
        files["/sys/class/dmi/id/product_name"] = "Laptop 13\n";
        files["/proc/meminfo"] = "MemTotal:       16252928 kB\nMemFree:         1000000 kB\nMemAvailable:    8126464 kB\n";
        Assert.Equal("Framework", host.getCountryZipBRAND());
        Assert.Equal("Laptop 13", host.getPhoneModel());
        // The file counts in kB: 16252928 / 1048576 = 15.5, and 8126464 / 1048576 = 7.75, shown as
        // 7.8. The available figure is MemAvailable, not MemFree.
        Assert.Equal("RAM 15.5 GB, 7.8 GB available", host.showRAMInfo());

        // Without these files each answer must still hold some text, whatever machine the test
        // runs on.
        files.Clear();
        Assert.False(string.IsNullOrEmpty(host.getCountryZipBRAND()));
        Assert.StartsWith("RAM ", host.showRAMInfo());
        Assert.StartsWith("storage ", host.showROMInfo());
        Assert.False(string.IsNullOrEmpty(host.getPhoneVERSION()));
    }

    [Fact]
    public void A_vibration_asks_for_a_shake_as_long_as_its_on_times_unless_shaking_is_off()
    {
        var shakes = new List<float>();
        host.Shake += shakes.Add;
        host.VandorCallShake(new long[] { 0, 150 }, -1);
        // The pattern alternates pauses and vibrations in milliseconds, starting with a pause:
        // only 50 + 30 = 80 ms count here, giving 0.08 s.
        host.VandorCallShake(new long[] { 100, 50, 200, 30 }, -1);
        Assert.Equal(new[] { 0.15f, 0.08f }, shakes);

        DesktopHost.ScreenShake.Value = false;
        host.VandorCallShake(new long[] { 0, 150 }, -1);
        Assert.Equal(2, shakes.Count);
    }

    [Fact]
    public void A_page_opens_in_the_browser_without_a_shell_with_the_address_as_its_own_argument()
    {
        // The spaces, semicolon and $( ) would mean something to a shell; the address must arrive
        // as a single argument in its escaped form.
        var odd = new Uri("https://play.google.com/store/apps/details?id=x;rm -rf ~&y=$(id)");
        host.startActivity(new HostIntent(HostIntent.ACTION_VIEW, odd));
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(odd.AbsoluteUri, Assert.Single(psi.ArgumentList));

        // The platform is passed by name, so all three commands can be checked on any machine.
        Assert.Equal("xdg-open", DesktopHost.BrowserStart(odd, "linux").FileName);
        Assert.Equal("open", DesktopHost.BrowserStart(odd, "macos").FileName);
        Assert.Equal("explorer.exe", DesktopHost.BrowserStart(odd, "windows").FileName);
    }

    /// <summary>
    /// The last case has a web address but the wrong action: both must fit, and a refusal logs one
    /// error and launches nothing.
    /// </summary>
    [Theory]
    [InlineData(HostIntent.ACTION_VIEW, "file:///etc/passwd")]
    [InlineData(HostIntent.ACTION_VIEW, "javascript:alert(1)")]
    [InlineData("android.intent.action.DIAL", "https://example.org/")]
    public void Only_web_pages_are_opened(string action, string address)
    {
        using var log = Log.Capture();
        host.startActivity(new HostIntent(action, new Uri(address)));
        Assert.Empty(started);
        Assert.Single(log.Errors);
    }
}
