/*
 * Drives RasterCache against a real temporary folder that each test makes for itself and deletes
 * in a finally block. A second RasterCache on the same folder stands for a later run of the
 * program, so what it returns has to come from what the first one left on disk. Key and Picture
 * build their bytes from a small number, so an expected picture is made again instead of being
 * kept. Writes are followed by WaitForWrites before a test looks at the folder, the problems or a
 * later cache.
 */
using Haymaker.Desktop.UiRendering;

namespace Haymaker.Tests.Desktop.UiRendering;

public class RasterCacheTests
{
    /// <summary>
    /// Byte 0 tells the keys apart, so n has to stay within 0 to 255; the largest used here is 35.
    /// That byte also begins the file's name in hex, which the damage test relies on.
    /// </summary>
    static byte[] Key(int n)
    {
        var k = new byte[SpriteRasterKey.Bytes];
        k[0] = (byte)n;
        k[15] = 0x5a;
        return k;
    }

    /// <summary>
    /// The cast wraps, so the bytes run through a repeating pattern shifted by n. Picture(1) starts
    /// 1, 8, 15 and Picture(2) starts 2, 9, 16: two pictures with different small numbers differ at
    /// every position.
    /// </summary>
    static byte[] Picture(int n, int length = 4096)
    {
        var b = new byte[length];
        for (int i = 0; i < b.Length; i++) b[i] = (byte)(i * 7 + n);
        return b;
    }

    static List<string> Problems(RasterCache cache)
    {
        var list = new List<string>();
        cache.ReportProblems(list.Add);
        return list;
    }

    [Fact]
    public void A_written_picture_reads_back_the_same_in_a_later_run_and_a_missing_one_is_a_miss()
    {
        var dir = Directory.CreateTempSubdirectory("hm-raster-").FullName;
        try
        {
            var first = new RasterCache(dir);
            first.Write(Key(1), Picture(1));
            first.WaitForWrites();
            Assert.Empty(Problems(first));

            var next = new RasterCache(dir);
            // The ?. turns a miss into null, so a lost picture fails the comparison instead of
            // throwing.
            Assert.Equal(Picture(1), next.TryRead(Key(1))?.ToArray());
            Assert.Null(next.TryRead(Key(2)));
            // Key(1) is the hit and Key(2) the miss; a file that was never there must not count as
            // damaged.
            Assert.Equal((1, 1, 0), (next.Hits, next.Misses, next.Damaged));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    // Whatever happened to the file, it is never handed out: reported, deleted, and made again.
    [Theory]
    [InlineData("cut off in the picture")]
    [InlineData("cut off in the header")]
    [InlineData("empty")]
    [InlineData("a byte of the picture flipped")]
    [InlineData("not a cache file")]
    [InlineData("another picture's file under this name")]
    [InlineData("a length in the header past the end")]
    public void A_damaged_file_is_reported_deleted_and_the_picture_written_again(string damage)
    {
        var dir = Directory.CreateTempSubdirectory("hm-raster-").FullName;
        try
        {
            var cache = new RasterCache(dir);
            cache.Write(Key(1), Picture(1));
            cache.Write(Key(2), Picture(2));
            cache.WaitForWrites();
            // File names begin with the key's first byte in hex, so "01" picks the file of Key(1).
            // Single also fails the test if that file was not written.
            var file = Directory.GetFiles(dir).Single(f => Path.GetFileName(f).StartsWith("01", StringComparison.Ordinal));
            var bytes = File.ReadAllBytes(file);
            // The label picks the damage, and an unknown label throws, so a mistyped case cannot
            // pass unnoticed. The other picture's file is whole in itself, so only a comparison
            // with the key asked for can refuse it.
            byte[] broken = damage switch
            {
                "cut off in the picture" => bytes[..(bytes.Length - 100)],
                "cut off in the header" => bytes[..20],
                "empty" => Array.Empty<byte>(),
                "a byte of the picture flipped" => Flip(bytes, bytes.Length - 10),
                "not a cache file" => "PNG\n\0\0\0 not what it should be at all, not at all, not at all"u8.ToArray(),
                "another picture's file under this name" => File.ReadAllBytes(Directory.GetFiles(dir).Single(f => f != file)),
                "a length in the header past the end" => WithLength(bytes, int.MaxValue),
                _ => throw new ArgumentException(damage),
            };
            File.WriteAllBytes(file, broken);

            var next = new RasterCache(dir);
            // To the caller damage looks like a miss. The file is gone as soon as this read
            // returns, which is why it is checked below without a wait.
            Assert.Null(next.TryRead(Key(1)));
            Assert.Equal(1, next.Damaged);
            Assert.False(File.Exists(file));
            var problem = Assert.Single(Problems(next));
            Assert.Contains("damaged", problem);
            // The other picture is untouched, and the damaged one comes back whole once made again.
            Assert.Equal(Picture(2), next.TryRead(Key(2))?.ToArray());
            next.Write(Key(1), Picture(1));
            next.WaitForWrites();
            Assert.Equal(Picture(1), new RasterCache(dir).TryRead(Key(1))?.ToArray());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Exclusive or with 0x40 turns exactly one bit, so the byte is sure to change. The clone
    /// leaves the caller's array as it was.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    /// <summary>
    /// The length sits after 4 + 2 + 2 bytes and the key, and its four bytes are overwritten. With
    /// int.MaxValue it claims far more than the file holds, so a reader that believed it would run
    /// past the end.
    /// </summary>
    static byte[] WithLength(byte[] b, int length)
    {
        var c = (byte[])b.Clone();
        BitConverter.TryWriteBytes(c.AsSpan(4 + 2 + 2 + SpriteRasterKey.Bytes), length);
        return c;
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_nothing_fails()
    {
        var dir = Directory.CreateTempSubdirectory("hm-raster-").FullName;
        try
        {
            // A file where the folder should be: no one, not even root, can make files in it.
            var blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "a file, not a folder");
            var cache = new RasterCache(blocked);
            cache.Write(Key(1), Picture(1));
            cache.WaitForWrites();
            // The first write has already failed by now, so a second report for this one would
            // break the Assert.Single below.
            cache.Write(Key(2), Picture(2));
            cache.WaitForWrites();
            Assert.True(cache.WritesOff);
            var problem = Assert.Single(Problems(cache));
            Assert.Contains("cannot write", problem);
            Assert.Null(cache.TryRead(Key(1)));
            // The cache must not clear the blocking file out of its way to make its folder.
            Assert.Equal("a file, not a folder", File.ReadAllText(blocked));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_folder_is_held_under_its_room_however_many_pictures_are_written()
    {
        var dir = Directory.CreateTempSubdirectory("hm-raster-").FullName;
        try
        {
            // A picture is 4096 bytes, so 4200 leaves 104 for what is stored with it, and about
            // five files fit. The twelve pictures of one run come to 49152 bytes, well over the
            // 21000 allowed.
            const int room = 5 * 4200;
            for (int run = 0; run < 3; run++)
            {
                var cache = new RasterCache(dir, room);
                for (int i = 0; i < 12; i++)
                {
                    // Keys run from 0 to 35 without repeats, so later runs add to a folder that is
                    // already full. Waiting after each write fixes the order in which the files
                    // are made.
                    cache.Write(Key(run * 12 + i), Picture(i));
                    cache.WaitForWrites();
                }
                // The lower bound of 1 rules out a cache that keeps to its room by deleting
                // everything.
                long total = new DirectoryInfo(dir).GetFiles().Sum(f => f.Length);
                Assert.InRange(total, 1, room);
            }
            // The newest picture survives the trimming.
            Assert.Equal(Picture(11), new RasterCache(dir, room).TryRead(Key(35))?.ToArray());
        }
        finally { Directory.Delete(dir, true); }
    }

    // The start reads the last first frame's pictures ahead: the frame then gets them with the disk
    // gone, and what it read or wrote is what the next start reads ahead. A file damaged or a
    // name that is not a cache file's is not taken ahead: the frame's own read finds it as it is.
    [Fact]
    public void Pictures_read_ahead_come_from_memory_and_a_damaged_one_is_left_to_the_frame()
    {
        var dir = Directory.CreateTempSubdirectory("hm-raster-").FullName;
        try
        {
            var first = new RasterCache(dir);
            first.Write(Key(1), Picture(1));
            first.Write(Key(2), Picture(2));
            first.WaitForWrites();
            var names = first.TakeUsed();
            Assert.Equal(2, names.Count);
            Assert.All(names, n => Assert.True(RasterCache.IsFileName(n), n));
            var damaged = Path.Combine(dir, Convert.ToHexStringLower(Key(2)) + RasterCache.Extension);
            // Cutting the file to 100 bytes leaves its name valid, so it is the content that has
            // to give the damage away.
            File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..100]);

            // ReadAhead is static and runs before the next cache is made, yet that cache gets the
            // bytes. The two added names, one leading out of the folder and one in upper case,
            // must be passed over without an exception.
            RasterCache.ReadAhead(dir, names.Append("../" + names[0]).Append(names[0].ToUpperInvariant()));
            var next = new RasterCache(dir);
            // With the whole file deleted, the read below can succeed only from memory.
            File.Delete(Path.Combine(dir, names.Single(n => n != Path.GetFileName(damaged))));
            Assert.Equal(Picture(1), next.TryRead(Key(1))!.Value.ToArray());
            Assert.Null(next.TryRead(Key(2)));
            Assert.Single(Problems(next));
            Assert.False(File.Exists(damaged));
            // Taken once: the next read goes to the folder, where the picture is gone.
            Assert.Null(next.TryRead(Key(1)));
            // Just the picture that was really read counts as used; the damaged one and the later
            // miss add no name.
            Assert.Equal(new[] { names.Single(n => n != Path.GetFileName(damaged)) }, next.TakeUsed());
        }
        finally { Directory.Delete(dir, true); }
    }
}
