/*
 * Pins down the text format of pointer scripts: which lines become commands, which are refused,
 * and how errors are reported. Parse fills the caller's error list and returns null if a line was
 * bad, so a script is accepted whole or not at all. Load reports an unreadable file through the
 * same list.
 */
using System.Numerics;
using Haymaker.Desktop.Scripting;

namespace Haymaker.Tests.Desktop;

public class PointerScriptTests
{
    /// <summary>
    /// Fails the test with the parser's own messages when the text is refused, so callers can use
    /// the result without a null check.
    /// </summary>
    static PointerScript ParseOk(string text)
    {
        var errors = new List<ScriptError>();
        var s = PointerScript.Parse(text, "t.txt", errors);
        Assert.True(s != null, string.Join("\n", errors));
        return s!;
    }

    [Fact]
    public void Good_lines_parse_to_commands_with_times_in_whole_frames()
    {
        // The line ends are turned into CRLF, so a carriage return left on a line would show up in
        // the texts, such as the file name or the log message. The indented wait shows that
        // leading blanks are skipped.
        var s = ParseOk("""
            # a comment, then a blank line

              wait 0.5
            press 100 200
            move 0 1920
            drag 1080 0 0.25
            drag 10 10 0
            release
            release 5.5 6
            tap 540 960
            wait 0.01
            screenshot out/a b.png
            log hello # world
            log
            trace Follower
            back
            quit
            """.Replace("\n", "\r\n"));
        var expected = new (ScriptCommandKind Kind, int Line, Vector2 At, int Frames, string Text)[]
        {
            (ScriptCommandKind.Wait, 3, default, 30, ""),
            (ScriptCommandKind.Press, 4, new(100, 200), 0, ""),
            (ScriptCommandKind.Move, 5, new(0, 1920), 0, ""),
            (ScriptCommandKind.Drag, 6, new(1080, 0), 15, ""),
            (ScriptCommandKind.Drag, 7, new(10, 10), 0, ""),
            (ScriptCommandKind.Release, 8, default, 0, ""),
            (ScriptCommandKind.Release, 9, new(5.5f, 6), 0, ""),
            (ScriptCommandKind.Tap, 10, new(540, 960), 0, ""),
            (ScriptCommandKind.Wait, 11, default, 1, ""),
            (ScriptCommandKind.Screenshot, 12, default, 0, "out/a b.png"),
            (ScriptCommandKind.Log, 13, default, 0, "hello # world"),
            (ScriptCommandKind.Log, 14, default, 0, ""),
            (ScriptCommandKind.Back, 16, default, 0, ""),
            (ScriptCommandKind.Quit, 17, default, 0, ""),
        };
        Assert.Equal(expected, s.Commands.Select(c => (c.Kind, c.Line, c.At, c.Frames, c.Text)));
        Assert.Equal(new[] { "Follower" }, s.TracedNodes);
        // Both releases are valid, and a bare one leaves At at (0, 0), which is also a real
        // position. HasPosition is what tells the two apart.
        Assert.False(s.Commands[5].HasPosition);
        Assert.True(s.Commands[6].HasPosition);
    }

    /// <summary>
    /// Among the cases: command names are case sensitive, NaN does not pass as a number, and a
    /// comma is no decimal separator. The edge of the reference belongs to it, as x 1080 parses in
    /// the test above while 1081 is refused here.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("Press 1 2", "unknown command 'Press'")]
    [InlineData("wait", "wait needs SECONDS")]
    [InlineData("wait soon", "not a number")]
    [InlineData("wait -1", "out of range")]
    [InlineData("wait NaN", "not a number")]
    [InlineData("press 1", "press needs X Y")]
    [InlineData("press 1 2 3", "press needs X Y")]
    [InlineData("press 1,5 2", "not a position")]
    [InlineData("tap 1081 5", "outside the 1080 x 1920 reference")]
    [InlineData("move 5 -0.1", "outside")]
    [InlineData("drag 1 2", "drag needs X Y SECONDS")]
    [InlineData("drag 1 2 x", "not a number")]
    [InlineData("release 4", "release takes nothing or X Y")]
    [InlineData("screenshot", "screenshot needs FILE")]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("trace", "trace needs one node NAME")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("back twice", "back takes nothing")]
    public void A_bad_line_is_reported_with_the_file_and_its_line_number(string bad, string message)
    {
        var errors = new List<ScriptError>();
        var s = PointerScript.Parse("# header\nwait 1\n\n" + bad + "\nquit\n", "demo.txt", errors);
        Assert.Null(s);
        var e = Assert.Single(errors);
        Assert.Equal(("demo.txt", 4), (e.File, e.Line));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("demo.txt:4: ", e.ToString());
    }

    [Fact]
    public void Every_bad_line_is_reported_not_just_the_first()
    {
        var errors = new List<ScriptError>();
        Assert.Null(PointerScript.Parse("wait x\npress 1 2\nhop\n", "f", errors));
        Assert.Equal(new[] { 1, 3 }, errors.Select(e => e.Line));
    }

    [Fact]
    public void A_missing_file_is_an_error_not_an_exception()
    {
        var errors = new List<ScriptError>();
        // The Guid makes sure that no file of that name exists.
        Assert.Null(PointerScript.Load(Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid() + ".txt"), errors));
        Assert.Contains("cannot read the script", Assert.Single(errors).Message);
    }
}
