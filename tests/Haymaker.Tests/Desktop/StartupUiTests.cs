/*
 * Covers the kept list of font atlases that lets a later start draw its glyphs before the first
 * frame asks for them. Remember writes down what a FontLibrary has made, Read and Parse turn the
 * lines into wishes, and Make carries the wishes out on another library. The first test goes round
 * that whole path and compares pixels; the others feed Parse and Make lines that are malformed or
 * name characters the font lacks.
 */
using Haymaker.Desktop;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class StartupUiTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    // What a first frame asks of the game font: two plain sizes, outlines at two widths.
    static void FirstFrame(FontFace face)
    {
        face.AtlasFor(48f).Update();
        var big = face.OutlineAtlasFor(48f, 3f);
        big.Set.AddText("Tap to Start");
        big.Update();
        face.AtlasFor(24f).Update();
        var small = face.OutlineAtlasFor(22f, 1.5f);
        small.Set.AddText("Shop Skins 120");
        small.Update();
    }

    // Made ahead on another thread from the kept list, the atlases are the very ones the first
    // frame would make (same pages, byte for byte), and the first frame finds nothing left to do.
    [Fact]
    public void Atlases_made_ahead_from_the_kept_list_are_the_first_frames_own_and_leave_it_nothing_to_do()
    {
        var dir = Directory.CreateTempSubdirectory("hm-atlases-").FullName;
        try
        {
            var first = new FontLibrary(Content);
            FirstFrame(first.GameFont!);
            StartupUi.Remember(dir, first);
            var file = Path.Combine(dir, StartupUi.FileName);
            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, stamp);
            // Nothing was added to the library since the last call, so the file must keep its old
            // write time.
            StartupUi.Remember(dir, first);
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));

            var next = new FontLibrary(Content);
            var wishes = StartupUi.Read(dir);
            // One wish for each atlas FirstFrame asks for: two plain and two outlined.
            Assert.Equal(4, wishes.Count);
            next.MakeAhead(f => StartupUi.Make(f, wishes));
            // Settle has to come before the atlases are listed, so that the work handed to
            // MakeAhead is part of the face by then.
            next.Settle();
            var face = next.GameFont!;
            var made = AllAtlases(face);
            // The versions are taken before FirstFrame runs and compared after it. An unchanged
            // version means that the frame found its glyphs already there and did not touch the
            // pixels.
            var versions = made.Select(a => a.PixelsVersion).ToArray();
            FirstFrame(face);
            Assert.Equal(versions, made.Select(a => a.PixelsVersion).ToArray());

            var expected = AllAtlases(first.GameFont!);
            // The list was taken before the frame, so an atlas that only the frame made would be
            // missing from it and show up here as a smaller count.
            Assert.Equal(expected.Count, made.Count);
            for (int i = 0; i < made.Count; i++)
            {
                Assert.Equal((expected[i].EmPixels, expected[i].Outline, expected[i].PageCount), (made[i].EmPixels, made[i].Outline, made[i].PageCount));
                for (int p = 0; p < made[i].PageCount; p++)
                {
                    var (a, b) = (expected[i].Page(p), made[i].Page(p));
                    Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                    // Pages hold two bytes a pixel, so Width x Height x 2 bytes are compared.
                    Assert.True(a.Pixels.AsSpan(0, a.Width * a.Height * 2).SequenceEqual(b.Pixels.AsSpan(0, b.Width * b.Height * 2)), $"page {p} of the {made[i].EmPixels} px atlas (outline {made[i].Outline}) differs");
                }
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Lists plain atlases in slot order, then outlined ones by size and width. The sorting lets
    /// two libraries be compared index by index even if their outlined atlases were made in a
    /// different order.
    /// </summary>
    static List<GlyphAtlas> AllAtlases(FontFace face)
    {
        var all = new List<GlyphAtlas>();
        // A slot is null for a size nobody has asked for.
        foreach (var a in face.Atlases) if (a != null) all.Add(a);
        all.AddRange(face.OutlineAtlases.OrderBy(o => o.SizeIndex).ThenBy(o => o.HalfPixels).Select(o => o.Atlas));
        return all;
    }

    // The list is a file anyone may have edited: a line that is not one of ours makes nothing.
    [Theory]
    [InlineData("atlas 50")]
    [InlineData("atlas -16")]
    [InlineData("atlas 16 16")]
    [InlineData("atlas")]
    [InlineData("shape 48")]
    [InlineData("outline 48")]
    [InlineData("outline 48 0 30")]
    [InlineData("outline 48 65 30")]
    [InlineData("outline 48 6 1F")]
    [InlineData("outline 48 6 110000")]
    [InlineData("outline 48 6 3G")]
    [InlineData("outline 48 +6 30")]
    public void A_line_that_is_not_an_atlas_is_skipped(string line)
    {
        // Some of the cases are well formed but out of range: 1F lies below the space character,
        // and 110000 is past 10FFFF, the last Unicode code point.
        Assert.Null(StartupUi.Parse(line));
        var dir = Directory.CreateTempSubdirectory("hm-atlases-").FullName;
        try
        {
            // The bad line stands between two good ones, so the test also shows that reading goes
            // on after it.
            File.WriteAllLines(Path.Combine(dir, StartupUi.FileName), new[] { "atlas 16", line, "outline 48 6 30 41" });
            using var log = Log.Capture();
            var wishes = StartupUi.Read(dir);
            Assert.Single(log.Lines, l => l.Text.Contains("1 line(s)"));
            // The plain 16 px line becomes size index 0 with no outline; "outline 48 6" becomes
            // index 3 with 6 half pixels. The characters after it are hexadecimal, so 30 and 41
            // are '0' and 'A'.
            Assert.Equal(new[] { (0, 0), (3, 6) }, wishes.Select(w => (w.SizeIndex, w.HalfPixels)).ToArray());
            Assert.Equal(new[] { 0x30, 0x41 }, wishes[1].Characters);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Characters the face does not hold are left to the first frame, which refuses or adds them itself.
    [Fact]
    public void Characters_the_font_lacks_are_not_grown_ahead()
    {
        var fonts = new FontLibrary(Content);
        // Parse takes 10FFFD, a valid code point, without looking at the font; it is Make that
        // leaves it out and still grows 41, the letter A.
        StartupUi.Make(fonts, new[] { StartupUi.Parse("outline 24 4 41 10FFFD")!.Value });
        var grown = fonts.GameFont!.OutlineAtlases.Single().Atlas;
        Assert.True(grown.TryGet('A', out _));
        Assert.False(grown.Set.Contains(0x10FFFD));
    }
}
