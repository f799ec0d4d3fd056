using System.Diagnostics;
using System.Runtime;
using System.Text;

namespace Haymaker.Desktop;

/// <summary>
/// Where the time went between the process starting and the first picture: named marks, each with
/// the time since the process started and how much of it the JIT spent compiling. The window
/// benchmark prints them; a verbose run logs them after its first frame. Marking is a few reads of
/// the clock, so the marks stay in the program.
/// </summary>
public static class StartupTimeline
{
    const int MaxMarks = 48;

    static readonly object gate = new();
    static readonly (string Name, long Ticks, double JitMs)[] marks = new (string, long, double)[MaxMarks];
    static int count;
    static long startTicks;

    /// <summary>Forgets the marks; the next one counts from the process start again.</summary>
    public static void Reset()
    {
        lock (gate) count = 0;
    }

    /// <summary>Notes that <paramref name="name"/> is done now (any thread; past the limit marks are dropped).</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        double jit = JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        lock (gate)
        {
            if (count < MaxMarks) marks[count++] = (name, now, jit);
        }
    }

    /// <summary>Milliseconds from the process start to the named mark (the last one so named), or -1.</summary>
    public static double SinceStart(string name)
    {
        lock (gate)
        {
            for (int i = count - 1; i >= 0; i--)
                if (marks[i].Name == name) return ToStartMs(marks[i].Ticks);
        }
        return -1;
    }

    static double ToStartMs(long ticks)
    {
        if (startTicks == 0) startTicks = ProcessStartTicks();
        return (ticks - startTicks) * 1000.0 / Stopwatch.Frequency;
    }

    // The process start on the stopwatch's clock: its age now, taken from now.
    static long ProcessStartTicks()
    {
        long now = Stopwatch.GetTimestamp();
        double ageMs;
        try { ageMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { ageMs = 0; }
        return now - (long)(ageMs * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>One line: each mark's time since the process start, the step from the one before and the JIT's share of that step.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        lock (gate)
        {
            double prev = 0, prevJit = 0;
            for (int i = 0; i < count; i++)
            {
                double at = ToStartMs(marks[i].Ticks);
                if (i > 0) sb.Append(", ");
                sb.Append($"{marks[i].Name} {at:0} (+{at - prev:0}, JIT {marks[i].JitMs - prevJit:0})");
                prev = at;
                prevJit = marks[i].JitMs;
            }
        }
        return sb.ToString();
    }
}
