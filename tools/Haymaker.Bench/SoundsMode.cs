using System.Diagnostics;
using System.Runtime;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Builds every game sound, times it, and writes each clip as a 16-bit WAV to listen to.
///   dotnet run -c Release --project tools/Haymaker.Bench -- sounds [folder] [sequential|parallel|effects-first]
/// The first build in the process is the cold one the game pays at start (code not compiled yet):
/// "sequential" builds the clips one after another, "parallel" side by side as GameSounds.BuildAll
/// does, "effects-first" the effects one after another and then each music loop on its own, as a
/// game that builds its music on first use would.
/// </summary>
public static class SoundsMode
{
    public const string Mode = "sounds";

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("out", "sounds");
        string how = args.Length > 1 ? args[1] : "sequential";
        if (how is not ("sequential" or "parallel" or "effects-first"))
        {
            Console.Error.WriteLine("usage: Haymaker.Bench sounds [folder] [sequential|parallel|effects-first]");
            return 2;
        }
        Directory.CreateDirectory(folder);

        var each = new double[GameSounds.All.Count];
        AudioClip[] clips;
        var jit0 = JitInfo.GetCompilationTime();
        long methods0 = JitInfo.GetCompiledMethodCount();
        var sw = Stopwatch.StartNew();
        if (how == "parallel") clips = GameSounds.BuildAll(parallel: true);
        else
        {
            clips = new AudioClip[GameSounds.All.Count];
            // Effects before music either way; "effects-first" only reports them apart.
            var order = GameSounds.All.Where(n => !GameSounds.IsMusic(n)).Concat(GameSounds.Music).ToArray();
            foreach (var name in order)
            {
                int i = IndexOf(name);
                long t0 = Stopwatch.GetTimestamp();
                clips[i] = GameSounds.Build(name)!;
                each[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        double cold = sw.Elapsed.TotalMilliseconds;
        double jit = (JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
        long methods = JitInfo.GetCompiledMethodCount() - methods0;
        Console.WriteLine($"cold build of {clips.Length} clips ({how}): {cold:0.0} ms, of which compiling {methods} methods: {jit:0.0} ms");
        if (how == "effects-first")
        {
            double effects = 0;
            for (int i = 0; i < clips.Length; i++) if (!GameSounds.IsMusic(clips[i].Name)) effects += each[i];
            Console.Write($"  effects together {effects:0.0} ms; then each loop on first use:");
            foreach (var m in GameSounds.Music) Console.Write($" {m} {each[IndexOf(m)]:0.0} ms");
            Console.WriteLine();
        }

        Console.WriteLine($"{"clip",-12} {"ch",2} {"seconds",8} {"peak",6} {"dBFS",6} {"rms",6} {"cold ms",8}");
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            float peak = Dsp.Peak(c.Samples), rms = Dsp.Rms(c.Samples);
            string ms = how == "parallel" ? "" : each[i].ToString("0.0");
            Console.WriteLine($"{c.Name,-12} {c.Channels,2} {c.Length,8:0.000} {peak,6:0.000} {Dsp.GainToDb(peak),6:0.0} {rms,6:0.000} {ms,8}");
            WavWriter.Write(Path.Combine(folder, c.Name + ".wav"), c);
        }

        foreach (bool par in new[] { false, true })
        {
            var times = new double[5];
            for (int r = 0; r < times.Length; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                GameSounds.BuildAll(par);
                times[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine($"warm build, {(par ? "parallel" : "one after another")}: min {times[0]:0.0} ms, median {times[2]:0.0} ms, max {times[^1]:0.0} ms");
        }
        Console.WriteLine($"wrote {clips.Length} wav files to {Path.GetFullPath(folder)}");
        return 0;
    }

    static int IndexOf(string name)
    {
        for (int i = 0; i < GameSounds.All.Count; i++) if (GameSounds.All[i] == name) return i;
        return -1;
    }
}
