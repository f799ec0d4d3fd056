/*
 * Answers HTTP requests over raw TCP with whatever misbehaviour a test asks for: refusals, broken
 * bodies, stalls or cut connections. The constructor starts listening and leaves AcceptLoop on the
 * pool; each accepted connection gets its own Serve task, which reads one request, numbers it and
 * replies as the script says for that number. Those tasks and the test's thread share the two
 * lists, so they are touched only under gate and the getters hand out copies. Dispose cancels
 * stop, the token that the accept, reads, writes and delays wait on.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Haymaker.Tests.Game.Services;

/// <summary>How the scripted server treats one request.</summary>
public enum Answer { Ack, Refuse, Status500, Garbage, Close, Hang, Dribble, Huge, Redirect }

/// <summary>
/// A collection server that misbehaves to order, on 127.0.0.1 and a free port: it reads each HTTP
/// request, records it (path, form body, when it arrived) and answers as <see cref="Script"/> says
/// for that request's number. Every answer closes its connection. Disposing it ends every hang.
/// </summary>
sealed class ScriptedServer : IDisposable
{
    public sealed record Request(string Path, string Body, TimeSpan Arrived);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<Request> requests = new();
    /// <summary>
    /// Runs parallel to requests: index n holds the time for request n.
    /// </summary>
    readonly List<TimeSpan> answered = new();
    readonly object gate = new();

    public ScriptedServer(Func<int, Answer> script)
    {
        Script = script;
        listener.Start();
        // Port 0 was asked for, so the real number is known only once Start has bound the socket.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public ScriptedServer(Answer always) : this(_ => always) { }

    public Func<int, Answer> Script { get; }
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/collect/log/";

    public List<Request> Requests
    {
        get { lock (gate) return new List<Request>(requests); }
    }

    /// <summary>When each acknowledgement was sent, by request number.</summary>
    public List<TimeSpan> Answered
    {
        get { lock (gate) return new List<TimeSpan>(answered); }
    }

    public int Count
    {
        get { lock (gate) return requests.Count; }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            // Not awaited, so a connection that hangs or dribbles doesn't hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (path, body) = await ReadRequest(stream);
            // A connection closed before its headers end is not recorded and uses up no number.
            if (path == null) return;
            int n;
            lock (gate)
            {
                // Numbers start at 0 and follow the order in which requests were fully read, not
                // the order of connecting. Count and Add share one lock, so two connections can't
                // get the same number.
                n = requests.Count;
                requests.Add(new Request(path, body, clock.Elapsed));
                // MaxValue stays for answers that don't go through Reply: Close, Hang and Dribble.
                answered.Add(TimeSpan.MaxValue);
            }
            // Runs on a pool thread outside the lock, perhaps for several requests at once. If the
            // script throws, the catch below swallows it and the client just sees the connection
            // close.
            switch (Script(n))
            {
                case Answer.Ack: await Reply(stream, n, "200 OK", """{"RT_F":"","RT_D":"1"}"""); break;
                case Answer.Refuse: await Reply(stream, n, "200 OK", """{"RT_F":"busy","RT_D":"0"}"""); break;
                case Answer.Status500: await Reply(stream, n, "500 Internal Server Error", "oops"); break;
                case Answer.Garbage: await Reply(stream, n, "200 OK", "\u0001<html>not json at all{{{"); break;
                case Answer.Close: break;
                case Answer.Huge: await Reply(stream, n, "200 OK", "{\"RT_F\":\"" + new string('x', 200_000) + "\",\"RT_D\":\"1\"}"); break;
                // Reply puts a line break after the status, so the text after the break here goes
                // out as a header of its own.
                case Answer.Redirect: await Reply(stream, n, "302 Found\r\nLocation: http://127.0.0.1:9/elsewhere", ""); break;
                case Answer.Hang: await Task.Delay(Timeout.Infinite, stop.Token); break;
                case Answer.Dribble:
                    // 22 is the byte count of the body below, the same one Ack sends. At 50 ms
                    // before each byte the whole answer takes at least 1.1 s, though its headers
                    // arrive at once.
                    var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 22\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head, stop.Token);
                    foreach (var b in Encoding.ASCII.GetBytes("""{"RT_F":"","RT_D":"1"}"""))
                    {
                        await Task.Delay(50, stop.Token);
                        await stream.WriteAsync(new[] { b }, stop.Token);
                    }
                    break;
            }
        }
        catch
        {
            // The client gave up or the test ended: either way this connection is done.
        }
    }

    async Task Reply(NetworkStream stream, int n, string status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        // Stamped before the first byte leaves, so the client can't have seen the answer earlier.
        // Refusals, errors and redirects are stamped too.
        lock (gate) answered[n] = clock.Elapsed;
        await stream.WriteAsync(head, stop.Token);
        await stream.WriteAsync(bytes, stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    async Task<(string? Path, string Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int read = await stream.ReadAsync(chunk, stop.Token);
            if (read == 0) return (null, "");
            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
            // Searches the whole buffer again after each read, because the blank line may be split
            // between two chunks.
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
        var lines = head.Split("\r\n");
        // The request line reads method, path, version, so the path is the second word.
        var path = lines[0].Split(' ')[1];
        int length = 0;
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        // The last header read may already have brought some or all of the body, so only the rest
        // is waited for.
        int start = headerEnd + 4;
        while (buffer.Count - start < length)
        {
            int read = await stream.ReadAsync(chunk, stop.Token);
            // A client that stops sending midway still gets its request recorded, with the shorter
            // body.
            if (read == 0) break;
            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }
        return (path, Encoding.UTF8.GetString(buffer.GetRange(start, Math.Min(length, buffer.Count - start)).ToArray()));
    }

    static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int k = 0;
            while (k < pattern.Length && data[i + k] == pattern[k]) k++;
            if (k == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
