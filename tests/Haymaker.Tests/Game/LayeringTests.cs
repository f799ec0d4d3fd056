/*
 * Checks the layering by reading source text, not compiled types, so the tests need the checkout
 * on disk. RepoRoot finds the tree, Sources lists its C# files, CodeOnly blanks comments and
 * literals, and Names runs the RoomName pattern over what is left. The two facts walk the game
 * folders and the engine folder with these helpers and gather every breach in a list, so one run
 * reports them all. The theory pins the reader itself, on which both facts depend.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Haymaker.Tests.Game;

/// <summary>
/// The rooms of the game, read from the source files: each file carries its room's namespace, and
/// no room names a room above it (by a using directive or a fully qualified name). The engine
/// names no room of the game and not the desktop program.
/// </summary>
public partial class LayeringTests
{
    // Bottom to top. Services are used by every room above the framework; adaptation by level and screens.
    static readonly (string Folder, string Namespace, string[] May)[] Rooms =
    {
        ("framework", "FrameWork", Array.Empty<string>()),
        ("services", "Haymaker.Game.Services", new[] { "FrameWork" }),
        ("adaptation", "Haymaker.Game.Adaptation", new[] { "FrameWork", "Haymaker.Game.Services" }),
        ("data", "Haymaker.Game.Data", new[] { "FrameWork", "Haymaker.Game.Services" }),
        ("level", "Haymaker.Game.Level", new[] { "FrameWork", "Haymaker.Game.Services", "Haymaker.Game.Adaptation", "Haymaker.Game.Data" }),
        ("screens", "Haymaker.Game.Screens", new[] { "FrameWork", "Haymaker.Game.Services", "Haymaker.Game.Adaptation", "Haymaker.Game.Data", "Haymaker.Game.Level" }),
    };

    /// <summary>
    /// The lookbehind refuses a match that follows a word character or a dot, so MyFrameWorkThing
    /// gives nothing, and the last lookahead refuses a longer word such as LevelX. A dot may follow
    /// a room, so Haymaker.Game.Level.GameScene yields Haymaker.Game.Level. Bare Haymaker.Game
    /// counts only when no dot follows; otherwise an unlisted child namespace would be reported as
    /// the parent. Group 1 leaves out the global:: prefix.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?:global::)?(FrameWork|Haymaker\.Game\.(?:Framework|Data|Level|Screens|Adaptation|Services)|Haymaker\.Game(?![.\w])|Haymaker\.Desktop)(?![\w])")]
    private static partial Regex RoomName();

    /// <summary>
    /// Matches the file-scoped form only, since it wants a semicolon after the name. A file with a
    /// block namespace gives no match and is reported as having none.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest ancestor that holds the solution file,
    /// so the result does not depend on the working directory or on how deep the build output lies.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Haymaker.sln"))) return d.FullName;
        throw new InvalidOperationException("no Haymaker.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The path is split into segments, so build output is skipped at any depth, while a file or
    /// folder that merely has "bin" inside its name is kept.
    /// </summary>
    static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin"));

    /// <summary>The code of a C# file with comments and the insides of string and character literals blanked (lines kept).</summary>
    internal static string CodeOnly(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                // Only the newlines survive, which keeps the line numbers counted in Names equal
                // to those of the source file. Columns are not kept.
                for (; i < end; i++) if (text[i] == '\n') sb.Append('\n');
            }
            else if (c == '"' && i + 2 < text.Length && text[i + 1] == '"' && text[i + 2] == '"')
            {
                // a raw string: as many quotes close it as opened it
                int q = i;
                while (q < text.Length && text[q] == '"') q++;
                // The fence has the length of the opening run, so a shorter run of quotes inside
                // the text, such as "quoted" within a triple-quoted string, does not end it.
                var fence = new string('"', q - i);
                int end = text.IndexOf(fence, q, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + fence.Length;
                for (; i < end; i++) if (text[i] == '\n') sb.Append('\n');
                sb.Append("\"\"");
            }
            else if (c == '"' || c == '\'')
            {
                // Both orders of the prefixes count: $@" has the @ just before the quote, and @$"
                // has it one place further back. The answer decides whether a backslash escapes
                // and whether a doubled quote stays inside.
                bool verbatim = i > 0 && text[i - 1] == '@' || i > 1 && text[i - 1] == '$' && text[i - 2] == '@';
                i++;
                while (i < text.Length)
                {
                    // Skips the escaped character together with its backslash, so \" does not end
                    // the literal. The step may pass the end of the text, which the loop condition
                    // catches.
                    if (!verbatim && text[i] == '\\') { i += 2; continue; }
                    if (text[i] == c)
                    {
                        // In a verbatim literal a doubled quote is content: @"FrameWork""Manager"
                        // is read as one literal and not as two.
                        if (verbatim && i + 1 < text.Length && text[i + 1] == c) { i += 2; continue; }
                        break;
                    }
                    if (text[i] == '\n') { if (!verbatim) break; sb.Append('\n'); }
                    i++;
                }
                i++;
                // An empty pair stands in for the literal, so the code on either side of it does
                // not run together into a new name.
                sb.Append(c).Append(c);
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>Each room or program namespace the code names, with its line.</summary>
    internal static IEnumerable<(string Name, int Line)> Names(string text)
    {
        // The matches index into the blanked text, so the newlines must be counted there too and
        // not in the original.
        var code = CodeOnly(text);
        foreach (Match m in RoomName().Matches(code))
        {
            int line = 1;
            for (int k = 0; k < m.Index; k++) if (code[k] == '\n') line++;
            yield return (m.Groups[1].Value, line);
        }
    }

    /// <summary>
    /// An empty second value means that no name may be found. The whole array is compared, so a
    /// surplus or repeated match fails as well as a missing one.
    /// </summary>
    [Theory]
    [InlineData("using Haymaker.Game.Screens;", "Haymaker.Game.Screens")]
    [InlineData("using static Haymaker.Game.Level.GameScene;", "Haymaker.Game.Level")]
    [InlineData("using Art = Haymaker.Game.Screens.ScreenArt;", "Haymaker.Game.Screens")]
    [InlineData("global using FrameWork;", "FrameWork")]
    [InlineData("var g = global::Haymaker.Game.Level.GameControl.Instance;", "Haymaker.Game.Level")]
    [InlineData("x = Haymaker.Game.Data.GameDataManager.Instance;", "Haymaker.Game.Data")]
    [InlineData("FrameWork.MessageCenter.Instance.add_message(m);", "FrameWork")]
    [InlineData("var d = new Haymaker.Desktop.DesktopHost();", "Haymaker.Desktop")]
    [InlineData("// Haymaker.Game.Level in a comment\nint a;", "")]
    [InlineData("/* FrameWork.MessageCenter\n over lines */ int a;", "")]
    [InlineData("var s = \"Haymaker.Game.Screens.MenuUI\";", "")]
    [InlineData("var s = @\"FrameWork\"\"Manager\";", "")]
    [InlineData("var s = \"\"\"\n Haymaker.Game.Level \"quoted\"\n \"\"\";", "")]
    [InlineData("var s = $\"{a} FrameWork\"; Haymaker.Game.Data.X.Y();", "Haymaker.Game.Data")]
    [InlineData("class MyFrameWorkThing { Haymaker.Game.LevelX q; }", "")]
    public void The_reader_finds_room_names_in_code_and_not_in_comments_or_texts(string code, string found)
    {
        var names = Names(code).Select(n => n.Name).ToArray();
        Assert.Equal(found == "" ? Array.Empty<string>() : new[] { found }, names);
    }

    [Fact]
    public void Every_game_file_carries_its_room_namespace_and_names_no_room_above_it()
    {
        var game = Path.Combine(RepoRoot(), "game");
        var problems = new List<string>();
        int files = 0;
        foreach (var (folder, ns, may) in Rooms)
        {
            foreach (var file in Sources(Path.Combine(game, folder)))
            {
                files++;
                var text = File.ReadAllText(file);
                var rel = Path.GetRelativePath(game, file);
                // Matched on the blanked code, so a namespace line inside a comment or a string
                // cannot pass for the declaration.
                var declared = FileNamespace().Match(CodeOnly(text));
                // The match must be exact: a child namespace such as Haymaker.Game.Level.Parts
                // would be reported in the level folder.
                if (!declared.Success || declared.Groups[1].Value != ns)
                    problems.Add($"{rel}: namespace {(declared.Success ? declared.Groups[1].Value : "(none)")}, expected {ns}");
                foreach (var (name, line) in Names(text))
                {
                    // The file's own namespace has to pass because its declaration is itself found
                    // by Names. Haymaker.Desktop, bare Haymaker.Game and Haymaker.Game.Framework
                    // stand in no May list, so naming them is a problem in each room.
                    if (name == ns || may.Contains(name)) continue;
                    problems.Add($"{rel}:{line}: the {folder} room names {name}");
                }
            }
        }
        // The loop above visits only the listed rooms. This one catches a new folder with code in
        // it, which would otherwise escape the rules unnoticed; folders without C# files are let
        // through.
        foreach (var dir in Directory.GetDirectories(game))
        {
            var name = Path.GetFileName(dir);
            if (name is "obj" or "bin" || Rooms.Any(r => r.Folder == name)) continue;
            if (Sources(dir).Any()) problems.Add($"{name}/: code outside the six rooms");
        }
        // Guards against an empty pass: if the scan found few or no files, the problem list would
        // be empty and prove nothing.
        Assert.True(files > 100, $"only {files} game files found under {game}");
        Assert.Empty(problems);
    }

    [Fact]
    public void The_engine_names_neither_the_game_nor_the_program()
    {
        // Unlike the rooms, the engine has no list of permitted names, so a single match of any
        // kind is a problem, FrameWork included.
        var engine = Path.Combine(RepoRoot(), "platform", "engine");
        var problems = new List<string>();
        foreach (var file in Sources(engine))
            foreach (var (name, line) in Names(File.ReadAllText(file)))
                problems.Add($"{Path.GetRelativePath(engine, file)}:{line}: names {name}");
        // A project reference could tie the engine to the game without any name showing in its
        // source, so the project file is searched as plain text as well.
        var project = File.ReadAllText(Path.Combine(engine, "Haymaker.Engine.csproj"));
        if (project.Contains("ProjectReference", StringComparison.Ordinal))
            problems.Add("Haymaker.Engine.csproj references another project");
        Assert.Empty(problems);
    }
}
