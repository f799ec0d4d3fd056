using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>
/// Raylib's own lines come through our log, so the quiet log keeps them quiet: warnings and errors
/// only, unless --verbose asks for its start-up chatter too.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>While set, raylib's lines are dropped (a failure we report in our own words).</summary>
    // Per thread: raylib calls back on the thread that asked it (the sound device opens on its own
    // thread), so hushing that one leaves the window's lines on the game's thread as they are.
    [ThreadStatic] internal static bool Hush;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a line that cannot be read is dropped.
        try
        {
            if (Hush) return;
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            var l = (TraceLogLevel)level;
            var ours = l >= TraceLogLevel.Error ? LogLevel.Error : l == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Write(ours, "raylib: " + line);
        }
        catch
        {
        }
    }
}
