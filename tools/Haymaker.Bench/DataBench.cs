/*
 * Measures how long the game's data takes to load and how fast its text lookup runs. The "data"
 * mode starts this same program again and again as a child in "data-cold" mode, all on one
 * temporary store folder, so that each load is timed in a process with nothing warmed up. Parent
 * and child share only the folder and one RESULT line on standard output, whose numbers are read
 * by position. The lookup passes then run in the parent itself, on a scene built without that
 * folder.
 */
using System.Diagnostics;
using System.Globalization;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Game data benchmarks.
///   dotnet run -c Release --project tools/Haymaker.Bench -- data
///   data       runs "data-cold" in fresh processes (first start, then restarts from the saved
///              profile) and reports the start-up figures, then times GetText over the whole
///              translation table in this process.
///   data-cold  one cold start: tables and profile loaded from a store in the given folder.
/// </summary>
public static class DataBench
{
    /// <summary>
    /// An odd count gives the median a true middle run: with 15 runs it is index 7, with seven runs
    /// on either side.
    /// </summary>
    const int ColdRuns = 15;

    public const string Mode = "data";

    public static int Run(string[] args)
    {
        Log.Enabled = false;
        ColdStarts();
        GetTextPass();
        return 0;
    }

    /// <summary>One cold start, in a process of its own; the "data" mode runs it.</summary>
    public static class ColdMode
    {
        public const string Mode = "data-cold";

        public static int Run(string[] args)
        {
            if (args.Length < 1)
            {
                Console.Error.WriteLine("usage: Haymaker.Bench data-cold <store folder>");
                return 2;
            }
            Log.Enabled = false;
            Cold(args[0]);
            return 0;
        }
    }

    // ------------------------------------------------------------------ cold start

    internal sealed class BenchHost : IHostActivity
    {
        public string getUniqueID() => "bench-0000";
        public string getCountryZipCode() => "CN";
        public string getCountryZipBRAND() => "bench";
        public string getPhoneModel() => "bench";
        public string showRAMInfo() => "";
        public string showROMInfo() => "";
        public string getPhoneVERSION() => "";
        public void VandorCallShake(long[] pattern, int repeat) { }
        public string getPackageName() => "com.haymaker.game";
        public void startActivity(HostIntent intent) { }
    }

    /// <summary>
    /// One stopwatch runs through all the phases, and the phases are differences between its marks.
    /// With marks at 5 ms after setup, 25 ms after the tables and 32 ms at the end, the line reads
    /// 32 total, 5 setup, 20 tables and 7 profile, with the time since the process began in second
    /// place.
    /// </summary>
    static void Cold(string storeFolder)
    {
        var sw = Stopwatch.StartNew();
        Haymaker.Engine.Resources.SetRoot(ContentRoot());
        var run = new RunContext { Store = KeyValueStore.OpenFolder(storeFolder), Host = new BenchHost() };
        _ = new Scene("bench", run: run);
        var setup = sw.Elapsed.TotalMilliseconds;
        // The steps of GameDataManager.Instance, timed one by one.
        var data = new GameDataManager();
        data.LoadCofig();
        var tables = sw.Elapsed.TotalMilliseconds;
        data.ReadJson();
        data.InitJsonData();
        sw.Stop();
        // This figure also holds the runtime's own start, which the stopwatch can't see because it
        // begins only inside Cold.
        var sinceProcess = DateTime.Now - Process.GetCurrentProcess().StartTime;
        // A load that found nothing would look very quick. Throwing here keeps the RESULT line
        // from being printed, and Child then fails in the parent as well.
        if (data.player.trophyData.Count == 0 || data.translationManager.translationArray.Length == 0)
            throw new InvalidOperationException("tables or profile missing");
        // The order of the five numbers is a contract with ColdStarts, which reads them as indices
        // 0 to 4. The invariant culture keeps a decimal comma out of them, since Child parses with
        // the same culture.
        Console.WriteLine(FormattableString.Invariant(
            $"RESULT {sw.Elapsed.TotalMilliseconds:0.00} {sinceProcess.TotalMilliseconds:0.0} {setup:0.00} {tables - setup:0.00} {sw.Elapsed.TotalMilliseconds - tables:0.00}"));
    }

    static void ColdStarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "haymaker-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // This run has to come before the loop: it alone meets the empty folder, and the
            // restarts load what it left there.
            var first = Child(folder);
            var runs = new List<double[]>();
            for (int i = 0; i < ColdRuns; i++) runs.Add(Child(folder));
            // Each column gets its own median, so the three parts need not add up to the median
            // total.
            double M(int k) => Median(runs.Select(r => r[k]).ToList());
            Console.WriteLine("cold start in a fresh process: store opened, tables and profile loaded");
            Console.WriteLine(FormattableString.Invariant($"  first start (new profile made and saved): {first[0]:0.00} ms from the start of the bench mode, {first[1]:0.0} ms from the start of the process"));
            Console.WriteLine(FormattableString.Invariant($"  restart from the saved profile, median of {ColdRuns}: {M(0):0.00} ms (min {runs.Min(r => r[0]):0.00}, max {runs.Max(r => r[0]):0.00}) from the start of the bench mode, {M(1):0.0} ms from the start of the process"));
            Console.WriteLine(FormattableString.Invariant($"    of which: content root and store {M(2):0.00} ms, 13 tables {M(3):0.00} ms, profile {M(4):0.00} ms"));
        }
        finally
        {
            // An IOException here leaves the folder behind instead of replacing the results or an
            // exception already on its way.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static double[] Child(string folder)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        // Under the dotnet host the process path is the host's, so the assembly must come first
        // among the arguments; a native launcher needs only the mode and the folder.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(DataBench).Assembly.Location);
        psi.ArgumentList.Add("data-cold");
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
        // Output is drained before the wait. The other way round, a child that filled the pipe
        // would block on writing while the parent blocked on its exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("RESULT ", StringComparison.Ordinal))
            {
                // Trim drops the carriage return that splitting on '\n' leaves behind on Windows.
                var parts = line.Trim().Split(' ');
                return parts.Skip(1).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            }
        throw new InvalidOperationException("the cold start printed no result:\n" + output);
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even, and throws on an empty
    /// list.
    /// </summary>
    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    // ------------------------------------------------------------------ GetText

    static void GetTextPass()
    {
        Haymaker.Engine.Resources.SetRoot(ContentRoot());
        var scene = new Scene("bench", run: new RunContext { Host = new BenchHost() });
        var data = GameDataManager.Instance;
        var pairs = data.translationManager.translationArray;
        var widget = new Node("label").AddComponent<Haymaker.Engine.UI.Text>();

        // Every text of the table translated into the other language: the worst and the average scan.
        void Pass(bool withWidget)
        {
            data.player.language = 2;
            foreach (var t in pairs) StrUtil.GetText(t.CN, withWidget ? widget : null, 25, 25);
            data.player.language = 1;
            foreach (var t in pairs) StrUtil.GetText(t.EN, withWidget ? widget : null, 25, 25);
        }

        foreach (var withWidget in new[] { false, true })
        {
            // These untimed passes let the JIT and any caches settle before the clock and the
            // allocation counter are read.
            for (int i = 0; i < 2000; i++) Pass(withWidget);
            int passes = withWidget ? 2000 : 20000;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < passes; i++) Pass(withWidget);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Two calls per pair and pass: 100 pairs over 20000 passes make 4,000,000. The 2L
            // keeps the product in 64 bits.
            long calls = 2L * pairs.Length * passes;
            Console.WriteLine($"GetText over the whole table ({pairs.Length} pairs, both directions){(withWidget ? ", with a widget (size, font lookup, text)" : ", text only")}");
            Console.WriteLine(FormattableString.Invariant($"  {sw.Elapsed.TotalMilliseconds * 1000 / passes:0.0} µs per pass of {2 * pairs.Length} calls, {sw.Elapsed.TotalMilliseconds * 1e6 / calls:0} ns per call, {(double)bytes / calls:0} bytes per call"));
        }
    }

    // ------------------------------------------------------------------ content

    // The repository's content folder, above the program or the working folder.
    internal static string ContentRoot()
    {
        // The nearest ancestor wins, and the program's folder is tried before the working folder.
        // A "content" folder without "Configs" is passed over and the climb goes on.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Configs"))) return c;
            }
        throw new DirectoryNotFoundException("no content/Configs above " + AppContext.BaseDirectory + " or " + Environment.CurrentDirectory);
    }
}
