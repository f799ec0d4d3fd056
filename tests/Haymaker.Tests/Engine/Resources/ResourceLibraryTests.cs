/*
 * Checks how the resource library turns a path without an extension into an asset. The tests write
 * small files into a ContentFolder, load them through its Library and compare the result with the
 * lines Log.Capture collected. Assets can also come from code, through Register, RegisterFactory
 * and RegisterFileKind, and the tests fix which source wins and when a cached instance is kept or
 * dropped. One test goes through the static Resources facade, which reads the library of the
 * current TestRun. The last class covers the recording of file requests, which is bound to a
 * thread and ends when it is disposed.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

/// <summary>
/// Failed loads here are expected to return null and log an error rather than throw, so the tests
/// check the return value and the log together.
/// </summary>
public class ResourceLibraryTests
{
    // Shapes of the configuration tables: a holder with one array of records.
    public sealed class SignHolder
    {
        /// <summary>
        /// The field name must equal the JSON key, since the strict reader matches by name.
        /// </summary>
        public SignRow[] signArray = Array.Empty<SignRow>();
    }

    /// <summary>
    /// The public fields are the row's saved fields. Adding or renaming one changes the list
    /// "Extra, ID, ItemNums, ItemTypes" in the error text that the strict loading test expects.
    /// </summary>
    public sealed class SignRow
    {
        public int ID;
        public int ItemTypes;
        public long ItemNums;
        public List<int> Extra = new();
    }

    /// <summary>
    /// A class the engine knows nothing of, which shows that registered assets and factories may
    /// give objects of any class.
    /// </summary>
    sealed class Clip(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// The whole known suffix is dropped, not just the last extension:
    /// "Prefabs/Level/BigLevel_3.prefab.json" loads as "Prefabs/Level/BigLevel_3". The suffix also
    /// picks the kind, and ".WAV" shows that an extension in capitals is accepted.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Level/BigLevel_3.prefab.json", "Prefabs/Level/BigLevel_3", typeof(Node), "BigLevel_3")]
    [InlineData("Materials/Coin.mat.json", "Materials/Coin", typeof(Material), "Coin")]
    [InlineData("Configs/Skin.json", "Configs/Skin", typeof(TextAsset), "Skin")]
    [InlineData("Texts/Credits.txt", "Texts/Credits", typeof(TextAsset), "Credits")]
    [InlineData("Fonts/HaymakerIMPACT.ttf", "Fonts/HaymakerIMPACT", typeof(FileAsset), "HaymakerIMPACT")]
    [InlineData("Sounds/uibutton.WAV", "Sounds/uibutton", typeof(FileAsset), "uibutton")]
    public void A_file_loads_by_path_without_extension_as_its_kind(string file, string path, Type kind, string name)
    {
        using var c = new ContentFolder();
        // Prefabs and materials are parsed on load, so they need valid JSON. The others get plain
        // words, even Configs/Skin.json, because an untyped load of a .json file keeps its text
        // without parsing it.
        c.Add(file, kind == typeof(Node) || kind == typeof(Material) ? "{}" : "text of " + name);
        using var log = Log.Capture();

        var asset = c.Library.Load(path);

        Assert.Empty(log.Errors);
        Assert.IsType(kind, asset);
        // A kind not listed here gives null, which cannot equal the expected name, so the next
        // assertion fails.
        var got = asset switch
        {
            Node n => n.Name,
            Material m => m.Name,
            TextAsset t => t.Name,
            FileAsset f => f.Name,
            _ => null,
        };
        Assert.Equal(name, got);
        // The text asset carries the resource path without its extension, while the file asset
        // below carries the full path on disk with it.
        if (asset is TextAsset ta) Assert.Equal(("text of " + name, path), (ta.Text, ta.Path));
        if (asset is FileAsset fa) Assert.Equal(Path.Combine(c.Root, file), fa.FullPath);
        Assert.Same(asset, c.Library.Load(path)); // cached
    }

    /// <summary>
    /// Three outcomes are kept apart: a well-formed path that matches nothing, a path whose form is
    /// refused (leading slash, empty part, ".."), and an empty one. Writing the extension counts as
    /// not found, since no resource has that path.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Nope", "resource not found: Prefabs/Nope")]
    [InlineData("configs/skin", "resource not found: configs/skin")] // case counts, on every system
    [InlineData("Configs/Skin.json", "resource not found: Configs/Skin.json")]
    [InlineData("Configs/README", "resource not found: Configs/README")] // notes are not resources
    [InlineData("../Configs/Skin", "bad resource path '../Configs/Skin'")]
    [InlineData("/Configs/Skin", "bad resource path '/Configs/Skin'")]
    [InlineData("Configs//Skin", "bad resource path 'Configs//Skin'")]
    [InlineData("", "empty resource path")]
    public void A_missing_or_bad_path_gives_null_and_an_error_line(string path, string error)
    {
        using var c = new ContentFolder();
        c.Add("Configs/Skin.json", "{}").Add("Configs/README.md", "notes");
        using var log = Log.Capture();

        Assert.Null(c.Library.Load(path));

        // A logged line may go on after the expected words, so it is cut to their length first; a
        // shorter line is compared whole, as the range would throw on it. For the empty path only
        // the first 19 characters count. Comparing arrays also proves that exactly one error was
        // logged.
        Assert.Equal(new[] { error }, log.Errors.Select(e => e.Length > error.Length ? e[..error.Length] : e));
    }

    [Fact]
    public void A_typed_load_of_another_kind_gives_null_and_says_what_it_is()
    {
        using var c = new ContentFolder();
        c.Add("Prefabs/Coin.prefab.json", "{}");
        using var log = Log.Capture();

        // The suffix .prefab.json makes this a Node, so a request for a Material finds the file
        // but must refuse its type.
        Assert.Null(c.Library.Load<Material>("Prefabs/Coin"));

        Assert.Equal(new[] { "resource Prefabs/Coin is a Node, not a Material" }, log.Errors);
        // Any file may be asked for as a file.
        Assert.Equal(Path.Combine(c.Root, "Prefabs", "Coin.prefab.json"), c.Library.Load<FileAsset>("Prefabs/Coin")!.FullPath);
    }

    [Fact]
    public void Two_files_with_one_path_are_an_error()
    {
        using var c = new ContentFolder();
        // Both names shorten to Prefabs/Coin. Neither file is preferred: the load gives null, and
        // the message lists the names sorted, not in the order they were added here.
        c.Add("Prefabs/Coin.prefab.json", "{}").Add("Prefabs/Coin.json", "{}");
        using var log = Log.Capture();

        Assert.Null(c.Library.Load("Prefabs/Coin"));

        Assert.Equal(new[] { "resource Prefabs/Coin is ambiguous: Coin.json, Coin.prefab.json" }, log.Errors);
    }

    [Fact]
    public void Json_data_loads_into_a_typed_holder_strictly()
    {
        using var c = new ContentFolder();
        c.Add("Configs/Sign.json", """
        {
          "signArray": [
            {"ID": 0, "ItemTypes": 1, "ItemNums": 200},
            {"ID": 1, "ItemTypes": 3, "ItemNums": 1, "Extra": [4, 5]}
          ]
        }
        """);
        // The first row leaves out three fields and draws no error; the second has a misspelled
        // ItemNum. Strict therefore means that an unknown key fails the whole load, while a
        // missing key does not.
        c.Add("Configs/Broken.json", """{"signArray": [{"ID": 0}, {"ID": 1, "ItemNum": 5}]}""");
        using var log = Log.Capture();

        var signs = c.Library.Load<SignHolder>("Configs/Sign")!;
        Assert.Empty(log.Errors);
        // The first row has no Extra, so only the three plain fields are compared for both rows.
        Assert.Equal(new[] { (0, 1, 200L), (1, 3, 1L) }, signs.signArray.Select(s => (s.ID, s.ItemTypes, s.ItemNums)));
        Assert.Equal(new[] { 4, 5 }, signs.signArray[1].Extra);
        // The parsed holder is cached as well, so callers share one instance, and a change made by
        // one is seen by the next.
        Assert.Same(signs, c.Library.Load<SignHolder>("Configs/Sign"));
        // One path can be held in two forms at once, so the cache must not let the holder replace
        // the text asset, or the other way round.
        Assert.Equal("Sign", c.Library.Load<TextAsset>("Configs/Sign")!.Name); // the text is still there

        Assert.Null(c.Library.Load<SignHolder>("Configs/Broken"));
        Assert.Equal(new[] { "Configs/Broken.json: field 'signArray[1].ItemNum': SignRow has no saved field 'ItemNum' (it has: Extra, ID, ItemNums, ItemTypes)" }, log.Errors);
    }

    [Fact]
    public void Materials_read_their_fields_and_default_their_name_to_the_file()
    {
        using var c = new ContentFolder();
        c.Add("Materials/Coin.mat.json", """{"Color": "#FFD23F", "RenderQueue": 3000, "Unlit": true}""");
        // A Name in the file wins over the file's own name: this one loads as "Special", not
        // "Named".
        c.Add("Materials/Named.mat.json", """{"Name": "Special"}""");
        c.Add("Materials/Bad.mat.json", """{"Colour": "#FFD23F"}""");
        using var log = Log.Capture();

        var coin = c.Library.Load<Material>("Materials/Coin")!;
        // "#FFD23F" is read as the bytes FF, D2 and 3F for red, green and blue.
        Assert.Equal(("Coin", Color.FromBytes(0xFF, 0xD2, 0x3F), 3000, true), (coin.Name, coin.Color, coin.RenderQueue, coin.Unlit));
        Assert.Equal("Special", c.Library.Load<Material>("Materials/Named")!.Name);
        Assert.Empty(log.Errors);

        Assert.Null(c.Library.Load<Material>("Materials/Bad"));
        // Assert.Single returns the only error, and fails if there are more or none, so this
        // checks the count and the text in one step.
        Assert.Contains("Materials/Bad.mat.json: field 'Colour': Material has no saved field 'Colour'", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_factory_registered_later_takes_over_its_paths_and_every_other_load_keeps_its_instance()
    {
        using var c = new ContentFolder();
        c.Add("Prefabs/Lamp.prefab.json", """{"name": "Lamp"}""").Add("UI/Menu.prefab.json", """{"name": "FileMenu"}""")
            .Add("UI/Deep/End.prefab.json", """{"name": "FileEnd"}""").Add("Sounds/boom.wav", "RIFF");
        var lib = c.Library;
        // These loads must come before the factories are registered: they fill the cache, and the
        // test is about what registration does to entries already in it.
        var lamp = lib.Load<Node>("Prefabs/Lamp");
        var boom = lib.Load("Sounds/boom");
        Assert.Equal("FileMenu", lib.Load<Node>("UI/Menu")!.Name);
        Assert.Equal("FileEnd", lib.Load<Node>("UI/Deep/End")!.Name);

        lib.RegisterFactory("UI/Menu", _ => Node.CreateTemplate("MadeMenu"));
        // A path ending in a slash covers what lies below it, here UI/Deep/End, while "UI/Menu"
        // above covers just that one path. Registering must drop the cached file assets under its
        // own paths, or the old "FileEnd" would still come back.
        lib.RegisterFactory("UI/Deep/", _ => Node.CreateTemplate("MadeEnd"));
        Assert.Equal("MadeMenu", lib.Load<Node>("UI/Menu")!.Name);
        Assert.Equal("MadeEnd", lib.Load<Node>("UI/Deep/End")!.Name);
        // Clearing the whole cache on registration would also make the new factories work, but it
        // would hand out a second lamp and fail here.
        Assert.Same(lamp, lib.Load<Node>("Prefabs/Lamp"));
        Assert.Same(boom, lib.Load("Sounds/boom"));
    }

    [Fact]
    public void Code_made_assets_stand_in_for_files_and_callers_cannot_tell()
    {
        using var c = new ContentFolder();
        c.Add("Sounds/boom.wav", "RIFF").Add("Sounds/hit.wav", "RIFF").Add("Meshes/Arm.json", "{}");
        var lib = c.Library;
        // The mesh's content does not matter, as only the instance is compared.
        var arm = new Mesh("Arm", new[] { System.Numerics.Vector3.Zero }, new[] { System.Numerics.Vector3.UnitY }, Array.Empty<int>());
        // Collects each path the Sounds factory is called with, to show how often it runs.
        var asked = new List<string>();
        lib.Register("Meshes/Arm", arm);
        lib.RegisterFactory("Sounds/", path =>
        {
            asked.Add(path);
            // Returning null means the factory has nothing for this path, and the library then
            // looks for a file.
            return path.EndsWith("/synth", StringComparison.Ordinal) ? new Clip("synth") : null;
        });
        // No file lies behind this path, so a factory alone is enough to make a resource exist.
        lib.RegisterFactory("Sprites/Dot", _ => new Clip("dot"));
        using var log = Log.Capture();

        Assert.Same(arm, lib.Load<Mesh>("Meshes/Arm")); // wins over the file
        Assert.Equal("synth", lib.Load<Clip>("Sounds/synth")!.Name);
        Assert.Same(lib.Load("Sounds/synth"), lib.Load("Sounds/synth")); // cached: the factory ran once
        Assert.IsType<FileAsset>(lib.Load("Sounds/boom")); // the factory passed: the file is used
        // Three loads of Sounds/synth led to one call, and Sounds/boom was offered to the factory
        // before its file was used.
        Assert.Equal(new[] { "Sounds/synth", "Sounds/boom" }, asked);
        Assert.Equal("dot", lib.Load<Clip>("Sprites/Dot")!.Name);
        Assert.Empty(log.Errors);

        // Once unregistered, the mesh must not linger in the cache: the same path now gives the
        // text of Meshes/Arm.json.
        lib.Unregister("Meshes/Arm");
        Assert.IsType<TextAsset>(lib.Load("Meshes/Arm"));

        // An exception in a factory is caught by the library. The caller gets null, and the log
        // line names the path, the exception type and its message.
        lib.RegisterFactory("Broken/", _ => throw new InvalidOperationException("no synth"));
        Assert.Null(lib.Load("Broken/x"));
        Assert.Equal(new[] { "resource Broken/x: its factory failed: InvalidOperationException: no synth" }, log.Errors);
        // Asking whether it exists says no, and says why.
        Assert.False(lib.Exists("Broken/y"));
        // The line for Broken/x is still in the same capture, so only the last line belongs to
        // this question.
        Assert.Equal("resource Broken/y: its factory failed: InvalidOperationException: no synth", log.Errors.Last());
    }

    [Fact]
    public void A_file_kind_turns_files_of_an_extension_into_assets()
    {
        using var c = new ContentFolder();
        c.Add("Sounds/hit.ogg", "OggS").Add("Sounds/odd.ogg", "x");
        // The handler gets the file asset, whose Name and Path have no extension, so
        // Sounds/hit.ogg becomes a clip named "hit@Sounds/hit". When the handler throws, the error
        // names the file with its extension, unlike a factory's error, which names the resource
        // path.
        c.Library.RegisterFileKind(".ogg", f => f.Name == "odd" ? throw new InvalidDataException("not an ogg stream") : new Clip(f.Name + "@" + f.Path));
        using var log = Log.Capture();

        Assert.Equal("hit@Sounds/hit", c.Library.Load<Clip>("Sounds/hit")!.Name);
        Assert.Null(c.Library.Load("Sounds/odd"));
        Assert.Equal(new[] { "Sounds/odd.ogg: could not be loaded: InvalidDataException: not an ogg stream" }, log.Errors);
    }

    [Fact]
    public void A_folder_lists_its_resources_in_ordinal_order_with_registered_ones()
    {
        using var c = new ContentFolder();
        // The .md notes, the dot file and the file in Sub must all stay out of the listing.
        c.Add("Fonts/b_IMPACT.ttf", "x").Add("Fonts/OFL.txt", "licence").Add("Fonts/README.md", "notes")
         .Add("Fonts/a.otf", "x").Add("Fonts/.hidden", "x").Add("Fonts/Sub/deeper.ttf", "x");
        c.Library.Register("Fonts/Z_drawn", new Clip("Z"));
        c.Library.Register("Fonts/Sub/x", new Clip("x"));
        c.Library.RegisterFactory("Fonts/C_made", _ => new Clip("C"));
        using var log = Log.Capture();

        // Ordinal order puts capitals before small letters, hence C, O, Z, a, b. A factory for a
        // single path is listed by that path's last part, and the entries under Fonts/Sub are left
        // out because a listing does not go into subfolders.
        Assert.Equal(new[] { "C_made", "OFL", "Z_drawn", "a", "b_IMPACT" }, c.Library.LoadAllNames("Fonts"));
        // OFL.txt may also be asked for as a file, so the filter takes it out. The clips are of
        // another type and are passed over without an error, as the empty log at the end shows.
        Assert.Equal(new[] { "a", "b_IMPACT" }, c.Library.LoadAll<FileAsset>("Fonts").Where(f => f.Extension != ".txt").Select(f => f.Name));
        // The name in the pair comes from the resource path and not from the asset, so "C_made"
        // goes with a clip that calls itself "C".
        Assert.Equal(new[] { ("C_made", "C"), ("Z_drawn", "Z") }, c.Library.LoadAllNamed<Clip>("Fonts").Select(x => (x.Name, x.Asset.Name)));
        // A folder that does not exist gives an empty list, not an error.
        Assert.Empty(c.Library.LoadAllNames("Nothing"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_facade_reads_the_content_beside_the_program_and_a_thread_can_use_its_own_library()
    {
        // The README's example is the real file: the two cannot drift apart.
        var readme = File.ReadAllText(Path.Combine(ResourceLibrary.DefaultRoot, "README.md"));
        var lamp = File.ReadAllText(Path.Combine(ResourceLibrary.DefaultRoot, "Prefabs", "Examples", "Lamp.prefab.json"));
        var bulb = File.ReadAllText(Path.Combine(ResourceLibrary.DefaultRoot, "Prefabs", "Examples", "Bulb.prefab.json"));
        // Trim drops only the white space around the example; inside it, README.md must match the
        // prefab file character for character, line breaks included.
        Assert.Contains(lamp.Trim(), readme);
        Assert.Contains(bulb.Trim(), readme);

        using var log = Log.Capture();
        var template = Resources.Load<Node>("Prefabs/Examples/Lamp");
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "Post", "Bulb", "Spare" }, template!.Children.Select(n => n.Name));
        Assert.Equal(1.2f, template.Find("Bulb")!.GetComponent<Light>()!.Intensity);
        Assert.False(template.Find("Bulb")!.GetComponent<MeshRenderer>()!.CastShadow);
        // Find takes a path through the children, here the SpareBulb below Spare.
        Assert.Equal(0.8f, template.Find("Spare/SpareBulb")!.GetComponent<Light>()!.Intensity);

        using var c = new ContentFolder();
        // Uses the same path as the real lamp, so the name alone tells which library answered.
        c.Add("Prefabs/Examples/Lamp.prefab.json", """{"name": "Other"}""");
        using (new TestRun(r => r.Resources = c.Library))
            Assert.Equal("Other", Resources.Load<Node>("Prefabs/Examples/Lamp")!.Name);
        // A run that is given no library falls back to the default one, which still has the
        // instance cached by the first load above.
        using (new TestRun())
            Assert.Same(template, Resources.Load<Node>("Prefabs/Examples/Lamp"));
    }
}

/// <summary>
/// The caller owns the list and the library adds to it while the recording is open, so the list can
/// still be read after the recording is disposed.
/// </summary>
public class ResourceRequestRecordingTests
{
    // What the start asked for: files loaded or found loaded on this thread, each once, in order;
    // registered assets, missing paths and other threads' loads are not noted.
    [Fact]
    public void A_recording_notes_this_threads_file_requests_once_each_in_order()
    {
        using var c = new ContentFolder();
        c.Add("Configs/A.json", "{}").Add("Configs/B.json", "{}").Add("Configs/C.json", "{}");
        c.Library.Register("Made/InCode", new object());
        c.Library.Load("Configs/B"); // loaded before the recording: still noted when asked for again
        var noted = new List<string>();
        // The missing path below logs an error, which this capture takes up. The recording is
        // opened last and so ends first.
        using (var log = Log.Capture())
        using (ResourceLibrary.RecordFileRequests(noted))
        {
            c.Library.Load("Configs/A");
            c.Library.Load("Configs/B");
            c.Library.Load("Configs/A");
            c.Library.Load("Made/InCode");
            c.Library.Load("Configs/Missing");
            var other = new Thread(() => c.Library.Load("Configs/C"));
            other.Start();
            // Waiting here keeps the other thread's load inside the recording. Without it the load
            // might run after the end and prove nothing about threads.
            other.Join();
        }
        c.Library.Load("Configs/C"); // after the recording ended
        // A, B, A was asked for here, and the second A adds nothing.
        Assert.Equal(new[] { "Configs/A", "Configs/B" }, noted);
    }
}
