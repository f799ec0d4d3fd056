/*
 * Checks world-space results worked out on paper: where a LineRenderer's points land and how wide
 * it is, and where a SpriteBillboard puts its four corners for a given camera. Each test
 * constructs a Scene before its nodes, which join it without being handed it, and then asks the
 * component directly, so no frame is stepped.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Effects;

public class LineAndSpriteTests
{
    [Fact]
    public void A_line_keeps_its_points_and_gives_them_in_world_space()
    {
        _ = new Scene { ThrowExceptions = true };
        var node = new Node("Arm") { Position = new Vector3(0, 1, 0), Rotation = MathX.Euler(0, 90, 0) };
        var line = node.AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0;

        line.SetPositions(new List<Vector3> { Vector3.Zero, new(0, 0, 1), new(0, 0, 2) });
        Assert.Equal(3, line.PositionCount);
        line.PositionCount = 5;                         // new points start at the origin
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.SetPosition(4, new Vector3(1, 0, 0));
        // Shrinking cuts the tail: points 2 to 4 are gone, so index 2 throws afterwards although a
        // point was stored there before.
        line.PositionCount = 2;
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 1) }, line.Positions.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));

        Assert.Equal(new Vector3(0, 0, 1), line.GetWorldPosition(1));
        line.UseWorldSpace = false;                     // now the points turn with the node
        // The stored (0, 0, 1) turned 90 degrees about Y becomes (1, 0, 0), and the node's
        // position (0, 1, 0) lifts it to (1, 1, 0).
        var w = line.GetWorldPosition(1);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), w) < 1e-4f, w.ToString());
        Assert.Equal(0.1f, line.WidthAt(0.5f), 5);
    }

    [Fact]
    public void A_sprite_quad_faces_the_camera_around_its_pivot()
    {
        _ = new Scene { ThrowExceptions = true };
        var cam = new Node("Camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 5, -10);
        cam.Node.LookAt(Vector3.Zero);
        var bubble = new Node("Emoji") { Position = new Vector3(2, 2, 0), LocalScale = new Vector3(2, 2, 2) };
        var sprite = bubble.AddComponent<SpriteBillboard>();
        sprite.Size = new Vector2(0.5f, 0.25f);
        sprite.Pivot = new Vector2(0.5f, 0f);           // sits on the head by its bottom middle

        Span<Vector3> c = stackalloc Vector3[4];
        // The checks below rely on the corner order: c[0] to c[1] is the bottom edge and c[3] lies
        // above c[0].
        sprite.GetCorners(cam, c);
        var normal = Vector3.Normalize(Vector3.Cross(c[1] - c[0], c[3] - c[0]));
        Assert.True(MathF.Abs(Vector3.Dot(normal, cam.Node.Forward)) > 0.9999f); // parallel to the screen
        Assert.Equal(1f, Vector3.Distance(c[0], c[1]), 4);                         // size × node scale
        Assert.Equal(0.5f, Vector3.Distance(c[0], c[3]), 4);
        var bottomMiddle = (c[0] + c[1]) / 2;
        Assert.True(Vector3.Distance(bubble.Position, bottomMiddle) < 1e-4f);
        Assert.True(Vector3.Dot(c[3] - c[0], cam.Node.Up) > 0);                     // upright on screen

        // The camera looks down from a height of 5, so a quad parallel to the screen leans.
        // Upright takes the lean away, and the side edge keeps its full 0.25 × 2 = 0.5 along Y.
        sprite.Mode = BillboardMode.Upright;
        sprite.GetCorners(cam, c);
        Assert.Equal(0f, c[3].X - c[0].X, 4);
        Assert.Equal(0.5f, c[3].Y - c[0].Y, 4);                                      // stands straight
    }
}
