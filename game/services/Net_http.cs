using System.Collections;
using System.Globalization;
using System.Text.Json;
using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Services;

/// <summary>
/// The client of our collection server. Callers build a report form with one of the Set* builders
/// and queue it with <see cref="SetInfo"/>; the head of the queue is posted until the server
/// acknowledges it with RT_D "1", then the next one goes. One attempt is in flight at a time, the
/// request runs on the engine's web client off the frame thread, and the answer is read here on
/// the game's thread by a routine that polls it, so a slow or dead server never costs a frame.
/// The server's address is the "telemetryUrl" setting; empty (the default) sends nothing at all.
/// </summary>
public class Net_http : SingletonMono<Net_http>
{
    /// <summary>Where reports go, e.g. http://127.0.0.1:18090/collect/log/; empty: nowhere.</summary>
    public static readonly Setting<string> UrlSetting =
        new("telemetryUrl", "", "base address of the collection server, e.g. http://127.0.0.1:18090/collect/log/ (empty: no reports are sent)");

    public const string CollectPath = "/collect/log/";
    public const int DefaultPort = 18090;
    /// <summary>The wait for the very first answer, and after the queue ran empty.</summary>
    public const float FirstTimeOut = 30f;
    /// <summary>The time-out our own reports carry: a dead server costs one request per 30 s.</summary>
    public const float ReportTimeout = 30f;
    /// <summary>Reports kept at most; beyond it the oldest waiting one goes.</summary>
    public const int MaxQueue = 1000;
    /// <summary>How long the end of a run waits for the reports still queued.</summary>
    public static readonly TimeSpan LastSendWithin = TimeSpan.FromSeconds(2);
    /// <summary>Store key set once the server acknowledged this installation's device report.</summary>
    public const string SignSentKey = "TelemetrySignSent";

    /// <summary>Declares the settings this client reads; called at start-up before the settings file opens.</summary>
    public static void DeclareSettings() => Settings.Declare(UrlSetting);

    public string m_ip = BaseUrl(UrlSetting.Value);
    public Dictionary<Http_OP, string> m_URLs = new()
    {
        [Http_OP.EQUIPSIGN] = "game/signAdd",
        [Http_OP.PROP] = "game/propAdd",
        [Http_OP.UIINTERFACE] = "game/interfaceAdd",
        [Http_OP.LEVEL] = "game/levelAdd",
        [Http_OP.AD] = "game/advertiseAdd",
        [Http_OP.LOGIN] = "game/loginAdd",
        [Http_OP.CONFIG] = "game/updatePlayConfig",
    };
    /// <summary>One-shot listeners: told about the next response, acknowledged or not, then dropped.</summary>
    public event HTTPCallBackListen? HTTPCallBack;
    public List<MessageData> messageDatas = new();
    public float TimeOut = FirstTimeOut;
    public bool is_send;
    /// <summary>Game seconds since the last screen-visit form was built.</summary>
    public float time;

    // The one attempt under way: its routine and the switch that abandons its request.
    Routine? attemptRoutine;
    CancellationTokenSource? attempt;
    Task<WebResponse>? attemptRequest;
    bool toldNoClient;

    // Tallies for the screen-visit reports: arenas won and lost in this run.
    int arenasWon, arenasLost;
    // Skins owned at the last save, to see which ones a save newly added.
    readonly List<bool> skinsOwned = new();
    bool skinsSeen;

    /// <summary>True when the device reports any network connection.</summary>
    public static bool NetAvailable => Network != NetworkKind.None;

    /// <summary>True when the device reports a local-area (Wi-Fi) connection.</summary>
    public static bool IsWifi => Network == NetworkKind.LocalArea;

    // No host to ask: no network as far as the game can tell.
    static NetworkKind Network => HostBridge.currentActivity?.getNetworkKind() ?? NetworkKind.None;

    /// <summary>
    /// The base address from the setting: an absolute http(s) address, on port 18090 unless it names
    /// one, under "/collect/log/" unless it names a path, ending in "/" (report paths are appended
    /// directly). Empty for an empty setting; empty (logged) for anything else.
    /// </summary>
    public static string BaseUrl(string? setting)
    {
        var text = setting?.Trim() ?? "";
        if (text.Length == 0) return "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Log.Error($"telemetryUrl '{text}' is not an http address such as http://127.0.0.1:{DefaultPort}{CollectPath}; no reports are sent");
            return "";
        }
        var b = new UriBuilder(uri);
        if (!NamesPort(text)) b.Port = DefaultPort;
        var path = b.Path;
        if (path.Length <= 1) path = CollectPath;
        else if (!path.EndsWith('/')) path += "/";
        b.Path = path;
        return b.Uri.AbsoluteUri;
    }

    // Whether the address text says its port: Uri hides an explicit ":80" as well as a missing one.
    static bool NamesPort(string text)
    {
        int start = text.IndexOf("://", StringComparison.Ordinal) + 3;
        int end = text.IndexOfAny(new[] { '/', '?', '#' }, start);
        var authority = end < 0 ? text[start..] : text[start..end];
        int bracket = authority.LastIndexOf(']');
        return authority.IndexOf(':', bracket + 1) >= 0;
    }

    /// <summary>Says once at start where reports go, or that none are sent.</summary>
    public static void AnnounceServer(Settings settings)
    {
        var set = settings.Get(UrlSetting);
        var url = BaseUrl(set);
        if (url.Length > 0) Log.Info("telemetry: reports go to " + url);
        else if (set.Trim().Length == 0) Log.Info("telemetry: no telemetryUrl set; no reports are sent");
    }

    protected override void Start() => TimeOut = FirstTimeOut;

    protected override void OnDestroy() => CancelAttempt();

    protected override void Update()
    {
        var clock = Scene!.Time;
        time += clock.DeltaTime;
        if (messageDatas.Count == 0) return;
        if (!is_send)
        {
            is_send = true;
            SendMessage();
            // An answer can be in before the attempt's first step is over (a thread held up between
            // the post and its first look): then the queue may be empty already, with nothing to time.
            if (messageDatas.Count == 0) return;
        }
        if (TimeOut >= 0f)
        {
            TimeOut -= clock.UnscaledDeltaTime;
            if (TimeOut < 0f)
            {
                // The next attempt goes next frame; this one is given up now, so the server never
                // has the same report from us twice at once.
                CancelAttempt();
                is_send = false;
                TimeOut = messageDatas[0]._timeout;
            }
        }
    }

    // ---------------------------------------------------------------- forms

    // What the reports are about, lent by the game's data owner; none in a run without a profile.
    static IReportSubject Profile => RunContext.Current?.Find<IReportSubject>() ?? NoSubject.Instance;
    static string Now => Profile.ReportTime;

    sealed class NoSubject : IReportSubject
    {
        public static readonly NoSubject Instance = new();
        public string GameID => "";
        public string DeviceCode => "";
        public int BigLevel => 0;
        public string ReportTime => "";
    }
    static string Country => GetPhoneInfoManager.GetCountry();
    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public WebForm SetEquipSign()
    {
        var p = Profile;
        return new WebForm()
            .Add("game_id", p.GameID)
            .Add("code", p.DeviceCode)
            .Add("brand", GetPhoneInfoManager.GetBrand())
            .Add("model", GetPhoneInfoManager.GetModel())
            .Add("memory", GetPhoneInfoManager.GetMemory())
            .Add("storage", GetPhoneInfoManager.GetStorage())
            .Add("system", GetPhoneInfoManager.GetSystem())
            .Add("system_version", GetPhoneInfoManager.GetSystem_Version())
            .Add("sign_time", Now)
            .Add("country", Country);
    }

    public WebForm SetProp(string prop_id, string prop_type, string prop_num, string prop_source)
    {
        var p = Profile;
        return new WebForm()
            .Add("game_id", p.GameID)
            .Add("device_code", p.DeviceCode)
            .Add("prop_id", prop_id)
            .Add("prop_type", prop_type)
            .Add("prop_num", prop_num)
            .Add("prop_source", prop_source)
            .Add("current_time", Now)
            .Add("country", Country);
    }

    public WebForm SetUI(string interface_id, int _winNum, int _failNum)
    {
        var p = Profile;
        var form = new WebForm()
            .Add("game_id", p.GameID)
            .Add("device_code", p.DeviceCode)
            .Add("interface_id", interface_id)
            .Add("win_Num", Text(_winNum))
            .Add("fail_Num", Text(_failNum))
            .Add("current_time", Now)
            .Add("country", Country)
            .Add("time", time.ToString(CultureInfo.InvariantCulture));
        time = 0f;
        return form;
    }

    public WebForm SetAD(string advertise_id, string position)
    {
        var p = Profile;
        return new WebForm()
            .Add("game_id", p.GameID)
            .Add("device_code", p.DeviceCode)
            .Add("advertise_id", advertise_id)
            .Add("position", position)
            .Add("current_time", Now)
            .Add("country", Country);
    }

    /// <summary>A level report; the server takes it without fields for now.</summary>
    public WebForm SetLevel(string reach_time, string _type, int _grade) => new();

    public WebForm SetLogin()
    {
        var p = Profile;
        return new WebForm()
            .Add("game_id", p.GameID)
            .Add("device_code", p.DeviceCode)
            .Add("login_time", Now)
            .Add("country", Country);
    }

    /// <summary>A configuration update; the server takes it without fields.</summary>
    public WebForm SetConfig() => new();

    // ---------------------------------------------------------------- queue and sending

    public void SetInfo(Http_OP OP, WebForm dic, float timeout)
    {
        if (messageDatas.Count >= MaxQueue)
        {
            // The head stays while it is being sent: dropping it would let its answer be taken
            // for the next report's.
            int oldest = is_send && messageDatas.Count > 1 ? 1 : 0;
            if (oldest == 0) CancelAttempt();
            Log.Warning($"telemetry: {MaxQueue} reports waiting; the oldest ({messageDatas[oldest]._OP}) is dropped");
            messageDatas.RemoveAt(oldest);
        }
        messageDatas.Add(new MessageData { _OP = OP, _dic = dic, _timeout = timeout });
    }

    public string GetUrl(Http_OP op) =>
        string.IsNullOrEmpty(m_ip) || !m_URLs.TryGetValue(op, out var path) ? "" : m_ip + path;

    public void SendMessage()
    {
        if (messageDatas.Count == 0) return;
        var head = messageDatas[0];
        SendMessage(head._OP, head._dic);
    }

    public void SendMessage(Http_OP op, WebForm form)
    {
        if (!NetAvailable) return;
        CancelAttempt();
        var cancel = new CancellationTokenSource();
        attempt = cancel;
        attemptRoutine = CoroutineManager.Instance.StartCor(Post(op, form, cancel));
    }

    /// <summary>One attempt: posts the form and, on the game's thread, acts on how it ended.</summary>
    public IEnumerator Post(Http_OP op, WebForm form, CancellationTokenSource cancel)
    {
        var url = GetUrl(op);
        if (url.Length == 0) yield break;
        var client = Web.current;
        if (client == null)
        {
            if (!toldNoClient) Log.Error("telemetry: no web client; reports are not sent");
            toldNoClient = true;
            yield break;
        }
        var request = client.PostForm(url, form, cancel.Token);
        attemptRequest = request;
        while (!request.IsCompleted) yield return null;
        if (!ReferenceEquals(attempt, cancel)) yield break; // given up meanwhile
        attempt = null;
        attemptRoutine = null;
        attemptRequest = null;
        cancel.Dispose();

        var response = request.IsCompletedSuccessfully ? request.Result : WebResponse.Failed(request.Exception?.GetBaseException().Message ?? "cancelled");
        if (!response.Ok)
        {
            Log.Error("error:  " + response.Error);
            yield break;
        }
        var body = response.Body;
        Log.Info(op + "  " + body + "  ");

        var listeners = HTTPCallBack;
        if (listeners != null)
        {
            // Cleared before they hear it, so a listener that subscribes again hears the next one.
            HTTPCallBack = null;
            listeners(new TokenMsg { hander = body, _OP = op, dic = form });
        }

        if (RectMessage(op, body) == "1") Acknowledged(op);
        else if (messageDatas.Count > 0)
        {
            // Not acknowledged: tried again once the head's time-out has run, not next frame, so
            // a server that keeps saying no hears from us once per time-out.
            TimeOut = messageDatas[0]._timeout;
        }
    }

    void Acknowledged(Http_OP op)
    {
        if (op == Http_OP.EQUIPSIGN) MarkSignSent();
        RemoveMessage(op);
        is_send = false;
        if (messageDatas.Count > 0) TimeOut = messageDatas[0]._timeout;
    }

    /// <summary>
    /// The run is ending: what is still queued is sent now, in order, one after another, until the
    /// queue is empty, the server fails or refuses one, or <paramref name="within"/> has passed
    /// (the wait a player quitting will not notice). An answer already on its way is waited for
    /// rather than the report sent twice. Returns how many reports are left unsent.
    /// </summary>
    public static int SendWaiting(TimeSpan within) => Live is { } n ? n.Drain(within) : 0;

    int Drain(TimeSpan within)
    {
        if (messageDatas.Count == 0) return 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan Left() => within - clock.Elapsed;
        var client = Web.current;
        if (client != null && NetAvailable)
        {
            bool going = true;
            if (attempt != null && attemptRequest is { } pending)
            {
                if (Left() > TimeSpan.Zero) ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(Left());
                var op = messageDatas[0]._OP;
                var response = pending.IsCompletedSuccessfully ? pending.Result : WebResponse.Failed("no answer by the end of the run");
                CancelAttempt();
                going = Settled(op, response);
            }
            while (going && messageDatas.Count > 0 && Left() > TimeSpan.Zero)
            {
                var head = messageDatas[0];
                var url = GetUrl(head._OP);
                if (url.Length == 0) break;
                using var deadline = new CancellationTokenSource(Left());
                going = Settled(head._OP, client.PostForm(url, head._dic, deadline.Token).GetAwaiter().GetResult());
            }
        }
        CancelAttempt();
        is_send = false;
        if (messageDatas.Count > 0)
            Log.Warning($"telemetry: {messageDatas.Count} reports not sent by the end of the run");
        return messageDatas.Count;
    }

    // One answer at the end of the run, told as an attempt's is; true when it acknowledged the head.
    bool Settled(Http_OP op, WebResponse response)
    {
        if (!response.Ok)
        {
            Log.Error("error:  " + response.Error);
            return false;
        }
        Log.Info(op + "  " + response.Body + "  ");
        if (RectMessage(op, response.Body) != "1") return false;
        Acknowledged(op);
        return true;
    }

    /// <summary>RT_D of the server's answer; empty when the answer is not such a record.</summary>
    public string RectMessage(Http_OP op, string hander)
    {
        try
        {
            using var doc = JsonDocument.Parse(hander);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("RT_D", out var d)
                && d.ValueKind == JsonValueKind.String)
                return d.GetString() ?? "";
        }
        catch (JsonException) { }
        Log.Error($"telemetry: the answer to {op} is not an acknowledgement: {Clip(hander)}");
        return "";
    }

    static string Clip(string s) => s.Length <= 200 ? s : s[..200] + "…";

    public void RemoveMessage(Http_OP op)
    {
        if (messageDatas.Count > 0 && messageDatas[0]._OP == op) messageDatas.RemoveAt(0);
        if (messageDatas.Count == 0)
        {
            TimeOut = FirstTimeOut;
            is_send = false;
        }
    }

    void CancelAttempt()
    {
        var a = attempt;
        attempt = null;
        attemptRequest = null;
        attemptRoutine?.Stop();
        attemptRoutine = null;
        if (a == null) return;
        a.Cancel();
        a.Dispose();
    }

    // ---------------------------------------------------------------- the game's reports

    // Each hook costs a settings lookup and nothing more while no server is set.
    /// <summary>Whether reports are being sent this run (an address is set and a client is running).</summary>
    public static bool Reporting => Live != null;

    static Net_http? Live => UrlSetting.Value.Length == 0 || Scene.Active == null ? null : Instance is { m_ip.Length: > 0 } n ? n : null;

    /// <summary>At start: the device report (until the server has taken one from this installation), then the log-in.</summary>
    public static void ReportStart()
    {
        if (Live is not { } n) return;
        if (Storage.GetString(SignSentKey) != "1" && !n.messageDatas.Exists(m => m._OP == Http_OP.EQUIPSIGN))
            n.SetInfo(Http_OP.EQUIPSIGN, n.SetEquipSign(), ReportTimeout);
        n.SetInfo(Http_OP.LOGIN, n.SetLogin(), ReportTimeout);
    }

    static void MarkSignSent()
    {
        Storage.SetString(SignSentKey, "1");
        Storage.Save();
    }

    /// <summary>A screen was opened.</summary>
    public static void ReportScreen(string screen)
    {
        if (Live is not { } n) return;
        n.SetInfo(Http_OP.UIINTERFACE, n.SetUI(screen, n.arenasWon, n.arenasLost), ReportTimeout);
    }

    /// <summary>An arena ended; the screen reports carry the run's tallies.</summary>
    public static void CountArena(bool won)
    {
        if (Live is not { } n) return;
        if (won) n.arenasWon++;
        else n.arenasLost++;
    }

    /// <summary>Coins or diamonds were gained (a spending is not a gain; keys belong to the level).</summary>
    /// <param name="id">"coin" or "diamond"</param>
    /// <param name="typeCode">the reward's kind as the game numbers it (coin 0, diamond 1)</param>
    public static void ReportReward(string id, int typeCode, long num)
    {
        if (num <= 0 || Live is not { } n) return;
        var inv = CultureInfo.InvariantCulture;
        n.SetInfo(Http_OP.PROP, n.SetProp(id, typeCode.ToString(inv), num.ToString(inv), Source), ReportTimeout);
    }

    /// <summary>
    /// The profile is being saved: a skin owned now and not at the last save was gained. The first
    /// save a run sees only takes note of what is owned.
    /// </summary>
    /// <param name="skinIds">each skin's id, in the profile's order</param>
    /// <param name="skinOwned">whether each is owned, in the same order</param>
    public static void ReportSkins(IReadOnlyList<int> skinIds, IReadOnlyList<bool> skinOwned)
    {
        if (Live is not { } n) return;
        var owned = n.skinsOwned;
        for (int i = 0; i < skinIds.Count && i < skinOwned.Count; i++)
        {
            bool has = skinOwned[i];
            if (i >= owned.Count) owned.Add(has);
            else if (has && !owned[i] && n.skinsSeen)
                n.SetInfo(Http_OP.PROP, n.SetProp(skinIds[i].ToString(CultureInfo.InvariantCulture), "skin", "1", Source), ReportTimeout);
            owned[i] = has;
        }
        n.skinsSeen = true;
    }

    // Where a gain happened: the big level being played.
    static string Source => "bigLevel_" + Profile.BigLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>An advert is being shown: its kind (RewardedVideo, Interstitial) and what it is for.</summary>
    public static void ReportAd(string advertise_id, string position)
    {
        if (Live is not { } n) return;
        n.SetInfo(Http_OP.AD, n.SetAD(advertise_id, position), ReportTimeout);
    }
}
