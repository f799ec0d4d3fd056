/*
 * Checks that bad bytes or failing disks do not stop the start or destroy data. The first tests
 * use hand-made cases: broken texts, paths that are not regular files, duplicate keys and a full
 * disk. The fuzz tests then mutate a real store file built by MakeSeed and read it in memory and
 * from disk. Their rule is that a reader either refuses the bytes or returns values that survive a
 * save and another read.
 */
using System.Runtime.InteropServices;
using System.Text;
using CsCheck;
using Haymaker.Engine;
using Haymaker.Game.Data;

namespace Haymaker.Tests.Engine;

/// <summary>Bytes on disk that once broke the start: bad texts, odd files, duplicate keys, failed saves.</summary>
public class StoreBytesTests
{
    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Given as bytes, because a C# string cannot carry invalid UTF-8 into the file. The surrogate
    /// escapes are plain ASCII and correct JSON syntax, and go wrong only when the text is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> BadTexts() => new()
    {
        { "invalid UTF-8 inside a text", [.. Bytes("{\"Data\": \"ab"), 0xFF, 0xFE, .. Bytes("cd\"}")] },
        { "an unpaired high surrogate escape", Bytes("{\"Data\": \"\\ud800\"}") },
        { "an unpaired low surrogate escape", Bytes("{\"Data\": \"x\\udc00y\"}") },
        // one byte of the Chinese name flipped: a lead byte that no longer starts a character
        { "a flipped byte in a Chinese name", [.. Bytes("{\"Data\": \"菜"), 0x80, .. Bytes("鸟\"}")] },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_store_whose_text_is_not_whole_characters_is_moved_aside_and_a_new_one_starts(string why, byte[] content)
    {
        using var dir = new TempFolder();
        var path = dir.File(KeyValueStore.DefaultFileName);
        File.WriteAllBytes(path, content);
        using var log = Log.Capture();

        var store = KeyValueStore.Open(path);

        Assert.True(store.MovedAsidePath != null, why);
        // The file moved aside must match byte for byte; reading it as text would hide the bytes
        // that matter here.
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Empty(store.Keys);
        Assert.Contains(log.Errors, e => e.Contains("is corrupt", StringComparison.Ordinal));
        // With the bad file out of the way, its path is free for the new store.
        store.Set("Data", "fresh");
        Assert.True(store.Save());
    }

    /// <summary>
    /// Makes a named pipe through the C library and returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [Theory]
    [InlineData("fifo", "a pipe (FIFO)")]
    [InlineData("device", "a character device")]
    [InlineData("folder", "a folder")]
    [InlineData("huge", "more than the 16777216 allowed")]
    public void A_store_path_that_is_not_a_small_regular_file_is_refused_quickly_and_never_written_over(string kind, string said)
    {
        // These two cases need a Unix system, so on Windows they end here and count as passed.
        if (OperatingSystem.IsWindows() && kind is "fifo" or "device") return;
        using var dir = new TempFolder();
        var path = dir.File(KeyValueStore.DefaultFileName);
        switch (kind)
        {
            // Octal 600 lets only the owner read and write the pipe.
            case "fifo": Assert.Equal(0, MkFifo(path, Convert.ToInt32("600", 8))); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                // SetLength gives a file one byte over the limit, 16777217 bytes, without writing
                // that much data.
                using (var f = File.Create(path)) f.SetLength(RegularFile.StoreLimit + 1);
                break;
        }
        using var log = Log.Capture();

        // A FIFO would block this for ever, /dev/zero would fill the memory.
        var store = KeyValueStore.Open(path);

        Assert.Empty(store.Keys);
        Assert.Contains(log.Errors, e => e.Contains(said, StringComparison.Ordinal));
        store.Set("Data", "x");
        // A refused path stays refused for this store: the value is held in memory and Save
        // returns false.
        Assert.False(store.Save());
        Assert.False(File.Exists(path) && new FileInfo(path).Length == 2, "not written over");
    }

    [Fact]
    public void A_script_path_that_is_a_pipe_is_an_error_not_a_hang()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File("script.txt");
        Assert.Equal(0, MkFifo(path, Convert.ToInt32("600", 8)));
        var errors = new List<Haymaker.Desktop.Scripting.ScriptError>();
        // The loader returns null and adds its one error to the list given to it.
        Assert.Null(Haymaker.Desktop.Scripting.PointerScript.Load(path, errors));
        Assert.Contains("not a regular file", Assert.Single(errors).Message);
    }

    /// <summary>
    /// In the first row the values differ in type, in the second they are equal and the key is not
    /// declared. Both make the file malformed, since the repetition alone counts.
    /// </summary>
    [Theory]
    [InlineData("{\"settingsBytes.adOpen\": true, \"settingsBytes.adOpen\": \"x\"}")]
    [InlineData("{\"a\": 1, \"a\": 1}")]
    public void A_settings_file_with_a_key_twice_is_malformed_the_defaults_hold_and_it_is_not_written_over(string content)
    {
        var flag = Settings.Define("settingsBytes.adOpen", false);
        using var dir = new TempFolder();
        var path = dir.File(Settings.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var s = Settings.Open(path);

        // The file's first entry says true, so false shows that the default was used.
        Assert.False(s.Get(flag));
        Assert.Contains(log.Errors, e => e.Contains("a key is written more than once", StringComparison.Ordinal));
        Assert.False(s.Save());
        Assert.Equal(content, File.ReadAllText(path));
    }

    /// <summary>
    /// Fails as soon as the temporary file is created, so not a single byte is written.
    /// </summary>
    sealed class FullDisk : StorageFiles
    {
        public override Stream Create(string path) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_failed_save_is_logged_with_the_log_switched_off_and_the_game_says_so_once()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.OpenFolder(dir.Path, new FullDisk());
        using var g = new Haymaker.Tests.Game.Play.GameHarness(store);
        Assert.False(Log.Enabled); // the game switches it off at start

        GameDataManager.Instance.player.coin = 5;
        GameDataManager.Instance.SaveJson();
        g.Step(2);

        // The capture must receive this error although the log is off, or a player's failed save
        // would leave no trace.
        Assert.Contains(g.Log.Errors, e => e.Contains("save failed", StringComparison.Ordinal) && e.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal(1, g.Count("show_prompt_dialog_box"));
        // The store keeps the exception's message, without the log's wording around it.
        Assert.Equal("No space left on device", store.LastSaveProblem);
    }

    // ---------------------------------------------------------------- fuzzing

    static readonly byte[] Seed = MakeSeed();

    /// <summary>
    /// Builds the seed with the real writer, so mutations start from a valid file with a full
    /// profile in it. The profile is JSON inside a JSON text, so one changed byte can hurt either
    /// layer. The second key shows whether values beside the profile survive.
    /// </summary>
    static byte[] MakeSeed()
    {
        var p = new Player { name = "菜鸟", coin = 1234, diamond = 56, bigLevel = 7, UUID = "u-1", refreshData = "2026/3/7/9/5/12" };
        // The first three skins are owned and the rest are not, so both values of the flag occur.
        for (int i = 0; i < 16; i++) p.skinData.Add(new SkinData { id = i, get = i < 3 });
        for (int i = 0; i < 6; i++) p.trophyData.Add(new TrophyData { id = i, value = i, get = false });
        var store = KeyValueStore.InMemory();
        using var dir = new TempFolder();
        var real = KeyValueStore.OpenFolder(dir.Path);
        real.Set("Data", ProfileJson.Write(p, new SignData { SignDay = 2 }));
        real.Set("other", "键 value \u00e9");
        real.Save();
        return File.ReadAllBytes(dir.File(KeyValueStore.DefaultFileName));
    }

    // Ten thousand saves need not each wait for the disk: what is tested here is the reading.
    sealed class UnsyncedFiles : StorageFiles
    {
        public override Stream Create(string path) => new BufferedStream(base.Create(path));
    }

    static readonly StorageFiles Unsynced = new UnsyncedFiles();

    // A run of byte flips, inserts, deletes and cuts over the seed file.
    static readonly Gen<byte[]> Mutated =
        Gen.Select(Gen.Int[1, 4], Gen.Int.Array[12], (n, r) =>
        {
            // Works on a copy, because the seed is shared by the samples.
            var b = new List<byte>(Seed);
            // A cut can empty the list, and the remainder by its length would then divide by zero.
            for (int k = 0; k < n && b.Count > 0; k++)
            {
                // An edit uses three numbers: place, value and kind. Four edits at most need the
                // twelve generated. The cast to uint keeps the place from being negative: -1
                // becomes 4294967295 before the remainder is taken.
                int at = (int)((uint)r[k * 3] % (uint)b.Count);
                byte v = (byte)r[k * 3 + 1];
                switch ((uint)r[k * 3 + 2] % 5)
                {
                    // Flips one bit, picked by the low three bits of v: 10 gives bit 2, which is a
                    // change by 4.
                    case 0: b[at] ^= (byte)(1 << (v & 7)); break;
                    case 1: b[at] = v; break;
                    case 2: b.Insert(at, v); break;
                    case 3: b.RemoveAt(at); break;
                    // Mostly puts in one of 14 characters that matter to a JSON parser, and cuts
                    // off the rest when the number also divides by 17: 34 cuts, 9 writes a
                    // character.
                    default: if (r[k * 3 + 2] % 17 == 0) b.RemoveRange(at, b.Count - at); else b[at] = (byte)"\"\\{}[],:0eE.-u"[v % 14]; break;
                }
            }
            return b.ToArray();
        });

    // The profile saved after reading a text must read back as itself: nothing readable is lost by a save.
    static void ProfileSurvivesASave(string? text)
    {
        if (text == null) return;
        var problems = new List<string>();
        // Problems found in this first read are allowed, as the input is damaged. The two
        // functions make a trophy or a skin for a given id.
        var read = ProfileJson.Read(text, problems, i => new TrophyData { id = i }, i => new SkinData { id = i }, out _);
        if (read == null) return;
        var written = ProfileJson.Write(read.PlayerData, read.signData);
        // The list is replaced, so only problems from reading our own output count as a failure.
        var again = ProfileJson.Read(written, problems = new List<string>(), i => new TrophyData { id = i }, i => new SkinData { id = i }, out _);
        // Comparing the two written texts covers the whole saved profile without naming its
        // fields.
        if (again == null || problems.Count > 0 || ProfileJson.Write(again.PlayerData, again.signData) != written)
            throw new Exception("the profile saved after a read does not read back the same: " + string.Join("; ", problems));
    }

    [Fact]
    public void Mutated_store_bytes_never_throw_out_of_the_readers_and_what_was_readable_survives_a_save()
    {
        // The fixed seed and single thread make the 10,000 samples the same on each run, so a
        // failure can be repeated.
        Mutated.Sample(bytes =>
        {
            var store = KeyValueStore.FromBytes(bytes, out _);
            if (store == null) return; // refused with a reason: the file would be moved aside
            ProfileSurvivesASave(store.Get("Data"));
            // Goes through bytes in memory, without a disk, which is why this test can afford far
            // more samples than the next one.
            var again = KeyValueStore.FromBytes(store.ToBytes(), out var problem)
                ?? throw new Exception("a store read from bytes does not read back after a save: " + problem);
            foreach (var k in store.Keys)
                if (again.Get(k) != store.Get(k)) throw new Exception($"'{k}' was lost by a save");
        }, iter: 10_000, seed: new PCG(7, 20261225).ToString(), threads: 1);
    }

    [Fact]
    public void Mutated_store_files_open_without_throwing_and_a_readable_one_keeps_its_values_through_a_save()
    {
        using var dir = new TempFolder();
        var path = dir.File(KeyValueStore.DefaultFileName);
        using var quiet = Log.Capture();
        Log.Enabled = false; // every refused file says so
        try
        {
        Mutated.Sample(bytes =>
        {
            // Removes what the last sample left, moved-aside files included, so the samples do not
            // affect each other. They share this folder and so must run on one thread.
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            var store = KeyValueStore.Open(path, Unsynced);
            if (store.MovedAsidePath != null)
            {
                // Refusing is a valid result, as long as the player's bytes are kept unchanged.
                if (!File.ReadAllBytes(store.MovedAsidePath).AsSpan().SequenceEqual(bytes)) throw new Exception("the unreadable file was not kept as it was");
                return;
            }
            // Copied before the store is changed and saved, to compare with what the reopened file
            // holds.
            var before = store.Keys.ToDictionary(k => k, k => store.Get(k)!);
            // Gives the store a change to save, so the file is written anew and not just left as
            // it was.
            store.Set("touch", "1");
            if (!store.Save()) throw new Exception("a readable store could not be saved");
            var reopened = KeyValueStore.Open(path, Unsynced);
            foreach (var (k, v) in before)
                if (reopened.Get(k) != v) throw new Exception($"'{k}' was lost by a load and a save");
        }, iter: 400, seed: new PCG(11, 20261225).ToString(), threads: 1);
        }
        finally { Log.Enabled = true; }
    }
}
