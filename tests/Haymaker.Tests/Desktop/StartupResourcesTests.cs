/*
 * Pins down how the list of resource paths is kept between runs: StartupResources.Remember writes
 * it to one file in a folder, and Read gives it back. Remember also takes the list as it was read
 * before, and uses it to tell whether anything changed. Each test works in its own temporary
 * folder, deleted in a finally so a failed assertion leaves nothing behind.
 */
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class StartupResourcesTests
{
    [Fact]
    public void The_list_comes_back_as_kept_and_is_only_rewritten_when_it_changed()
    {
        var dir = Directory.CreateTempSubdirectory("hm-startup-").FullName;
        try
        {
            // With no file there yet, the answer is an empty list and not an exception.
            Assert.Empty(StartupResources.Read(dir));
            var asked = new[] { "Configs/Sign", "Prefabs/Level/BigLevel_1", "Prefabs/Skins/People/Man_0" };
            StartupResources.Remember(dir, asked, Array.Empty<string>());
            Assert.Equal(asked, StartupResources.Read(dir));
            var file = Path.Combine(dir, StartupResources.FileName);
            // A long past write time makes a rewrite visible: any write would move it to the
            // present.
            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, stamp);
            StartupResources.Remember(dir, asked, StartupResources.Read(dir));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    // The list is a hint from a file anyone may have edited: only plain resource paths are taken.
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Prefabs/../../secret")]
    [InlineData("Prefabs//Level")]
    [InlineData("Prefabs/Level/")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("Prefabs/Level/BigLevel_1\u0000.json")]
    [InlineData("Prefabs/Lével")]
    public void A_line_that_is_not_a_plain_resource_path_is_ignored(string line)
    {
        var dir = Directory.CreateTempSubdirectory("hm-startup-").FullName;
        try
        {
            var file = Path.Combine(dir, StartupResources.FileName);
            // Four lines give two entries: the bad one is dropped, the padded one trimmed, and the
            // repeat folded into the first. The log counts 1 line, so the repeat is not reported
            // as damage.
            File.WriteAllText(file, $"Configs/Sign\n{line}\n  Configs/Skin  \nConfigs/Sign\n");
            using var log = Log.Capture();
            var read = StartupResources.Read(dir);
            Assert.Equal(new[] { "Configs/Sign", "Configs/Skin" }, read);
            Assert.Single(log.Lines, l => l.Text.Contains("1 line(s)"));
            // the same files asked for again: the damaged list is written anew all the same
            StartupResources.Remember(dir, read, read);
            Assert.Equal(read, File.ReadAllLines(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_too_big_to_be_a_list_or_a_folder_in_its_place_reads_as_no_list()
    {
        var dir = Directory.CreateTempSubdirectory("hm-startup-").FullName;
        try
        {
            var file = Path.Combine(dir, StartupResources.FileName);
            // 13 bytes times 10,000 is 130,000 bytes. Each line is valid by itself and would give
            // one entry, so the empty result comes from the size.
            File.WriteAllText(file, string.Concat(Enumerable.Repeat("Configs/Sign\n", 10_000)));
            Assert.Empty(StartupResources.Read(dir));
            File.Delete(file);
            Directory.CreateDirectory(file);
            Assert.Empty(StartupResources.Read(dir));
            // and it cannot be kept there: said once, nothing thrown
            using var log = Log.Capture();
            // The earlier list is passed as empty, so the new one differs and a write is really
            // tried; the folder standing at that path makes it fail.
            StartupResources.Remember(dir, new[] { "Configs/Sign" }, Array.Empty<string>());
            Assert.Single(log.Lines, l => l.Text.Contains("cannot keep the list"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
