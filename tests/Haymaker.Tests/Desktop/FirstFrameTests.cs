using Haymaker.Desktop;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

/// <summary>The game's first frames through the real program, with its raster cache warm, cold, damaged and unwritable.</summary>
[Collection(WindowCollection.Name)]
public class FirstFrameTests
{
    // The program from its command line: the menu's third frame saved, then quit; the lines it printed.
    static (int Exit, byte[] Shot, List<string> Lines) Boot(string dataDir, string work)
    {
        var shot = Path.Combine(work, "shot-" + Guid.NewGuid() + ".png");
        var script = Path.Combine(work, "menu.txt");
        File.WriteAllText(script, $"wait 0.03\nscreenshot {shot}\nquit\n");
        var lines = new List<string>();
        var output = Log.UseOutput((_, m) => lines.Add(m));
        int exit;
        try
        {
            Assert.True(LaunchOptions.TryParse(new[] { "--size", "270x480", "--data-dir", dataDir, "--script", script }, out var o, out var e), e);
            exit = DesktopApp.Run(o);
        }
        finally
        {
            output.Dispose();
            Log.Enabled = true;
        }
        return (exit, File.Exists(shot) ? File.ReadAllBytes(shot) : Array.Empty<byte>(), lines);
    }

    [DisplayFact]
    public void The_menu_looks_the_same_from_painted_kept_damaged_and_unwritable_rasters()
    {
        var work = Directory.CreateTempSubdirectory("hm-firstframe-").FullName;
        try
        {
            // Each start gets a new profile (the second day's sign-in would cover the menu) and
            // only the raster cache is carried over.
            string cacheDir = Path.Combine(work, "none");
            string Fresh(string name)
            {
                var dir = Path.Combine(work, name);
                Directory.CreateDirectory(Path.Combine(dir, RasterCache.FolderName));
                if (Directory.Exists(cacheDir))
                    foreach (var f in Directory.GetFiles(cacheDir)) File.Copy(f, Path.Combine(dir, RasterCache.FolderName, Path.GetFileName(f)), true);
                cacheDir = Path.Combine(dir, RasterCache.FolderName);
                return dir;
            }

            // A first boot in this process settles what earlier tests left in the shared libraries
            // (fonts' character sets, loaded content), so the boots compared here start alike.
            Assert.Equal(0, Boot(Fresh("settle"), work).Exit);
            cacheDir = Path.Combine(work, "none");

            var cold = Boot(Fresh("cold"), work);
            Assert.Equal(0, cold.Exit);
            Assert.NotEmpty(cold.Shot);
            Assert.NotEmpty(Directory.GetFiles(cacheDir, "*" + RasterCache.Extension));

            // Kept: the same picture, and every raster came from the folder (none written again).
            var warmData = Fresh("warm");
            var kept = Directory.GetFiles(cacheDir, "*" + RasterCache.Extension);
            var stamps = kept.ToDictionary(f => f, File.GetLastWriteTimeUtc);
            var warm = Boot(warmData, work);
            Assert.Equal(0, warm.Exit);
            Assert.Equal(cold.Shot, warm.Shot);
            Assert.All(kept, f => Assert.Equal(stamps[f], File.GetLastWriteTimeUtc(f)));

            // Damaged: every file cut in half. Said so, painted again, the same picture, files whole again.
            var damagedData = Fresh("damaged");
            kept = Directory.GetFiles(cacheDir, "*" + RasterCache.Extension);
            foreach (var f in kept)
            {
                var b = File.ReadAllBytes(f);
                File.WriteAllBytes(f, b[..(b.Length / 2)]);
            }
            var damaged = Boot(damagedData, work);
            Assert.Equal(0, damaged.Exit);
            Assert.Equal(cold.Shot, damaged.Shot);
            Assert.Contains(damaged.Lines, l => l.Contains("raster cache:") && l.Contains("damaged"));
            var again = new RasterCache(cacheDir);
            foreach (var f in kept)
                Assert.NotNull(again.TryRead(Convert.FromHexString(Path.GetFileNameWithoutExtension(f))));

            // Unwritable: a file stands where the folder goes. The game starts all the same, says so once.
            var blocked = Path.Combine(work, "blocked");
            Directory.CreateDirectory(blocked);
            File.WriteAllText(Path.Combine(blocked, RasterCache.FolderName), "not a folder");
            var unwritable = Boot(blocked, work);
            Assert.Equal(0, unwritable.Exit);
            Assert.Equal(cold.Shot, unwritable.Shot);
            Assert.Single(unwritable.Lines, l => l.Contains("raster cache: cannot write"));
        }
        finally { Directory.Delete(work, true); }
    }
}
