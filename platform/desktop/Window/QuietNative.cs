using System.Runtime.InteropServices;

namespace Haymaker.Desktop;

/// <summary>
/// Silences what native libraries print straight to stdout/stderr for a moment (the sound system
/// lists every device it fails to open). Linux only; elsewhere it does nothing.
/// </summary>
internal static partial class QuietNative
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int fd, int fd2);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
    [LibraryImport("libc")] private static partial int fflush(nint stream);

    public static IDisposable Mute(bool enabled)
    {
        if (!enabled || !OperatingSystem.IsLinux()) return new Restore(-1, -1);
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            fflush(0);
            int savedOut = dup(1), savedErr = dup(2);
            int nul = open("/dev/null", 1 /* O_WRONLY */);
            if (savedOut < 0 || savedErr < 0 || nul < 0) return new Restore(savedOut, savedErr);
            dup2(nul, 1);
            dup2(nul, 2);
            close(nul);
            return new Restore(savedOut, savedErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1, -1);
        }
    }

    sealed class Restore(int savedOut, int savedErr) : IDisposable
    {
        public void Dispose()
        {
            if (savedOut < 0 && savedErr < 0) return;
            fflush(0);
            if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
        }
    }
}
