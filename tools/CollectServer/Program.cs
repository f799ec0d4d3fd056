using Haymaker.CollectServer;

// dotnet run --project tools/CollectServer -- [--port 18090] [--host 127.0.0.1] [--out collect.jsonl]
int port = CollectServer.DefaultPort;
string host = "127.0.0.1";
string output = "collect.jsonl";
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), out var p) && p is >= 0 and <= 65535: port = p; break;
        case "--host" when Next() is { } h: host = h; break;
        case "--out" when Next() is { } o: output = o; break;
        case "--help" or "-h":
            Console.WriteLine("usage: CollectServer [--port N (default 18090)] [--host ADDRESS (default 127.0.0.1)] [--out FILE (default collect.jsonl)]");
            return 0;
        default:
            Console.Error.WriteLine($"collect server: bad argument '{args[i]}' (try --help)");
            return 2;
    }
}

await using var server = await CollectServer.StartAsync(host, port, output, Console.Out);
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
Console.WriteLine("collect server: Ctrl+C stops it");
await stop.Task;
return 0;
