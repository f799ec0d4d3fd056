using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// What the telemetry client costs the frame loop: the real game scene, headless, paced at 60
/// frames a second of wall-clock time, with 200 reports queued and a time-out of 0.5 s, against a
/// server that acknowledges, one that refuses, one that hangs, one that closes the connection, and
/// no server at all; and without an address, as the baseline. Per case: frame time (median, 99th,
/// worst, frames over 20 ms), bytes allocated per frame, requests the server saw.
/// </summary>
public static class TelemetryBench
{
    public const string Mode = "telemetry";

    enum Kind { Off, Ack, Refuse, Hang, Close, None }

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out var s) && s > 0 ? s : 5;
        Console.WriteLine($"telemetry: {seconds:0.#} s of the game scene per case at 60 frames a second, 200 reports queued, time-out 0.5 s");
        foreach (var kind in Enum.GetValues<Kind>()) Case(kind, seconds);
        return 0;
    }

    static void Case(Kind kind, double seconds)
    {
        using var server = kind is Kind.Off or Kind.None ? null : new Server(kind);
        int port = server?.Port ?? FreePort();
        using var http = new HttpWebClient(TimeSpan.FromSeconds(10));
        var run = new RunContext { WebClient = http, Host = new Haymaker.Desktop.DesktopHost { DataDir = Path.GetTempPath() } };
        if (kind != Kind.Off) run.Settings.Override(Net_http.UrlSetting.Key, $"http://127.0.0.1:{port}/collect/log/");
        Log.Enabled = false;

        var scene = GameScene.Build(sounds: false, random: new RandomSource(7), run: run);
        scene.Step(1 / 60f);
        Log.Enabled = false;
        // Let the start-up settle (the first frames load and warm up), then fill the queue.
        for (int i = 0; i < 60; i++) scene.Step(1 / 60f);
        if (kind != Kind.Off)
        {
            var net = Net_http.Instance;
            // Only the bench's reports, so every one carries the short time-out.
            net.messageDatas.Clear();
            for (int i = 0; i < 200; i++) net.SetInfo(Http_OP.PROP, net.SetProp("coin", "0", i.ToString(), "bench"), 0.5f);
            net.TimeOut = 0.5f;
        }

        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            scene.Step((float)Math.Clamp(now - last, 0.001, 0.1));
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            last = now;
            double next = times.Count / 60.0;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int left = kind == Kind.Off ? 0 : Net_http.Instance.messageDatas.Count;
        scene.Quit();

        times.Sort();
        Console.WriteLine($"{kind,-7} {times.Count} frames: median {times[times.Count / 2]:0.000} ms, 99th {times[(int)(times.Count * 0.99)]:0.000} ms, " +
            $"worst {times[^1]:0.000} ms, {times.Count(t => t > 20)} over 20 ms; {bytes / (double)times.Count:0} bytes per frame; " +
            $"server saw {server?.Requests ?? 0} requests; {left} reports left");
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    // A collection server that acknowledges, refuses, hangs or hangs up, as asked.
    sealed class Server : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Kind kind;
        int requests;

        public Server(Kind kind)
        {
            this.kind = kind;
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = Task.Run(Accept);
        }

        public int Port { get; }
        public int Requests => Volatile.Read(ref requests);

        async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient c;
                try { c = await listener.AcceptTcpClientAsync(stop.Token); }
                catch { return; }
                _ = Task.Run(() => Serve(c));
            }
        }

        async Task Serve(TcpClient c)
        {
            using var _ = c;
            try
            {
                var stream = c.GetStream();
                var buffer = new byte[8192];
                var text = new StringBuilder();
                // Headers, then as much body as they announce.
                while (true)
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    var all = text.ToString();
                    int end = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0) continue;
                    int length = 0;
                    foreach (var line in all[..end].Split("\r\n"))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    if (all.Length - end - 4 >= length) break;
                }
                Interlocked.Increment(ref requests);
                string? body = kind switch
                {
                    Kind.Ack => """{"RT_F":"","RT_D":"1"}""",
                    Kind.Refuse => """{"RT_F":"","RT_D":"0"}""",
                    _ => null,
                };
                if (kind == Kind.Hang) await Task.Delay(Timeout.Infinite, stop.Token);
                if (body == null) return;
                var bytes = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
                await stream.WriteAsync(bytes, stop.Token);
            }
            catch
            {
                // The client gave up, or the case is over.
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }
}
