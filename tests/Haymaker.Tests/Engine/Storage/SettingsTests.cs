/*
 * Checks the settings file and the order in which a value is looked up: the command line first,
 * then the file, then the declared default. Settings are declared once for the process through
 * Define, while a Settings object holds the values of one run. Declarations must exist before a
 * file is opened, because opening or saving fills in the declared keys that are missing. A
 * malformed file is reported and left untouched.
 */
using System.Text.Json.Nodes;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class SettingsTests
{
    /// <summary>
    /// Stored by name, so the file holds "Slow" and not 0.
    /// </summary>
    public enum Mode { Slow, Fast }

    // Declarations are process-wide, so every key here is this class's own.
    static readonly Setting<bool> AdOpen = Settings.Define("settingsTests.adOpen", true, "adverts on");
    static readonly Setting<string> Server = Settings.Define("settingsTests.server", "http://localhost/collect/log/");
    static readonly Setting<float> Shake = Settings.Define("settingsTests.shake", 1f);
    static readonly Setting<int> Count = Settings.Define("settingsTests.count", 3);
    static readonly Setting<Mode> Speed = Settings.Define("settingsTests.mode", Mode.Slow);

    /// <summary>
    /// Reading the fields forces this class's static initialisers to run, which the runtime may
    /// otherwise put off until a field is first used. Tests call it before opening a file, so that
    /// the keys are declared by then.
    /// </summary>
    static void DeclareAll() => _ = (AdOpen, Server, Shake, Count, Speed);

    [Fact]
    public void A_missing_file_is_written_with_the_defaults()
    {
        DeclareAll();
        using var dir = new TempFolder();
        var s = Settings.OpenFolder(dir.Path);

        Assert.True(s.Get(AdOpen));
        Assert.Equal("http://localhost/collect/log/", s.Get(Server));
        // The file is parsed directly, because Get would return the same defaults even if nothing
        // had been written.
        var file = JsonNode.Parse(File.ReadAllText(dir.File(Settings.FileName)))!.AsObject();
        Assert.True((bool)file["settingsTests.adOpen"]!);
        Assert.Equal("http://localhost/collect/log/", (string)file["settingsTests.server"]!);
        Assert.Equal(1f, (float)file["settingsTests.shake"]!);
        Assert.Equal("Slow", (string)file["settingsTests.mode"]!);
    }

    [Fact]
    public void The_command_line_wins_for_this_run_and_unknown_keys_survive_a_save()
    {
        DeclareAll();
        using var dir = new TempFolder();
        var path = dir.File(Settings.FileName);
        // Nested and partly Chinese, so that a save which flattens, drops or garbles unknown
        // values is noticed.
        const string unknown = """{"nested": [1, "二", {"deep": true}]}""";
        File.WriteAllText(path, $$"""
        {
          "future": {{unknown}},
          "settingsTests.adOpen": false,
          "settingsTests.server": "http://a/collect/log/",
          "settingsTests.shake": 0.5
        }
        """);
        using var log = Log.Capture();

        var s = Settings.Open(path);
        // Both forms, "--set key=value" and "--set=key=value", are taken out; the other arguments
        // come back in their order for the next reader.
        var rest = s.ApplyCommandLine(new[] { "--data-dir", "/x", "--set", "settingsTests.shake=2", "--set=settingsTests.mode=Fast", "level" });

        Assert.Equal(new[] { "--data-dir", "/x", "level" }, rest);
        Assert.False(s.Get(AdOpen));
        Assert.Equal("http://a/collect/log/", s.Get(Server));
        // The command line's 2 beats the 0.5 in the file. The count further down is in neither, so
        // its declared 3 is used.
        Assert.Equal(2f, s.Get(Shake));
        Assert.Equal(Mode.Fast, s.Get(Speed));
        Assert.Equal(3, s.Get<int>("settingsTests.count"));

        s.Set(Server, "http://b/collect/log/");
        Assert.True(s.Save());
        Assert.Empty(log.Errors);

        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(unknown), file["future"]));
        Assert.Equal("http://b/collect/log/", (string)file["settingsTests.server"]!);
        Assert.Equal(0.5f, (float)file["settingsTests.shake"]!); // the override was for this run only
        Assert.Equal(3, (int)file["settingsTests.count"]!);       // declared but missing: added
        Assert.Equal("future", file.First().Key);                 // the file's own order is kept
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_reported_and_the_next_source_is_used()
    {
        DeclareAll();
        using var dir = new TempFolder();
        var path = dir.File(Settings.FileName);
        // The count and the mode are wrong in the file itself, while adOpen is good here and gets
        // a bad override below, which makes three errors.
        File.WriteAllText(path, """{"settingsTests.count": "many", "settingsTests.adOpen": false, "settingsTests.mode": "Warp"}""");
        using var log = Log.Capture();

        var s = Settings.Open(path, new[] { "--set", "settingsTests.adOpen=maybe" });

        Assert.Equal(3, s.Get(Count));
        Assert.False(s.Get(AdOpen)); // the bad override falls back to the file
        Assert.Equal(Mode.Slow, s.Get(Speed));
        Assert.Equal(3, log.Errors.Count());
        // The beginning of the line is enough, as it names the file, the key, the bad text and the
        // value used instead.
        Assert.Contains(log.Errors, l => l.StartsWith($"settings file {path}: 'settingsTests.count': expected a whole number, got \"many\"; using the default 3"));
        Assert.Contains(log.Errors, l => l.StartsWith("--set settingsTests.adOpen=maybe: expected true or false"));
        Assert.Contains(log.Errors, l => l.Contains("'settingsTests.mode': expected one of Slow, Fast"));
    }

    [Theory]
    [InlineData("{\n  \"settingsTests.adOpen\": false,\n  oops\n}", "malformed JSON at line 3, position 3")]
    [InlineData("[true]", "it is not a JSON object")]
    [InlineData("", "malformed JSON at line 1")]
    public void A_malformed_file_is_reported_the_defaults_are_used_and_it_is_never_written_over(string content, string problem)
    {
        DeclareAll();
        using var dir = new TempFolder();
        var path = dir.File(Settings.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var s = Settings.Open(path);

        // The first row sets adOpen to false before its error, yet the default true is used:
        // nothing is taken from a malformed file.
        Assert.True(s.Get(AdOpen));
        var line = Assert.Single(log.Errors);
        Assert.StartsWith($"settings file {path}: {problem}", line);
        Assert.EndsWith("; using the defaults", line);

        s.Set(AdOpen, false);
        // Set works in memory, but the save is refused, so that a typing mistake does not cost the
        // user the rest of the file.
        Assert.False(s.Save());
        Assert.Contains("not written, the file is malformed", log.Errors.Last());
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Declaring_twice_gives_the_same_setting_and_a_conflicting_declaration_throws()
    {
        // The same type and default give back the existing object, even though the description is
        // left out here. Another type or another default for that key is a conflict.
        Assert.Same(AdOpen, Settings.Define("settingsTests.adOpen", true));
        Assert.Throws<InvalidOperationException>(() => Settings.Define("settingsTests.adOpen", 1));
        Assert.Throws<InvalidOperationException>(() => Settings.Define("settingsTests.adOpen", false));
        // A list is not a supported setting type, and that is refused on declaration. The last
        // case reads a key that was never declared.
        Assert.Throws<ArgumentException>(() => Settings.Define("settingsTests.list", new List<int>()));
        Assert.Throws<KeyNotFoundException>(() => Settings.InMemory().Get<int>("settingsTests.never"));
    }

    [Fact]
    public void A_setting_reads_the_settings_of_the_run()
    {
        DeclareAll();
        var mine = Settings.InMemory(new[] { "--set", "settingsTests.shake=0" });
        using (new TestRun(r => r.Settings = mine))
        {
            // The override gives 0 where the default is 1, so this value can only come from the
            // run's own settings.
            Assert.Equal(0f, Shake.Value);
            // Assigning through the setting writes to the run's settings and also wins over the
            // command line's value.
            Shake.Value = 0.25f;
            Assert.Equal(0.25f, mine.Get(Shake));
        }
        using (new TestRun())
            Assert.NotSame(mine, Settings.Current);
    }
}
