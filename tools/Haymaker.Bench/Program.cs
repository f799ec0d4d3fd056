using System.Reflection;

namespace Haymaker.Bench;

// Runs one benchmark mode by name: `dotnet run -c Release --project tools/Haymaker.Bench -- <mode>`.
// A mode is a static class with `public const string Mode` and `public static int Run(string[] args)`;
// each lives in its own file and is found here by reflection, so adding one touches nothing else.
public static class Program
{
    public static int Main(string[] args)
    {
        Haymaker.Desktop.StartupTimeline.Mark("main");
        // The window's start is timed from the process start: it does not wait for the look-up below.
        if (args.Length > 0 && args[0] == WindowBench.Mode) return WindowBench.Run(args[1..]);
        var modes = new SortedDictionary<string, MethodInfo>();
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            var name = t.GetField("Mode", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as string;
            var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
            if (name != null && run != null && run.ReturnType == typeof(int)) modes[name] = run;
        }
        if (args.Length == 0 || !modes.TryGetValue(args[0], out var chosen))
        {
            Console.Error.WriteLine("usage: Haymaker.Bench <mode> [options]; modes: " + string.Join(", ", modes.Keys));
            return 2;
        }
        return (int)chosen.Invoke(null, new object[] { args[1..] })!;
    }
}
