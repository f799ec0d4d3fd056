/*
 * Loads a hand-written level that nests the shipped character prefabs, instantiates it and checks
 * that each override reached the right copy. The level is placed in a temporary content folder
 * beside a copy of the real content, so its prefab paths resolve without touching the shipped
 * files.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Tests.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class CharacterPrefabTests
{
    // A big level placing copies as the level files do: nested prefabs with overrides.
    const string Level = """
    {
      "name": "BigLevel_1",
      "children": [
        {"name": "Level_1", "children": [
          {"prefab": "Prefabs/Characters/Man", "name": "Goal", "position": [0, 0, 6], "rotation": [0, 180, 0],
           "overrides": {"PeopleMove": {"moveOpen": false, "arrow": {"node": "Level_1/Goal/ArrowHolder/Arrow"}}}},
          {"prefab": "Prefabs/Characters/Man", "name": "Walker",
           "overrides": {"PeopleMove": {"forTarget": false, "moveType": "Circle", "center": [2, 0, 8], "radius": 1.5, "animType": 1}}},
          {"prefab": "Prefabs/Characters/Sheep", "position": [3, 0, 3]},
          {"prefab": "Prefabs/Characters/Elk", "position": [-3, 0, 3], "overrides": {"ElkControl": {"moveType": "Circle"}}}
        ]}
      ]
    }
    """;

    [Fact]
    public void A_level_places_the_characters_with_their_overrides_and_they_load_cleanly()
    {
        using var w = new CharacterWorld();
        using var folder = new ContentFolder();
        CopyTree(ResourceLibrary.DefaultRoot, folder.Root);
        folder.Add("Prefabs/Level/BigLevel_1.prefab.json", Level);
        var template = folder.Library.Load<Node>("Prefabs/Level/BigLevel_1");
        Assert.NotNull(template);
        // A template that is not null does not show a clean load, so the error log must be empty
        // too.
        Assert.Empty(w.Data.Log.Errors);

        var big = Node.Instantiate(template!);
        w.Frames(3);
        var goal = big.Find("Level_1/Goal")!.GetComponent<PeopleMove>()!;
        var walker = big.Find("Level_1/Walker")!.GetComponent<PeopleMove>()!;
        // Goal's overrides hold only moveOpen and arrow. The other values here show that
        // overriding one field leaves the rest of the component usable.
        Assert.Equal((1, 1, true, false), (goal.bigLevel, goal.littleLevel, goal.forTarget, goal.moveOpen));
        // The override gives the arrow as a path below the big level's root. Same demands the node
        // inside this instance, so a reference still pointing into the template would fail.
        Assert.Same(big.Find("Level_1/Goal/ArrowHolder/Arrow"), goal.arrow);
        Assert.NotNull(goal.crown);
        Assert.Equal((MoveType.Circle, 1.5f, new Vector3(2, 0, 8), 1), (walker.moveType, walker.radius, walker.center, walker.animType));
        Assert.Null(walker.arrow);
        // The sheep and the elk have no name in the JSON, so finding them here also shows that a
        // nested copy takes its prefab's name.
        Assert.Equal(MoveType.Circle, big.Find("Level_1/Elk")!.GetComponent<ElkControl>()!.moveType);
        Assert.NotNull(big.Find("Level_1/Sheep")!.GetComponent<SheepControl>());
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
