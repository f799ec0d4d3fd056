/*
 * Runs the collection server from the command line until it is told to stop. Main reads the
 * options, starts the server, then waits for Ctrl+C or for the host's own stop, and disposes the
 * server on the way out. The exit code is 0 after a normal stop or --help, 1 when the start fails
 * and 2 for a bad argument.
 */
namespace Haymaker.Tools.Collect;

/// <summary>dotnet run --project tools/CollectServer -- [--port 18090] [--host 127.0.0.1] [--out collect.jsonl]</summary>
static class Program
{
    static async Task<int> Main(string[] args)
    {
        int port = CollectServer.DefaultPort;
        string host = "127.0.0.1";
        string output = "collect.jsonl";
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A value that fails its guard falls through to default, so "--port 70000" is
                // refused as '--port'. The extra i++ steps over the value.
                case "--port" when int.TryParse(next, out var p) && p is >= 0 and <= 65535: port = p; i++; break;
                case "--host" when next != null: host = next; i++; break;
                case "--out" when next != null: output = next; i++; break;
                case "--help" or "-h":
                    Console.WriteLine("usage: CollectServer [--port N (default 18090)] [--host ADDRESS (default 127.0.0.1)] [--out FILE (default collect.jsonl)]");
                    return 0;
                default:
                    Console.Error.WriteLine($"collect server: bad argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        CollectServer server;
        try
        {
            server = await CollectServer.StartAsync(host, port, output, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Console.Error.WriteLine($"collect server: cannot start on {host}:{port} writing {output}: {e.Message}");
            return 1;
        }
        await using (server)
        {
            var stop = new TaskCompletionSource();
            // Cancelling the key press keeps the process alive, so that the await using block can
            // still close the server and its file.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
            Console.WriteLine("collect server: Ctrl+C stops it");
            await Task.WhenAny(stop.Task, server.Stopping);
        }
        return 0;
    }
}
