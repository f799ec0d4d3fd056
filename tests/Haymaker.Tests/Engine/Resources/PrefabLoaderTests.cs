/*
 * Checks how a prefab written as JSON becomes a tree of template nodes with components, and what
 * is reported when it cannot. The tests write files into a ContentFolder, load through that
 * folder's library and read the outcome from the returned node and the captured log: a good load
 * is a node with no errors, a failed one is null with a logged error. The capture must be open
 * before the load, or its messages are missed. The nested Pf types give the loader fields of many
 * shapes to fill, and the JSON texts name them and their fields, so renaming one here means
 * changing the texts too.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class PrefabLoaderTests
{
    /// <summary>
    /// Names must match whole: "RightHook" loads, while "Left" and "1" are refused, although the
    /// standard enum parser would read "1" as RightHook.
    /// </summary>
    public enum PfKind { LeftHook, RightHook }

    /// <summary>
    /// [Serializable] lets a prefab write a row inline as an object. Fields the object leaves out
    /// keep the values they start with, so {"A": 2} sets A and leaves B alone.
    /// </summary>
    [Serializable]
    public sealed class PfRow
    {
        public int A;
        public string B = "";
        public Vector3 P;
        public Node? Ref;
    }

    /// <summary>
    /// A struct needs no [Serializable] to be given inline: {"X": 4, "Y": 0.5} loads into Pair.
    /// Copies hold their own values, so there is nothing to share.
    /// </summary>
    public struct PfPair
    {
        public int X;
        public float Y;
    }

    // Not [Serializable]: copies would share it, so a prefab may not give it inline.
    public sealed class PfPlain
    {
        public int A;
    }

    /// <summary>
    /// A target for the many kinds of value the loader reads. Some fields start at something other
    /// than their type's default, so that a loaded value can be told from an untouched one: Count
    /// goes from 7 to 3, Label from "start" to null.
    /// </summary>
    public sealed class PfProbe : Component
    {
        public bool Flag;
        public int Count = 7;
        public long Big;
        public byte Small;
        public float Speed;
        public string? Label = "start";
        public PfKind Kind;
        public Vector2 V2;
        public Vector3 V3;
        public Quaternion Turn = Quaternion.Identity;
        public Color Tint;
        public Color Shade;
        public int[] Numbers = Array.Empty<int>();
        public List<string> Words = new();
        public PfRow Row = new();
        public List<PfRow> Rows = new();
        public PfPair Pair;
        public Dictionary<string, int> Table = new();
        public Dictionary<PfKind, float> ByKind = new();
        /// <summary>
        /// A readonly field cannot be given a new list, so the values go into the one already
        /// there: [5, 6] loads, while the number 3 is refused as read-only.
        /// </summary>
        public readonly List<int> Fixed = new();
        public Mesh? Shape;
        public Material? Mat;
        public Material? InlineMat;
        public TextAsset? Notes;
        public PfPlain? Plain;
        /// <summary>
        /// Private, yet saved because of [SerializeField]. The prefab sets it to 42 under its field
        /// name, and Hidden lets the test read it.
        /// </summary>
        [SerializeField] int hidden = 0;
        /// <summary>
        /// Private and without the attribute, so a prefab that names it fails with "no saved field
        /// 'notSaved'".
        /// </summary>
        int notSaved = 0;

        public int Hidden => hidden;
        public int NotSaved => notSaved;
    }

    /// <summary>
    /// Holds links to nodes, components and another prefab, both directly and inside a list and a
    /// row, so that resolving has to reach nested values as well as plain fields.
    /// </summary>
    public sealed class PfLinks : Component
    {
        public Node? Target;
        public Node? Self;
        public PfProbe? Probe;
        /// <summary>
        /// The declared type does not say which component is meant, so the prefab adds "type":
        /// "MeshRenderer" to the link.
        /// </summary>
        public Component? AnyRenderer;
        public MeshRenderer? Renderer;
        public List<Node> Path = new();
        public Node? Effect;
        public PfRow Row = new();
    }

    /// <summary>
    /// Its only constructor takes an argument, so the loader cannot make one from the type name
    /// alone.
    /// </summary>
    public sealed class PfNoDefaultCtor : Component
    {
        public PfNoDefaultCtor(int x) { _ = x; }
    }

    /// <summary>
    /// Two components with the same short name: "PfTwin" alone is reported as ambiguous, with both
    /// candidates listed, and the full name picks one.
    /// </summary>
    public static class TwinA { public sealed class PfTwin : Component { public int V; } }
    public static class TwinB { public sealed class PfTwin : Component { public int V; } }

    static (ContentFolder, LogCapture) Fixture() => (new ContentFolder(), Log.Capture());

    [Fact]
    public void Builds_the_node_tree_with_placement_and_component_fields_of_every_kind()
    {
        var (c, log) = Fixture();
        // Parts of a deconstructed tuple cannot be declared with using, so each gets a using
        // variable here. They are disposed in reverse order: the capture ends first, then the
        // folder is deleted.
        using var _c = c;
        using var _l = log;
        c.Add("Materials/Gold.mat.json", """{"Color": "#FFD700", "RenderQueue": 3000}""");
        c.Add("Notes/Hello.txt", "hi");
        c.Add("Prefabs/Thing.prefab.json", """
        {
          "layer": "RewardProp",
          "tag": "Coin",
          "position": [1, 2, 3],
          "rotation": [0, 90, 0],
          "scale": 2,
          "components": [
            {"type": "PfProbe", "fields": {
              "Flag": true, "Count": 3.0, "Big": 9007199254740993, "Small": 255, "Speed": 1.5, "Label": null,
              "Kind": "RightHook", "V2": [1, 2], "V3": [1, 2, 3], "Turn": [0, 0, 90],
              "Tint": "#FF000080", "Shade": [0, 0.5, 1],
              "Numbers": [1, 2, 3], "Words": ["a", "中文"],
              "Row": {"A": 1, "B": "x", "P": [0, 1, 0]}, "Rows": [{"A": 2}, {"A": 3, "B": "y"}],
              "Pair": {"X": 4, "Y": 0.5},
              "Table": {"one": 1, "two": 2}, "ByKind": {"LeftHook": 0.5},
              "Fixed": [5, 6],
              "Shape": "Capsule", "Mat": "Materials/Gold", "InlineMat": {"Color": [0, 1, 0, 1]},
              "Notes": {"asset": "Notes/Hello"},
              "hidden": 42
            }},
            {"type": "Haymaker.Engine.MeshRenderer", "enabled": false}
          ],
          "children": [
            {"name": "A", "active": false, "layer": 13, "scale": [1, 2, 3]},
            {"name": "B", "children": [{"name": "C"}]}
          ]
        }
        """);

        var root = c.Library.Load<Node>("Prefabs/Thing");

        // Checked before the node, so that a failed load shows the loader's own message instead of
        // just a null.
        Assert.Empty(log.Errors);
        Assert.NotNull(root);
        Assert.True(root.IsTemplate);
        // The file gives no "name", so the root is called after the file, without its folder and
        // extensions.
        Assert.Equal("Thing", root.Name);
        Assert.Equal(Layers.RewardProp, root.Layer);
        Assert.Equal("Coin", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        // Rotations are written in degrees. The angle between the two is compared rather than
        // their parts, which may differ by rounding.
        Assert.True(MathX.AngleDegrees(MathX.Euler(0, 90, 0), root.LocalRotation) < 0.01f);
        // A single number scales the three axes alike; child A gives one number for each axis
        // instead.
        Assert.Equal(new Vector3(2), root.LocalScale);
        Assert.Equal(new[] { "A", "B" }, root.Children.Select(n => n.Name));
        Assert.False(root.Find("A")!.ActiveSelf);
        // A layer may be given by number as well as by name: A has 13, which is Dead.
        Assert.Equal(Layers.Dead, root.Find("A")!.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Find("A")!.LocalScale);
        Assert.NotNull(root.Find("B/C"));

        var p = root.GetComponent<PfProbe>()!;
        Assert.True(p.Flag);
        // 3.0 counts as a whole number and fits an int; 1.5 is refused in the broken cases.
        Assert.Equal(3, p.Count);
        Assert.Equal(9007199254740993L, p.Big); // beyond a double's exact range
        // The largest value a byte holds. The next one, 256, must be an error, since a plain cast
        // would quietly wrap it to 0.
        Assert.Equal(255, p.Small);
        Assert.Equal(1.5f, p.Speed);
        Assert.Null(p.Label);
        Assert.Equal(PfKind.RightHook, p.Kind);
        Assert.Equal(new Vector2(1, 2), p.V2);
        Assert.Equal(new Vector3(1, 2, 3), p.V3);
        Assert.True(MathX.AngleDegrees(MathX.Euler(0, 0, 90), p.Turn) < 0.01f);
        // The last two hex digits are alpha: 80 is 128 out of 255. Shade gives only three numbers,
        // so its alpha becomes 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.Shade);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new[] { "a", "中文" }, p.Words);
        Assert.Equal((1, "x", Vector3.UnitY), (p.Row.A, p.Row.B, p.Row.P));
        Assert.Equal(new[] { (2, ""), (3, "y") }, p.Rows.Select(r => (r.A, r.B)));
        Assert.Equal((4, 0.5f), (p.Pair.X, p.Pair.Y));
        Assert.Equal(2, p.Table["two"]);
        Assert.Equal(0.5f, p.ByKind[PfKind.LeftHook]);
        Assert.Equal(new[] { 5, 6 }, p.Fixed);
        // A mesh field takes the name of a built-in shape, and a material field takes either a
        // resource path or an inline object. Same, not Equal, shows that the field holds the very
        // object the library hands out for that path.
        Assert.Same(Mesh.Capsule, p.Shape);
        Assert.Same(c.Library.Load<Material>("Materials/Gold"), p.Mat);
        Assert.Equal(("Gold", 3000), (p.Mat!.Name, p.Mat.RenderQueue));
        Assert.Equal(Color.Green, p.InlineMat!.Color);
        Assert.Equal("hi", p.Notes!.Text);
        Assert.Equal(42, p.Hidden);
        // "enabled" stands beside "fields" in the component's entry, not inside it. This entry
        // also shows that a full type name works where the short one would do.
        Assert.False(root.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void References_resolve_inside_the_prefab_and_follow_the_copy_on_instantiate()
    {
        using var c = new ContentFolder();
        using var log = Log.Capture();
        c.Add("Prefabs/Bang.prefab.json", """{"components": [{"type": "PfProbe"}]}""");
        c.Add("Prefabs/Inner.prefab.json", """{"children": [{"name": "Glow", "components": [{"type": "MeshRenderer"}]}]}""");
        // The links stand before the children in this text, so they name nodes that come later and
        // can be resolved only once those nodes exist. Here the paths start below the root, and
        // "." is the root itself.
        c.Add("Prefabs/Rig.prefab.json", """
        {
          "components": [{"type": "PfLinks", "fields": {
            "Target": {"node": "Arm/Hand"},
            "Self": {"node": "."},
            "Probe": {"component": "Arm/Hand"},
            "AnyRenderer": {"component": "Bulb/Glow", "type": "MeshRenderer"},
            "Renderer": {"component": "Bulb/Glow"},
            "Path": [{"node": "Arm"}, {"node": "Arm/Hand"}],
            "Effect": {"asset": "Prefabs/Bang"},
            "Row": {"Ref": {"node": "Arm"}}
          }}],
          "children": [
            {"name": "Arm", "children": [{"name": "Hand", "components": [{"type": "PfProbe"}]}]},
            {"name": "Bulb", "prefab": "Prefabs/Inner"}
          ]
        }
        """);

        var rig = c.Library.Load<Node>("Prefabs/Rig")!;
        Assert.Empty(log.Errors);
        var links = rig.GetComponent<PfLinks>()!;
        Assert.Same(rig.Find("Arm/Hand"), links.Target);
        Assert.Same(rig, links.Self);
        // The link gives no "type", so the field's own type, PfProbe, decides which component on
        // Hand is taken.
        Assert.Same(rig.Find("Arm/Hand")!.GetComponent<PfProbe>(), links.Probe);
        // Glow is not written in Rig: it arrives with the nested prefab Inner under Bulb. Links
        // must therefore be resolved after nested prefabs are in place.
        Assert.Same(rig.Find("Bulb/Glow")!.GetComponent<MeshRenderer>(), links.AnyRenderer);
        Assert.Same(links.AnyRenderer, links.Renderer);
        Assert.Equal(new[] { rig.Find("Arm"), rig.Find("Arm/Hand") }, links.Path);
        // An "asset" link gives the other prefab's template itself, not a node placed in this
        // tree.
        Assert.Same(c.Library.Load<Node>("Prefabs/Bang"), links.Effect);
        Assert.Same(rig.Find("Arm"), links.Row.Ref);

        // Instantiate is not handed the scene, yet the copy ends up in it, so the scene has to be
        // made before the call.
        var scene = new Scene { ThrowExceptions = true };
        var copy = Node.Instantiate(rig);
        var cl = copy.GetComponent<PfLinks>()!;
        Assert.Equal("Rig(Clone)", copy.Name);
        // Links within the prefab must move to the copy's own nodes. If they still led to the
        // template, code acting on a copy's Target would change the template, and with it later
        // copies.
        Assert.Same(copy.Find("Arm/Hand"), cl.Target);
        Assert.Same(copy.Find("Bulb/Glow")!.GetComponent<MeshRenderer>(), cl.Renderer);
        Assert.Same(links.Effect, cl.Effect); // another prefab stays the shared template
        Assert.Same(scene, copy.Find("Bulb/Glow")!.Scene);
    }

    [Fact]
    public void Nested_prefab_takes_name_placement_additions_and_overrides_without_changing_its_template()
    {
        using var c = new ContentFolder();
        using var log = Log.Capture();
        c.Add("Prefabs/Dot.prefab.json", """
        {
          "position": [9, 9, 9], "layer": "People",
          "components": [{"type": "PfProbe", "fields": {"Count": 1}}],
          "children": [{"name": "Glow", "components": [{"type": "PfProbe", "fields": {"Count": 2}}]}]
        }
        """);
        // Dot is nested twice, once bare and once with much of it changed. An override key is a
        // component type for the nested root, or a path, a colon and a type for a node below it,
        // as in "Glow:PfProbe".
        c.Add("Prefabs/Track.prefab.json", """
        {
          "children": [
            {"prefab": "Prefabs/Dot"},
            {"prefab": "Prefabs/Dot", "name": "Dot2", "position": [0, 0, 1], "active": false, "layer": "Dead",
             "components": [{"type": "MeshRenderer"}],
             "children": [{"name": "Extra"}],
             "overrides": {"PfProbe": {"Count": 10}, "Glow:PfProbe": {"Count": 20, "Label": "deep"}}}
          ]
        }
        """);

        var track = c.Library.Load<Node>("Prefabs/Track")!;
        Assert.Empty(log.Errors);
        var plain = track.GetChild(0);
        var dot2 = track.GetChild(1);
        // An entry that gives only "prefab" keeps the name, position and layer the nested prefab
        // has by itself.
        Assert.Equal("Dot", plain.Name);
        Assert.Equal(new Vector3(9, 9, 9), plain.LocalPosition);
        Assert.Equal(Layers.People, plain.Layer);
        Assert.Equal(1, plain.GetComponent<PfProbe>()!.Count);

        Assert.Equal("Dot2", dot2.Name);
        Assert.Equal(new Vector3(0, 0, 1), dot2.LocalPosition);
        Assert.False(dot2.ActiveSelf);
        Assert.Equal(Layers.Dead, dot2.Layer);
        Assert.NotNull(dot2.GetComponent<MeshRenderer>());
        // Children added by the entry come after those the prefab brings, so the indexes of the
        // prefab's own children stay the same.
        Assert.Equal(new[] { "Glow", "Extra" }, dot2.Children.Select(n => n.Name));
        Assert.Equal(10, dot2.GetComponent<PfProbe>()!.Count);
        Assert.Equal((20, "deep"), (dot2.Find("Glow")!.GetComponent<PfProbe>()!.Count, dot2.Find("Glow")!.GetComponent<PfProbe>()!.Label));

        // The cached template of the nested prefab is untouched by the overrides.
        var dot = c.Library.Load<Node>("Prefabs/Dot")!;
        Assert.Equal(1, dot.GetComponent<PfProbe>()!.Count);
        Assert.Equal(2, dot.Find("Glow")!.GetComponent<PfProbe>()!.Count);
        // Extra went to the nested copy only, so the template still has Glow as its one child.
        Assert.Single(dot.Children);
    }

    // Each case: a prefab file's text, and the pieces its error line must hold.
    public static TheoryData<string, string[]> BrokenPrefabs => new()
    {
        { """{"components": [{"type": "PfNoSuchThing"}]}""", ["node 'Bad'", "unknown component type 'PfNoSuchThing'"] },
        { """{"components": [{"type": "PfTwin"}]}""", ["'PfTwin' is ambiguous", "TwinA+PfTwin", "TwinB+PfTwin"] },
        { """{"components": [{"type": "PfNoDefaultCtor"}]}""", ["PfNoDefaultCtor", "cannot be made"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Cout": 1}}]}""", ["node 'Bad'", "PfProbe.Cout", "no saved field 'Cout'", "Count"] },
        { """{"components": [{"type": "PfProbe", "fields": {"notSaved": 1}}]}""", ["no saved field 'notSaved'"] },
        { """{"components": [{"type": "PfProbe", "fields": {"V3": "up"}}]}""", ["PfProbe.V3", "expected an array [x, y, z]", "the string \"up\""] },
        { """{"components": [{"type": "PfProbe", "fields": {"V3": [1, 2]}}]}""", ["PfProbe.V3", "an array of 2"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Count": 1.5}}]}""", ["PfProbe.Count", "whole number"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Small": 256}}]}""", ["PfProbe.Small", "out of range for Byte"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Count": "3"}}]}""", ["PfProbe.Count", "expected a number"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Kind": "Left"}}]}""", ["PfProbe.Kind", "'Left' is not a PfKind (LeftHook, RightHook)"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Kind": "1"}}]}""", ["PfProbe.Kind", "'1' is not a PfKind"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Tint": "red"}}]}""", ["PfProbe.Tint", "not a colour"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Rows": [{"A": 1}, {"A": "x"}]}}]}""", ["PfProbe.Rows[1].A", "expected a number"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Rows": [{"Z": 1}]}}]}""", ["PfProbe.Rows[0].Z", "PfRow has no saved field 'Z'"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Plain": {"A": 1}}}]}""", ["PfProbe.Plain", "PfPlain is not [Serializable]"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Mat": "Materials/Nope"}}]}""", ["PfProbe.Mat", "resource not found: Materials/Nope"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Mat": "Notes/Hello"}}]}""", ["PfProbe.Mat", "Notes/Hello is a TextAsset, not a Material"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Count": 1, "Count": 2}}]}""", ["PfProbe.Count", "given twice"] },
        { """{"components": [{"type": "PfLinks", "fields": {"Target": {"node": "Arm/Hnd"}}}], "children": [{"name": "Arm"}]}""", ["PfLinks.Target", "no node 'Arm/Hnd' under 'Bad'"] },
        { """{"components": [{"type": "PfLinks", "fields": {"Target": "Arm"}}]}""", ["PfLinks.Target", "expected {\"node\""] },
        { """{"components": [{"type": "PfLinks", "fields": {"Probe": {"component": "."}}}]}""", ["PfLinks.Probe", "node '.' has no PfProbe"] },
        { """{"components": [{"type": "PfLinks", "fields": {"Probe": {"component": ".", "type": "MeshRenderer"}}}]}""", ["PfLinks.Probe", "a MeshRenderer does not fit a field of type PfProbe"] },
        { """{"components": [{"type": "PfLinks", "fields": {"Effect": {"asset": "Prefabs/Gone"}}}]}""", ["PfLinks.Effect", "resource not found: Prefabs/Gone"] },
        { """{"components": [{"type": "PfProbe", "fields": {"Fixed": 3}}]}""", ["PfProbe.Fixed", "read-only"] },
        { """{"colour": "red"}""", ["node 'Bad'", "unknown node key 'colour'"] },
        { """{"children": [{"position": [0, 0, 0]}]}""", ["node 'Bad'", "a child node needs a \"name\""] },
        { """{"children": [{"name": "A", "children": [{"name": "B", "layer": "Lava"}]}]}""", ["node 'Bad/A/B'", "field 'layer'", "unknown layer 'Lava'"] },
        { """{"scale": "big"}""", ["field 'scale'", "expected an array [x, y, z]"] },
        { """{"components": [{"type": "PfProbe", "field": {}}]}""", ["unknown component key 'field'"] },
        { """{"overrides": {"PfProbe": {}}}""", ["\"overrides\" belongs to a nested prefab"] },
        { """{"children": [{"prefab": "Prefabs/Gone"}]}""", ["node 'Bad'", "nested prefab: resource not found: Prefabs/Gone"] },
        { """{"children": [{"prefab": "Prefabs/Dot", "overrides": {"MeshRenderer": {}}}]}""", ["node 'Bad/Dot'", "override 'MeshRenderer'", "has no MeshRenderer"] },
        { """{"children": [{"prefab": "Prefabs/Dot", "overrides": {"Glow:PfProbe": {}}}]}""", ["override 'Glow:PfProbe'", "no node 'Glow'"] },
        { """{"children": [{"prefab": "Prefabs/Dot", "overrides": {"PfProbe": {"Speed": true}}}]}""", ["node 'Bad/Dot', PfProbe.Speed", "expected a number, got true"] },
    };

    /// <summary>
    /// Each case is saved as Prefabs/Bad, so its root is called 'Bad' and deeper nodes are named by
    /// path: an unknown layer on B inside A is reported at 'Bad/A/B'. Dot and Hello are there for
    /// the cases that nest a real prefab or name an asset of the wrong type.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenPrefabs))]
    public void A_content_error_fails_the_load_with_one_line_naming_file_node_and_field(string json, string[] expected)
    {
        using var c = new ContentFolder();
        c.Add("Notes/Hello.txt", "hi");
        c.Add("Prefabs/Dot.prefab.json", """{"components": [{"type": "PfProbe"}]}""");
        c.Add("Prefabs/Bad.prefab.json", json);
        using var log = Log.Capture();

        Assert.Null(c.Library.Load<Node>("Prefabs/Bad"));

        // Single also fails when one mistake sets off a second message, for instance one from each
        // parent on the way up.
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("Prefabs/Bad.prefab.json: ", line);
        // The pieces are looked for one by one, in any order, so the wording between them can
        // change without breaking the cases.
        foreach (var piece in expected) Assert.Contains(piece, line);
    }

    [Fact]
    public void Short_names_that_clash_load_by_full_name()
    {
        using var c = new ContentFolder();
        // Dots join the nested class names here, while the runtime's own form, seen in the
        // ambiguity message, uses a plus: TwinB+PfTwin. The loader has to accept the dotted form.
        c.Add("Prefabs/T.prefab.json", """{"components": [{"type": "Haymaker.Tests.Engine.PrefabLoaderTests.TwinB.PfTwin", "fields": {"V": 2}}]}""");
        using var log = Log.Capture();
        var t = c.Library.Load<Node>("Prefabs/T");
        Assert.Empty(log.Errors);
        Assert.Equal(2, t!.GetComponent<TwinB.PfTwin>()!.V);
    }

    [Fact]
    public void Malformed_json_names_the_file_line_and_position()
    {
        using var c = new ContentFolder();
        // The colon after "layer" is missing. On the third line, two spaces, the seven characters
        // of "layer" with its quotes and one more space put the unexpected quote at position 11,
        // with both line and position counted from 1.
        c.Add("Prefabs/Bad.prefab.json", "{\n  \"name\": \"A\",\n  \"layer\" \"People\"\n}");
        using var log = Log.Capture();

        Assert.Null(c.Library.Load<Node>("Prefabs/Bad"));

        var line = Assert.Single(log.Errors);
        Assert.StartsWith("Prefabs/Bad.prefab.json: malformed JSON at line 3, position 11", line);
    }

    [Fact]
    public void A_prefab_that_nests_itself_is_an_error_not_a_hang()
    {
        using var c = new ContentFolder();
        // A nests B and B nests A, so following them blindly would never end. The message must
        // show the whole chain, from the prefab first asked for back to itself.
        c.Add("Prefabs/A.prefab.json", """{"children": [{"prefab": "Prefabs/B"}]}""");
        c.Add("Prefabs/B.prefab.json", """{"children": [{"prefab": "Prefabs/A"}]}""");
        using var log = Log.Capture();

        Assert.Null(c.Library.Load<Node>("Prefabs/A"));

        Assert.Contains(log.Errors, l => l.Contains("nests itself (Prefabs/A → Prefabs/B → Prefabs/A)"));
        // A failure is not cached: the fixed file loads.
        c.Add("Prefabs/B.prefab.json", "{}");
        // B now nests nothing, and an empty object is enough for a valid prefab. A's own file is
        // unchanged, so loading it again succeeds only if B is read anew.
        Assert.NotNull(c.Library.Load<Node>("Prefabs/A"));
    }
}
