namespace Haymaker.Bench;

/// <summary>Benchmarks and content tools, one mode per subsystem: <c>dotnet run -c Release -- &lt;mode&gt; [args]</c>.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ui"] = UiBench.Run,
        ["ui-sheet"] = UiBench.Sheet,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("modes: " + string.Join(", ", Modes.Keys));
            return 2;
        }
        return run(args[1..]);
    }
}
