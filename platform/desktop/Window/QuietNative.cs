using System.Runtime.InteropServices;

namespace Haymaker.Desktop;

/// <summary>
/// Silences what native libraries print straight to stdout/stderr for a moment (the sound system
/// lists every device it fails to open). Linux only; elsewhere it does nothing. Our own lines written
/// meanwhile (the sound device opens beside the game's first frames) are held and printed when the
/// moment is over, so a warning or an error of the game is never lost with the library's chatter.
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
            var restore = new Restore(savedOut, savedErr);
            restore.Hold();
            dup2(nul, 1);
            dup2(nul, 2);
            close(nul);
            return restore;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1, -1);
        }
    }

    sealed class Restore(int savedOut, int savedErr) : IDisposable
    {
        TextWriter? realOut, realErr;
        StringWriter? heldOut, heldErr;

        // Managed writes go to buffers instead of the muted descriptors while the moment lasts.
        public void Hold()
        {
            realOut = Console.Out;
            realErr = Console.Error;
            heldOut = new StringWriter();
            heldErr = new StringWriter();
            Console.SetOut(TextWriter.Synchronized(heldOut));
            Console.SetError(TextWriter.Synchronized(heldErr));
        }

        public void Dispose()
        {
            if (savedOut < 0 && savedErr < 0) return;
            fflush(0);
            if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
            if (realOut == null || realErr == null) return;
            Console.SetOut(realOut);
            Console.SetError(realErr);
            string o = heldOut!.ToString(), e = heldErr!.ToString();
            if (o.Length > 0) { realOut.Write(o); realOut.Flush(); }
            if (e.Length > 0) { realErr.Write(e); realErr.Flush(); }
            realOut = realErr = null;
        }
    }
}
