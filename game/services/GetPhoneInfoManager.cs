using Haymaker.Engine;

namespace Haymaker.Game.Services;

/// <summary>
/// The game's bridge to its host application: device identity and properties, vibration and the
/// store page. Every getter fetches the host afresh and keeps it in <see cref="jo"/>. Failures of the
/// host are not caught; with no host at all (a tool, a test that gives none) a getter logs an
/// error and returns the empty text.
/// </summary>
public class GetPhoneInfoManager
{
    sealed class Fetched
    {
        public IHostActivity? Host;
        public long[]? ShakePattern;
    }

    static readonly RunKey<Fetched> fetched = new("GetPhoneInfoManager");

    // Kept with the run, like the host it remembers; a thread that runs nothing remembers nothing.
    static Fetched? Memory(bool make)
    {
        var run = RunContext.Current;
        if (run == null) return null;
        return make ? run.GetOrAdd(fetched, static () => new Fetched()) : run.Get(fetched);
    }

    /// <summary>The host as fetched by the most recent getter or vibration in this run.</summary>
#pragma warning disable IDE1006
    public static IHostActivity? jo
#pragma warning restore IDE1006
    {
        get => Memory(false)?.Host;
        set
        {
            var m = Memory(value != null);
            if (m != null) m.Host = value;
        }
    }

    /// <summary>Where the store page lives; only the host name is ours to choose.</summary>
    public static readonly Setting<string> StoreHost =
        new("storeHost", "play.google.com", "host name of the store whose details page the rating screen opens");

    /// <summary>Declares the host settings; the run's start-up calls it before the settings file is opened.</summary>
    public static void DeclareSettings() => Settings.Declare(StoreHost);

    /// <summary>The device's identifier. Writes one "UUID: " debug line per call.</summary>
    public static string GetUUID()
    {
        var id = Ask("getUniqueID", h => h.getUniqueID());
        Log.Info("UUID: " + id);
        return id;
    }

    public static string GetCountry() => Ask("getCountryZipCode", h => h.getCountryZipCode());
    public static string GetBrand() => Ask("getCountryZipBRAND", h => h.getCountryZipBRAND());
    public static string GetModel() => Ask("getPhoneModel", h => h.getPhoneModel());
    public static string GetMemory() => Ask("showRAMInfo", h => h.showRAMInfo());
    public static string GetStorage() => Ask("showROMInfo", h => h.showROMInfo());

    /// <summary>Always "Android": the collection server knows the game by it. Touches no host.</summary>
    public static string GetSystem() => "Android";

    public static string GetSystem_Version() => Ask("getPhoneVERSION", h => h.getPhoneVERSION());

    /// <summary>Vibrates once for <paramref name="time"/> seconds (milliseconds truncated, not rounded).</summary>
    public static void Vibration(float time)
    {
        // Every impact shakes for the same time: the host only reads the pattern, so it is kept.
        long ms = (long)(time * 1000f);
        var host = HostBridge.currentActivity;
        jo = host;
        if (host == null)
        {
            Log.Error(NoShakeHost);
            return;
        }
        var memory = Memory(true)!;
        var pattern = memory.ShakePattern;
        if (pattern == null || pattern[1] != ms) memory.ShakePattern = pattern = new long[] { 0, ms };
        host.VandorCallShake(pattern, -1);
    }
    static readonly string NoShakeHost = NoHostMessage("VandorCallShake");

    /// <summary>Opens the game's store page. Leaves <see cref="jo"/> as it was.</summary>
    public static void openAPPinMarket()
    {
        var host = HostBridge.currentActivity;
        if (host == null)
        {
            NoHost("startActivity");
            return;
        }
        var address = StoreAddress(StoreHost.Value, host.getPackageName());
        if (address == null) return;
        host.startActivity(new HostIntent(HostIntent.ACTION_VIEW, address));
    }

    /// <summary>
    /// The details page of <paramref name="packageId"/> on <paramref name="storeHost"/>, over plain http;
    /// null (logged) when the host name or the id is not plain enough to be put in an address.
    /// </summary>
    internal static Uri? StoreAddress(string storeHost, string packageId)
    {
        // Both come from settings or the host: refuse anything that could change where the address leads.
        if (!IsPlain(storeHost, allowDash: true) || storeHost.StartsWith('.') || storeHost.StartsWith('-'))
        {
            Log.Error($"store host '{storeHost}' is not a host name; the store page is not opened");
            return null;
        }
        if (!IsPlain(packageId, allowDash: false))
        {
            Log.Error($"package id '{packageId}' is not a package identifier; the store page is not opened");
            return null;
        }
        // The store's details page as the game has always linked it (plain http; the store moves the browser on to https).
        return new Uri("http://" + storeHost + "/store/apps/details?id=" + packageId);
    }

    static bool IsPlain(string s, bool allowDash)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 253) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || (allowDash ? c == '-' : c == '_'))) return false;
        return true;
    }

    static string Ask(string method, Func<IHostActivity, string> call)
    {
        var host = HostBridge.currentActivity;
        jo = host;
        if (host == null)
        {
            NoHost(method);
            return "";
        }
        return call(host) ?? "";
    }

    static void NoHost(string method) => Log.Error(NoHostMessage(method));

    static string NoHostMessage(string method) => $"no host application: \"{method}\" was not called";
}
