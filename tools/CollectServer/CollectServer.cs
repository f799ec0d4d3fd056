using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Haymaker.Tools.Collect;

/// <summary>
/// The game's collection server: takes every form posted under "/collect/log/", appends it to a
/// JSON-lines file ({"received":..., "report":"game/loginAdd", "fields":{name: value, ... in the
/// order sent}}), prints one line for it and acknowledges it with {"RT_F":"","RT_D":"1"}.
/// </summary>
public sealed class CollectServer : IAsyncDisposable
{
    public const int DefaultPort = 18090;
    public const string BasePath = "/collect/log/";
    public const string Acknowledgement = """{"RT_F":"","RT_D":"1"}""";
    /// <summary>A report is a handful of short fields; anything larger is refused.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    static readonly JsonSerializerOptions lineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly WebApplication app;
    readonly StreamWriter file;
    readonly TextWriter? console;
    readonly object gate = new();
    int received;

    CollectServer(WebApplication app, StreamWriter file, string filePath, TextWriter? console)
    {
        this.app = app;
        this.file = file;
        this.console = console;
        FilePath = filePath;
    }

    /// <summary>The address it listens on, e.g. http://127.0.0.1:18090 (the real port when started on port 0).</summary>
    public string Address { get; private set; } = "";

    /// <summary>The base address the game is pointed at: <see cref="Address"/> + "/collect/log/".</summary>
    public string CollectUrl => Address + BasePath;

    public string FilePath { get; }

    /// <summary>Completes when the server is asked to stop from outside (SIGTERM, the host shutting down).</summary>
    public Task Stopping
    {
        get
        {
            var done = new TaskCompletionSource();
            app.Lifetime.ApplicationStopping.Register(() => done.TrySetResult());
            return done.Task;
        }
    }

    /// <summary>Reports taken so far.</summary>
    public int Received
    {
        get { lock (gate) return received; }
    }

    /// <summary>Starts listening on <paramref name="host"/>:<paramref name="port"/> (0: any free port), appending to <paramref name="outputFile"/>.</summary>
    public static async Task<CollectServer> StartAsync(string host, int port, string outputFile, TextWriter? console = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{(host.Contains(':') ? "[" + host + "]" : host)}:{port.ToString(CultureInfo.InvariantCulture)}");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        var app = builder.Build();

        var path = Path.GetFullPath(outputFile);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var server = new CollectServer(app, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path, console);
        app.MapPost(BasePath + "{**report}", server.Take);

        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        server.Address = addresses?.Addresses.FirstOrDefault()?.TrimEnd('/') ?? "";
        console?.WriteLine($"collect server: listening on {server.CollectUrl}, writing reports to {path}");
        return server;
    }

    async Task<IResult> Take(HttpContext context, string? report)
    {
        string body;
        try
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return Results.Text(e.Message, statusCode: e.StatusCode);
        }

        var fields = new JsonObject();
        foreach (var (name, value) in ParseForm(body))
            if (!fields.ContainsKey(name)) fields[name] = value;
        var line = new JsonObject
        {
            ["received"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["report"] = report ?? "",
            ["fields"] = fields,
        };
        lock (gate)
        {
            received++;
            file.Write(line.ToJsonString(lineOptions) + "\n");
            console?.WriteLine($"{DateTime.Now:HH:mm:ss} {report}  " + string.Join(" ", fields.Select(f => f.Key + "=" + f.Value)));
        }
        return Results.Text(Acknowledgement, "application/json");
    }

    /// <summary>The fields of a URL-encoded form body, in order ('+' is a space; bad escapes are kept as they stand).</summary>
    public static List<(string Name, string Value)> ParseForm(string body)
    {
        var list = new List<(string, string)>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (name.Length > 0) list.Add((name, value));
        }
        return list;
    }

    static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        lock (gate) file.Dispose();
    }
}
