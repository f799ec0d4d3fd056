/*
 * Checks that the key-value store keeps its texts on disk through reopening, failed saves and
 * corrupt files. A save writes a temporary file and then renames it over the real one, and
 * StorageFiles is the seam where the tests make either step fail. Saved data is checked through a
 * freshly opened store, so values in memory cannot hide a bad file. A corrupt file is moved aside
 * under a new name and the store starts empty.
 */
using System.Text;
using System.Text.RegularExpressions;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class KeyValueStoreTests
{
    // Writes go through as usual until the set fault: the temporary file is cut off after half its
    // bytes, or the rename never happens (the process died in between).
    sealed class FaultyFiles(bool cutWrite, bool failRename) : StorageFiles
    {
        public override Stream Create(string path) => cutWrite ? new HalfStream(base.Create(path)) : base.Create(path);

        /// <summary>
        /// Throws before the real rename, so the destination keeps its old content while the
        /// complete temporary file stays beside it.
        /// </summary>
        public override void Replace(string source, string destination)
        {
            if (failRename) throw new IOException("power cut before the rename");
            base.Replace(source, destination);
        }

        public override void Delete(string path)
        {
            // A real crash leaves the temporary file behind; so does this.
        }
    }

    /// <summary>
    /// Wraps the real file stream and fails on the first write.
    /// </summary>
    sealed class HalfStream(Stream inner) : Stream
    {
        /// <summary>
        /// Writes half the bytes, rounded down, and flushes them before throwing, so that a cut
        /// file is really left on disk: 101 bytes asked for leave 50. The base class sends its
        /// other Write forms through this one, so they are cut as well.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count / 2);
            inner.Flush();
            throw new IOException("disk gone mid-write");
        }

        protected override void Dispose(bool disposing)
        {
            // The real file must be closed here, or its handle would stay open while the test
            // reopens the folder.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// JSON kept as a plain text value: its quotes and line breaks must be escaped in the store
    /// file and come back unchanged.
    /// </summary>
    const string Profile = "{\n  \"PlayerData\": {\n    \"name\": \"菜鸟\",\n    \"coin\": 200\n  }\n}";

    [Fact]
    public void Saved_values_read_back_after_reopening_and_texts_are_stored_as_given()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.OpenFolder(dir.Path);
        Assert.False(store.Has("Data"));
        store.Set("Data", Profile);
        store.Set("quote\"key", "line\nbreak \\ tab\t");
        store.Set("gone", "x");
        // Delete tells whether the key was there, so the second call gives false.
        Assert.True(store.Delete("gone"));
        Assert.False(store.Delete("gone"));
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var again = KeyValueStore.OpenFolder(dir.Path);
        Assert.Equal(Profile, again.Get("Data"));
        Assert.Equal("line\nbreak \\ tab\t", again.Get("quote\"key"));
        Assert.Null(again.Get("gone"));
        Assert.Equal("fallback", again.Get("gone", "fallback"));
        // The deleted key must be gone from the list as well as from Get.
        Assert.Equal(new[] { "Data", "quote\"key" }, again.Keys);

        // The Chinese text is in the file as UTF-8, not escaped.
        var bytes = File.ReadAllBytes(dir.File(KeyValueStore.DefaultFileName));
        Assert.Contains("菜鸟", Encoding.UTF8.GetString(bytes));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF, "no byte order mark");
        // The rename uses up the temporary file, so a good save leaves none behind.
        Assert.False(File.Exists(dir.File("store.json.tmp")));
    }

    [Theory]
    [InlineData(true, false)]  // the temporary file is half written
    [InlineData(false, true)]  // the temporary file is complete but never renamed
    public void A_crash_while_saving_leaves_the_old_value(bool cutWrite, bool failRename)
    {
        using var dir = new TempFolder();
        var first = KeyValueStore.OpenFolder(dir.Path);
        first.Set("Data", "old profile");
        Assert.True(first.Save());

        var store = KeyValueStore.OpenFolder(dir.Path, new FaultyFiles(cutWrite, failRename));
        store.Set("Data", "new profile " + new string('x', 5000));
        using (var log = Log.Capture())
        {
            // A failed save returns false and logs one error; it does not throw to the caller.
            Assert.False(store.Save());
            Assert.Contains("save failed, the file keeps its previous content", Assert.Single(log.Errors));
        }
        Assert.True(store.IsDirty); // still to be saved
        Assert.True(File.Exists(dir.File("store.json.tmp")));

        // The next start finds the old value and ignores the leftover temporary file.
        using (var log = Log.Capture())
        {
            var reopened = KeyValueStore.OpenFolder(dir.Path);
            Assert.Empty(log.Errors);
            Assert.Equal("old profile", reopened.Get("Data"));
            reopened.Set("Data", "newer");
            // The leftover temporary file must not stand in the way of the next save.
            Assert.True(reopened.Save());
        }
        Assert.Equal("newer", KeyValueStore.OpenFolder(dir.Path).Get("Data"));
    }

    /// <summary>
    /// Covers a text cut short, an empty file, valid JSON that is not an object, a value that is
    /// not a text, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\": \"half a profi")]
    [InlineData("")]
    [InlineData("[\"Data\"]")]
    [InlineData("{\"Data\": 12}")]
    [InlineData("\u0000\u0001binary")]
    public void A_corrupt_file_is_moved_aside_reported_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File(KeyValueStore.DefaultFileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var store = KeyValueStore.Open(path);

        Assert.Empty(store.Keys);
        var aside = store.MovedAsidePath!;
        // The name ends in eight digits, a dash and six digits, with nothing after them when the
        // name is not yet taken.
        Assert.Matches(new Regex(@"store\.json\.corrupt-\d{8}-\d{6}$"), aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(log.Errors);
        Assert.Contains($"key-value store {path} is corrupt", line);
        Assert.Contains("moved it to " + aside, line);

        store.Set("Data", "fresh");
        Assert.True(store.Save());
        Assert.Equal("fresh", KeyValueStore.Open(path).Get("Data"));
        // The new save must leave the file moved aside as it was, since it is the only copy of the
        // old data.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        var path = dir.File(KeyValueStore.DefaultFileName);
        File.WriteAllText(path, "one");
        // The two opens normally fall within one second, so a name made from the time alone would
        // clash and the first file could be lost.
        var a = KeyValueStore.Open(path).MovedAsidePath;
        File.WriteAllText(path, "two");
        var b = KeyValueStore.Open(path).MovedAsidePath;
        Assert.NotEqual(a, b);
        Assert.Equal("one", File.ReadAllText(a!));
        Assert.Equal("two", File.ReadAllText(b!));
    }

    [Fact]
    public void The_facade_uses_the_store_given_to_the_run()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.OpenFolder(dir.Path);
        // Inside this block the static Storage calls go to the store given here.
        using (new TestRun(r => r.Store = store))
        {
            Assert.Equal("none", Storage.GetString("Data", "none"));
            Storage.SetString("Data", "菜鸟");
            Assert.True(Storage.HasKey("Data"));
            Assert.True(Storage.Save());
        }
        using (new TestRun())
            Assert.NotSame(store, Storage.Default);
        // Reading through a new store proves that the facade's Save reached the file.
        Assert.Equal("菜鸟", KeyValueStore.OpenFolder(dir.Path).Get("Data"));
    }
}
