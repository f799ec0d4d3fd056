using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Haymaker.Engine;

namespace Haymaker.Desktop;

#pragma warning disable IDE1006 // the host's own method names

/// <summary>
/// The host application on a desktop: an identifier made for this installation (random, kept in
/// the settings file), the country from the region settings, the machine's maker and model, memory
/// and disk texts, the OS version. A vibration becomes a camera shake of the same length
/// (<see cref="Shake"/>), unless the "screenShake" setting is off. Pages open in the default
/// browser, started directly (no shell), with the address as a separate argument.
/// </summary>
public sealed class DesktopHost : IHostActivity
{
    public static readonly Setting<string> InstallationId =
        new("installationId", "", "random identifier of this installation, made on the first start");
    public static readonly Setting<bool> ScreenShake =
        new("screenShake", true, "shake the camera where a phone would vibrate");
    public static readonly Setting<string> PackageId =
        new("packageId", "com.haymaker.game", "the game's package identifier, as the store knows it");

    /// <summary>Declares the host's settings; the program calls it as a run starts, before the settings file is opened.</summary>
    public static void DeclareSettings()
    {
        Settings.Declare(InstallationId);
        Settings.Declare(ScreenShake);
        Settings.Declare(PackageId);
    }

    const string DmiFolder = "/sys/class/dmi/id/";

    /// <summary>The folder the game's data lives in (its disk is the one reported).</summary>
    public string DataDir { get; init; } = DataFolder.Path;

    /// <summary>A vibration asked for a shake of this many seconds.</summary>
    public event Action<float>? Shake;

    /// <summary>Starts a program; tests look at what would be started instead.</summary>
    internal Func<ProcessStartInfo, bool> Launch { get; set; } = StartProcess;

    // Where files and variables are read from; tests point these at fixtures.
    internal Func<string, string?> ReadFile { get; set; } = ReadFileOrNull;
    internal Func<string, string?> Env { get; set; } = Environment.GetEnvironmentVariable;

    public string getUniqueID()
    {
        var id = InstallationId.Value;
        if (!string.IsNullOrWhiteSpace(id)) return id;
        id = Guid.NewGuid().ToString("D");
        InstallationId.Value = id;
        Settings.Current.Save();
        return id;
    }

    public string getCountryZipCode()
    {
        // With invariant globalization the region is the invariant one ("IV"); the locale variables say more.
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            if (IsCountry(region) && region != "IV") return region.ToUpperInvariant();
        }
        catch (Exception e) when (e is ArgumentException or PlatformNotSupportedException) { }
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (CountryOfLocale(Env(name)) is { } c) return c;
        return "";
    }

    /// <summary>"en_US.UTF-8" → "US"; null when the text names no country.</summary>
    internal static string? CountryOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int cut = locale.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) locale = locale[..cut];
        int sep = locale.IndexOfAny(new[] { '_', '-' });
        if (sep < 0) return null;
        var c = locale[(sep + 1)..];
        return IsCountry(c) ? c.ToUpperInvariant() : null;
    }

    static bool IsCountry(string s) => s.Length == 2 && char.IsAsciiLetter(s[0]) && char.IsAsciiLetter(s[1]);

    public string getCountryZipBRAND() =>
        Dmi("sys_vendor") ?? (OperatingSystem.IsMacOS() ? "Apple" : "unknown");

    public string getPhoneModel() =>
        Dmi("product_name") ?? (OperatingSystem.IsMacOS() ? "Mac" : "unknown");

    string? Dmi(string file)
    {
        var v = ReadFile(DmiFolder + file)?.Trim();
        return string.IsNullOrEmpty(v) ? null : v;
    }

    public string showRAMInfo()
    {
        var info = ReadFile("/proc/meminfo");
        if (info != null && MemInfoKb(info, "MemTotal") is { } total)
        {
            var text = "RAM " + Gb(total * 1024);
            if (MemInfoKb(info, "MemAvailable") is { } avail) text += ", " + Gb(avail * 1024) + " available";
            return text;
        }
        return "RAM " + Gb(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
    }

    /// <summary>A "Key:   1234 kB" line of /proc/meminfo, in kB.</summary>
    internal static long? MemInfoKb(string meminfo, string key)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
            var parts = line[(key.Length + 1)..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) return kb;
        }
        return null;
    }

    public string showROMInfo()
    {
        try
        {
            // The disk the game's data lives on.
            var dir = DataDir;
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } up) dir = up;
            var drive = new DriveInfo(dir);
            return "storage " + Gb(drive.TotalSize) + ", " + Gb(drive.AvailableFreeSpace) + " free";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "storage unknown";
        }
    }

    internal static string Gb(long bytes) => (bytes / (1024.0 * 1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " GB";

    public string getPhoneVERSION() => RuntimeInformation.OSDescription;

    public void VandorCallShake(long[] pattern, int repeat)
    {
        if (!ScreenShake.Value || pattern == null) return;
        // Odd entries are the on-times; a repeat is not honoured (a shake that never ends helps no one).
        long ms = 0;
        for (int i = 1; i < pattern.Length; i += 2) ms += Math.Max(0, pattern[i]);
        if (ms > 0) Shake?.Invoke(ms / 1000f);
    }

    public string getPackageName() => PackageId.Value;

    /// <summary>
    /// Any interface that is up counts as a local-area connection, the loopback too: a collection
    /// server on this machine is as reachable as one down the cable.
    /// </summary>
    public NetworkKind getNetworkKind()
    {
        // Listing the interfaces reads the system's files (some 70 KB of garbage each time): the
        // answer is kept for a few seconds, so a busy queue of reports does not pay it per report.
        long now = Environment.TickCount64;
        if (networkCheckedAt != 0 && now - networkCheckedAt < NetworkCheckMs) return network;
        networkCheckedAt = now;
        network = NetworkKind.None;
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus is System.Net.NetworkInformation.OperationalStatus.Up or System.Net.NetworkInformation.OperationalStatus.Unknown)
                {
                    network = NetworkKind.LocalArea;
                    break;
                }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        return network;
    }

    const long NetworkCheckMs = 5000;
    long networkCheckedAt;
    NetworkKind network;

    public void startActivity(HostIntent intent)
    {
        if (intent.Action != HostIntent.ACTION_VIEW)
        {
            Log.Error($"host: cannot carry out '{intent.Action}'");
            return;
        }
        var uri = intent.Data;
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"host: only web pages are opened, not '{uri}'");
            return;
        }
        var start = BrowserStart(uri, OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux");
        if (!Launch(start)) Log.Error($"host: could not open {uri.AbsoluteUri} in a browser");
    }

    /// <summary>The program that opens <paramref name="uri"/> in the default browser, the address one argument of its own.</summary>
    internal static ProcessStartInfo BrowserStart(Uri uri, string os)
    {
        var psi = new ProcessStartInfo
        {
            FileName = os switch { "windows" => "explorer.exe", "macos" => "open", _ => "xdg-open" },
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    static bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"host: {psi.FileName} failed: {e.Message}");
            return false;
        }
    }

    static string? ReadFileOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
