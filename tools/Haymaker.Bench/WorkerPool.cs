using System.Diagnostics;
using System.Globalization;

namespace Haymaker.Bench;

/// <summary>
/// The solver's worker processes (see <see cref="SolveWorker"/>): one per job, each sent one arena
/// at a time by a thread of this process and answering with its results. A worker that dies is
/// started again, and the arena it had is solved here instead, whole strike by whole strike.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    readonly List<Worker> workers = new();

    sealed class Worker : IDisposable
    {
        public Process? Process;

        public void Dispose()
        {
            if (Process == null) return;
            try
            {
                Process.StandardInput.Close();
                if (!Process.WaitForExit(5000)) Process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception) { }
            Process.Dispose();
            Process = null;
        }
    }

    public WorkerPool(int jobs)
    {
        for (int i = 0; i < jobs; i++) workers.Add(new Worker());
    }

    public int Count => workers.Count;

    static Process Start()
    {
        // the bench's own assembly under the dotnet host, whatever process this is (the bench, or the tests)
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? p
            : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(typeof(SolveWorker).Assembly.Location);
        start.ArgumentList.Add(SolveWorker.Mode);
        foreach (var (k, v) in BranchedStrikes.ProcessSettings) start.Environment[k] = v;
        start.Environment.Remove("DOTNET_GCgen0size");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a solver worker");
    }

    /// <summary>
    /// Sends one request to worker <paramref name="slot"/> (one caller per slot at a time) and
    /// returns its answer; null when the worker died on it (it is started again for the next).
    /// </summary>
    public string? Ask(int slot, string request, out string? trouble)
    {
        trouble = null;
        var w = workers[slot];
        try
        {
            w.Process ??= Start();
            w.Process.StandardInput.WriteLine(request);
            w.Process.StandardInput.Flush();
            string? line = w.Process.StandardOutput.ReadLine();
            if (line != null) return line;
            trouble = $"a worker ended on '{request}' (exit code {(w.Process.WaitForExit(2000) ? w.Process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")})";
        }
        catch (IOException e)
        {
            trouble = $"a worker stopped answering '{request}': {e.Message}";
        }
        w.Dispose();
        return null;
    }

    /// <summary>The fields of an answer that starts with <paramref name="word"/> for the arena asked about; a failure it reports is thrown.</summary>
    public static string[] Fields(string answer, string word, int big, int arena, int least)
    {
        var c = CultureInfo.InvariantCulture;
        var f = answer.Split(' ');
        if (f[0] == "failed") throw new InvalidOperationException(string.Join(' ', f.Skip(3)));
        if (f.Length < least || f[0] != word || f[1] != big.ToString(c) || f[2] != arena.ToString(c))
            throw new InvalidOperationException($"big level {big}, arena {arena}: a worker answered '{answer}'");
        return f;
    }

    public void Dispose()
    {
        foreach (var w in workers) w.Dispose();
    }
}
