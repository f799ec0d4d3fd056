using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Pictures made at start-up kept in the data folder between runs, so the next start reads raw
/// pixels instead of painting them again: one file per picture, named by a hash of everything the
/// picture is made from (see <see cref="SpriteRasterKey"/>). Every file is checked before it is
/// used (its header, its length, its key and a hash of its bytes): a damaged or cut-off file is
/// reported, deleted and made again, never shown. The folder is held under <see cref="MaxBytes"/>
/// by deleting the oldest files. Reads may come from any thread, files are written on the thread
/// pool, and <see cref="ReportProblems"/> hands what went wrong to the thread that draws. A folder that cannot be written
/// is reported once and the pictures are simply painted each start.
/// </summary>
public sealed class RasterCache
{
    public const string FolderName = "raster-cache";
    public const string Extension = ".px";
    /// <summary>Room the cache may take on disk by default: a few starts' worth at every window size.</summary>
    public const long DefaultMaxBytes = 48L * 1024 * 1024;
    /// <summary>Largest picture kept (a 2048-pixel square).</summary>
    public const int MaxPayload = 2048 * 2048 * 4 + 64;

    static ReadOnlySpan<byte> Magic => "HMRC"u8;
    const ushort FormatVersion = 1;
    const int KeyBytes = 16;
    const int HashBytes = 32;
    const int HeaderBytes = 4 + 2 + 2 + KeyBytes + 4 + HashBytes;

    readonly string folder;
    readonly object writeGate = new();
    readonly ConcurrentQueue<string> problems = new();
    volatile bool writesOff;
    long knownBytes = -1;
    int pendingWrites;

    public RasterCache(string folder, long maxBytes = DefaultMaxBytes)
    {
        this.folder = Path.GetFullPath(folder);
        MaxBytes = Math.Max(1, maxBytes);
    }

    public string Folder => folder;

    public long MaxBytes { get; }

    /// <summary>Pictures read from the folder, and found missing or damaged, since this cache was made.</summary>
    public int Hits => hits;
    public int Misses => misses;
    public int Damaged => damaged;
    int hits, misses, damaged;

    /// <summary>Whether writing has been given up for this run (the folder cannot be written).</summary>
    public bool WritesOff => writesOff;

    string PathOf(ReadOnlySpan<byte> key) => Path.Combine(folder, Convert.ToHexStringLower(key) + Extension);

    // Pictures read and checked ahead by the start-up, by their file's full path.
    static readonly ConcurrentDictionary<string, ReadOnlyMemory<byte>> readAhead = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> used = new();
    volatile bool noteUse = true;

    /// <summary>
    /// Reads and checks the named files of <paramref name="folder"/> now (on a worker thread while
    /// the window opens), so that the first frame's <see cref="TryRead"/> of them touches no disk.
    /// A name that is not a cache file's, or a file missing or damaged, is skipped: the read in the
    /// frame then finds it as it is and deals with it.
    /// </summary>
    public static void ReadAhead(string folder, IEnumerable<string> names)
    {
        folder = Path.GetFullPath(folder);
        foreach (var name in names)
        {
            if (!IsFileName(name)) continue;
            string path = Path.Combine(folder, name);
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > HeaderBytes + MaxPayload) continue;
                var file = File.ReadAllBytes(path);
                if (Check(file, Convert.FromHexString(name.AsSpan(0, KeyBytes * 2)), out _) is { } payload) readAhead[path] = payload;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Drops what was read ahead for this folder and not asked for (another window size's pictures).</summary>
    public void ForgetReadAhead()
    {
        string prefix = folder + Path.DirectorySeparatorChar;
        foreach (var path in readAhead.Keys)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) readAhead.TryRemove(path, out _);
    }

    /// <summary>Whether <paramref name="name"/> is a cache file's name: the key in lower-case hex and the extension.</summary>
    public static bool IsFileName(string name)
    {
        if (name.Length != KeyBytes * 2 + Extension.Length || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        for (int i = 0; i < KeyBytes * 2; i++)
            if (!char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i])) return false;
        return true;
    }

    /// <summary>The file names of the pictures read or written so far (what the next start may read ahead); from then on none are noted.</summary>
    public List<string> TakeUsed()
    {
        noteUse = false;
        var names = new List<string>();
        while (used.TryDequeue(out var n)) if (!names.Contains(n)) names.Add(n);
        return names;
    }

    void Noted(string path)
    {
        if (noteUse) used.Enqueue(Path.GetFileName(path));
    }

    /// <summary>The kept bytes for <paramref name="key"/> (within the file as read: no copy), or null when there are none or they are damaged (the file is then deleted).</summary>
    public ReadOnlyMemory<byte>? TryRead(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"a key is {KeyBytes} bytes", nameof(key));
        string path = PathOf(key);
        if (readAhead.TryRemove(path, out var early))
        {
            Interlocked.Increment(ref hits);
            Noted(path);
            return early;
        }
        byte[] file;
        try
        {
            if (!File.Exists(path)) { Interlocked.Increment(ref misses); return null; }
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref misses);
            return null;
        }
        var payload = Check(file, key, out string? fault);
        if (payload != null)
        {
            Interlocked.Increment(ref hits);
            Noted(path);
            return payload;
        }
        Interlocked.Increment(ref damaged);
        Interlocked.Increment(ref misses);
        problems.Enqueue($"raster cache: {Path.GetFileName(path)} is damaged ({fault}); the picture is made again");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static ReadOnlyMemory<byte>? Check(byte[] file, ReadOnlySpan<byte> key, out string? fault)
    {
        fault = null;
        if (file.Length < HeaderBytes) { fault = $"{file.Length} bytes, shorter than its header"; return null; }
        var span = file.AsSpan();
        if (!span[..4].SequenceEqual(Magic)) { fault = "not a cache file"; return null; }
        ushort version = BitConverter.ToUInt16(file, 4);
        if (version != FormatVersion) { fault = $"format {version}, not {FormatVersion}"; return null; }
        if (!span.Slice(8, KeyBytes).SequenceEqual(key)) { fault = "made for another picture"; return null; }
        int length = BitConverter.ToInt32(file, 8 + KeyBytes);
        if (length < 0 || length > MaxPayload || file.Length != HeaderBytes + length)
        {
            fault = $"says {length} bytes of picture, holds {file.Length - HeaderBytes}";
            return null;
        }
        var payload = span[HeaderBytes..];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(span.Slice(8 + KeyBytes + 4, HashBytes))) { fault = "its bytes do not match their hash"; return null; }
        return file.AsMemory(HeaderBytes);
    }

    /// <summary>Keeps <paramref name="payload"/> under <paramref name="key"/>, written on the thread pool.</summary>
    public void Write(ReadOnlySpan<byte> key, byte[] payload) => Write(key.ToArray(), payload, static p => p);

    /// <summary>
    /// Keeps what <paramref name="make"/> turns <paramref name="state"/> into under <paramref name="key"/>
    /// (which must not change afterwards): made and written on the thread pool, so the caller pays
    /// neither the copy nor the disk.
    /// </summary>
    public void Write<T>(byte[] key, T state, Func<T, byte[]> make)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"a key is {KeyBytes} bytes", nameof(key));
        if (writesOff) return;
        Interlocked.Increment(ref pendingWrites);
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.Cache.WriteNow(s.Key, s.Make(s.State)), (Cache: this, Key: key, State: state, Make: make), preferLocal: false);
    }

    /// <summary>Waits until the files asked for so far are written (tests, and the end of a run).</summary>
    public void WaitForWrites()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref pendingWrites) > 0) spin.SpinOnce(sleep1Threshold: 20);
    }

    void WriteNow(byte[] key, byte[] payload)
    {
        try
        {
            lock (writeGate)
            {
                if (writesOff || payload.Length > MaxPayload) return;
                string path = PathOf(key);
                string temp = path + "." + Environment.ProcessId + ".tmp";
                try
                {
                    Directory.CreateDirectory(folder);
                    if (knownBytes < 0) knownBytes = FolderBytes();
                    using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                    {
                        Span<byte> head = stackalloc byte[HeaderBytes];
                        Magic.CopyTo(head);
                        BitConverter.TryWriteBytes(head[4..], FormatVersion);
                        BitConverter.TryWriteBytes(head[6..], (ushort)0);
                        key.CopyTo(head[8..]);
                        BitConverter.TryWriteBytes(head[(8 + KeyBytes)..], payload.Length);
                        SHA256.HashData(payload, head.Slice(8 + KeyBytes + 4, HashBytes));
                        f.Write(head);
                        f.Write(payload);
                    }
                    // Whole or not at all: a run stopped mid-write leaves a stray temp file, never a short picture.
                    File.Move(temp, path, overwrite: true);
                    Noted(path);
                    knownBytes += HeaderBytes + payload.Length;
                    if (knownBytes > MaxBytes) Trim();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    writesOff = true;
                    problems.Enqueue($"raster cache: cannot write to {folder} ({e.Message}); pictures are painted afresh at each start");
                    try { File.Delete(temp); }
                    catch (Exception) { }
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref pendingWrites);
        }
    }

    long FolderBytes()
    {
        long total = 0;
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles())
            total += f.Length;
        return total;
    }

    // Oldest first until three quarters of the room is left, so trimming is not paid on every write.
    void Trim()
    {
        var files = new DirectoryInfo(folder).GetFiles();
        Array.Sort(files, static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        long total = 0;
        foreach (var f in files) total += f.Length;
        long goal = MaxBytes / 4 * 3;
        foreach (var f in files)
        {
            if (total <= goal) break;
            try
            {
                long n = f.Length;
                f.Delete();
                total -= n;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        knownBytes = total;
    }

    /// <summary>Hands what went wrong since the last call to <paramref name="report"/> (the drawing thread's log).</summary>
    public void ReportProblems(Action<string> report)
    {
        while (problems.TryDequeue(out var p)) report(p);
    }
}
