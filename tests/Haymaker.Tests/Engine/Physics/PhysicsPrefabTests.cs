/*
 * Checks that a figure described in a prefab file comes out of loading and copying with its
 * physics settings intact and its joint tied to the copy's own parts. Both tests load the same
 * text through a temporary content folder, instantiate it and step the scene once, because the
 * joint is examined as built only after a step.
 */
using System.Numerics;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Engine;

public class PhysicsPrefabTests
{
    /// <summary>
    /// Lower's joint names its partner by node name, "Upper", so the reference has to be resolved
    /// again within each copy. Lower's own Rigidbody lists no fields and keeps its defaults.
    /// </summary>
    const string Limb = """
    {
      "name": "Figure",
      "children": [
        {"name": "Upper", "components": [
          {"type": "CapsuleCollider", "fields": {"height": 0.4, "radius": 0.07, "direction": 0, "center": [0, 0.1, 0], "isTrigger": true}},
          {"type": "Rigidbody", "fields": {"mass": 2.5, "isKinematic": true, "useGravity": false, "freezeRotation": true, "continuous": true, "drag": 0.5}}
        ]},
        {"name": "Lower", "position": [0, -0.4, 0], "components": [
          {"type": "BoxCollider", "fields": {"size": [0.1, 0.3, 0.1]}},
          {"type": "Rigidbody"},
          {"type": "CharacterJoint", "fields": {"connectedBody": {"component": "Upper", "type": "Rigidbody"},
            "anchor": [0, 0.2, 0], "axis": [0, -1, 0], "swingLimit": 55, "lowTwistLimit": -8, "highTwistLimit": 9, "enableCollision": true}}
        ]}
      ]
    }
    """;

    [Fact]
    public void Bodies_shapes_and_joints_keep_their_settings_from_the_file_and_in_every_copy()
    {
        using var folder = new ContentFolder().Add("Prefabs/Figure.prefab.json", Limb);
        var scene = new Scene { ThrowExceptions = true };
        // Loaded by its path without the ".prefab.json" ending it was added under.
        var template = folder.Library.Load<Node>("Prefabs/Figure")!;
        var copy = Node.Instantiate(template);

        var upper = copy.Find("Upper")!;
        var rb = upper.GetComponent<Rigidbody>()!;
        Assert.Equal((2.5f, true, false, true, true, 0.5f), (rb.Mass, rb.IsKinematic, rb.UseGravity, rb.FreezeRotation, rb.ContinuousDetection, rb.Drag));
        var cap = upper.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.4f, 0.07f, 0, new Vector3(0, 0.1f, 0), true), (cap.Height, cap.Radius, cap.Direction, cap.Center, cap.IsTrigger));
        var lower = copy.Find("Lower")!;
        Assert.Equal(new Vector3(0.1f, 0.3f, 0.1f), lower.GetComponent<BoxCollider>()!.Size);
        var j = lower.GetComponent<CharacterJoint>()!;
        Assert.Same(rb, j.ConnectedBody); // the copy's own upper part, not the template's
        Assert.Equal((new Vector3(0, 0.2f, 0), new Vector3(0, -1, 0), 55f, -8f, 9f, true),
            (j.Anchor, j.Axis, j.SwingLimit, j.LowTwistLimit, j.HighTwistLimit, j.EnableCollision));

        scene.Step(0.02f);
        Assert.True(j.IsBuilt);
        scene.Quit();
    }

    [Fact]
    public void A_copy_moved_and_turned_before_its_first_step_is_jointed_where_it_stands()
    {
        using var folder = new ContentFolder().Add("Prefabs/Figure.prefab.json", Limb);
        var scene = new Scene { ThrowExceptions = true };
        var copy = Node.Instantiate(folder.Library.Load<Node>("Prefabs/Figure")!);
        // Both the move and the turn come before the first step, so the joint has to be built from
        // this pose and not from the one in the file.
        copy.Position = new Vector3(3, 0, 5);
        copy.Rotation = MathX.Euler(0, 180, 0);
        scene.Step(0.02f);
        var j = copy.Find("Lower")!.GetComponent<CharacterJoint>()!;
        Assert.True(j.IsBuilt);
        // The anchor lies on the figure's Y axis, so the half turn leaves it alone and the move
        // carries it by (3, 0, 5), about 5.8 units. A joint end left at the old place could not
        // pass a limit of 1 mm.
        Assert.InRange(j.Separation, 0f, 1e-3f);
        scene.Quit();
    }
}
