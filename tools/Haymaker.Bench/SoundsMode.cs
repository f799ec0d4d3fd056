using System.Diagnostics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Builds every game sound, times it, and writes each clip as a 16-bit WAV to listen to.
///   dotnet run -c Release --project tools/Haymaker.Bench -- sounds [folder] [parallel]
/// The first build in the process is the cold one the game pays at start (code not yet compiled);
/// with "parallel" that first build runs the clips side by side, as GameSounds.BuildAll does.
/// </summary>
public static class SoundsMode
{
    public static int Run(string[] args)
    {
        string folder = args.Length > 1 ? args[1] : Path.Combine("out", "sounds");
        bool parallel = args.Length > 2 && args[2] == "parallel";
        Directory.CreateDirectory(folder);

        var sw = Stopwatch.StartNew();
        AudioClip[] clips;
        var each = new double[GameSounds.All.Count];
        if (parallel) clips = GameSounds.BuildAll(parallel: true);
        else
        {
            clips = new AudioClip[GameSounds.All.Count];
            for (int i = 0; i < clips.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                clips[i] = GameSounds.Build(GameSounds.All[i])!;
                each[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
        }
        double cold = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"cold build of {clips.Length} clips ({(parallel ? "parallel" : "one after another")}): {cold:0.0} ms");

        Console.WriteLine($"{"clip",-12} {"ch",2} {"seconds",8} {"peak",6} {"dBFS",6} {"rms",6} {"cold ms",8}");
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            float peak = Dsp.Peak(c.Samples), rms = Dsp.Rms(c.Samples);
            Console.WriteLine($"{c.Name,-12} {c.Channels,2} {c.Length,8:0.000} {peak,6:0.000} {Dsp.GainToDb(peak),6:0.0} {rms,6:0.000} {(parallel ? "" : each[i].ToString("0.0")),8}");
            WavWriter.Write(Path.Combine(folder, c.Name + ".wav"), c);
        }

        foreach (bool par in new[] { false, true })
        {
            var times = new double[5];
            for (int r = 0; r < times.Length; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                GameSounds.BuildAll(par);
                times[r] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(times);
            Console.WriteLine($"warm build, {(par ? "parallel" : "one after another")}: min {times[0]:0.0} ms, median {times[2]:0.0} ms, max {times[^1]:0.0} ms");
        }
        Console.WriteLine($"wrote {clips.Length} wav files to {Path.GetFullPath(folder)}");
        return 0;
    }
}
