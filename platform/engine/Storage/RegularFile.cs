using System.Runtime.InteropServices;
using System.Text;

namespace Haymaker.Engine;

/// <summary>
/// Reading the files a user can point us at (the store, the settings, a pointer script) safely: only
/// regular files, and only up to a size. A FIFO in their place would block the start for ever and
/// /dev/zero would fill the memory; both are refused with a reason instead.
/// </summary>
public static class RegularFile
{
    /// <summary>The key-value store's file: the profile is a few kilobytes, so this is far beyond any real one.</summary>
    public const long StoreLimit = 16L * 1024 * 1024;
    /// <summary>A settings file or a pointer script.</summary>
    public const long TextLimit = 4L * 1024 * 1024;

    /// <summary>
    /// Why <paramref name="path"/> may not be read (not a regular file, or larger than
    /// <paramref name="maxBytes"/>); null when it may, or when there is nothing there.
    /// </summary>
    public static string? Refusal(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind != null && kind != "a regular file") return "it is " + kind + ", not a regular file";
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes) return $"it is {info.Length} bytes, more than the {maxBytes} allowed";
        return null;
    }

    /// <summary>
    /// The whole file, if it is a regular file of at most <paramref name="maxBytes"/> bytes; else null
    /// and <paramref name="refused"/> says why. Input and access errors are thrown as by <see cref="File.ReadAllBytes"/>.
    /// </summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes, out string? refused)
    {
        refused = Refusal(path, maxBytes);
        if (refused != null) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        // The size is checked again while reading: the file may grow between the look and the read.
        var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > maxBytes)
            {
                refused = $"it is more than the {maxBytes} bytes allowed";
                return null;
            }
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>As <see cref="ReadAllBytes"/>, decoded as UTF-8 (a byte order mark is dropped).</summary>
    public static string? ReadAllText(string path, long maxBytes, out string? refused)
    {
        var bytes = ReadAllBytes(path, maxBytes, out refused);
        if (bytes == null) return null;
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so that a file just renamed into it survives a power
    /// cut. Best effort: where a folder cannot be opened for that (Windows), the rename is already durable.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Libc.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { Libc.fsync(fd); }
            finally { Libc.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the data itself is synced, only the folder entry may lag.
        }
    }

    // What kind of thing stands at the path, following links; null when nothing does or we cannot tell.
    static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return "a folder";
            return File.Exists(path) ? "a regular file" : null;
        }
        try
        {
            // The runtime's own portable stat: its record starts with two 32-bit fields, flags and mode.
            var status = new byte[512];
            if (SystemNative.Stat(path, status) != 0) return null;
            int mode = BitConverter.ToInt32(status, 4) & 0xF000;
            return mode switch
            {
                0x8000 => "a regular file",
                0x4000 => "a folder",
                0x1000 => "a pipe (FIFO)",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "a special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (Directory.Exists(path)) return "a folder";
            return File.Exists(path) ? "a regular file" : null;
        }
    }

    static class SystemNative
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);
    }

    static class Libc
    {
        [DllImport("libc", EntryPoint = "open")]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync")]
        public static extern int fsync(int fd);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int close(int fd);
    }
}
