using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

// Merged scenery that has not moved is passed over, and while the camera flies in (the zoom from
// the menu to play) a round shape's detail is worked out from the pose it was merged with. Every
// frame must be the picture drawn with each renderer tracked in full: round shapes whose detail
// changes on the way in, and merged pieces destroyed, switched off and on, or moved mid-flight.
[Collection(WindowCollection.Name)]
public class StillSceneryDrawingTests
{
    const int W = 270, H = 480;

    sealed record Shown(List<byte[]> Frames, List<int> Vertices, List<int> Merged);

    static Scene BuildScene(out List<MeshRenderer> shapes)
    {
        var scene = DrawnFrames.Lawn("still", new Vector3(0f, 6f, -34f), new Vector3(0f, 0f, 10f), 90f, new Vector3(6f, 1f, 8f), new Vector3(0f, 0f, 12f));
        // Rows of round shapes of a few sizes from near to far (each its own detail as the camera
        // closes in), with boxes among them, all standing still.
        shapes = new List<MeshRenderer>();
        var kinds = new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Box };
        for (int i = 0; i < 60; i++)
        {
            float size = 0.4f + (i % 4) * 0.45f;
            var n = new Node("Shape" + i)
            {
                Position = new Vector3((i % 6 - 2.5f) * 2.6f, size * 0.6f, (i / 6) * 4f - 4f),
                LocalScale = new Vector3(size),
            };
            shapes.Add(MeshRenderer.Create(n, kinds[i % kinds.Length], Haymaker.Engine.Color.FromBytes((byte)(70 + i * 3), (byte)(200 - i * 2), 150)));
        }
        return scene;
    }

    static void Animate(Scene scene, List<MeshRenderer> shapes, int frame)
    {
        // The camera stands until the scenery is merged, then flies in a little every frame.
        if (frame >= 40 && frame < 100)
        {
            var cam = Camera.Main!.Node;
            cam.Position += new Vector3(0f, -0.04f, 0.42f);
        }
        if (frame == 62) Node.Destroy(shapes[13].Node);
        if (frame == 66) shapes[20].Enabled = false;
        if (frame == 80) shapes[20].Enabled = true;
        if (frame == 70) shapes[31].Node.Position += new Vector3(0f, 0.8f, 0f);
        if (frame == 74) shapes[26].Node.SetActive(false);
    }

    static Shown Run(bool passOver)
    {
        var window = DrawnFrames.Open(W, H);
        try
        {
            window.Renderer.KeepUnchanged = passOver;
            var scene = BuildScene(out var shapes);
            var shown = new Shown(new List<byte[]>(), new List<int>(), new List<int>());
            for (int f = 0; f < 110; f++)
            {
                Animate(scene, shapes, f);
                var px = DrawnFrames.Step(window, scene, W, H);
                if (f >= 36 && f % 4 == 0)
                {
                    shown.Frames.Add(px);
                    shown.Vertices.Add(window.Renderer.Vertices);
                    shown.Merged.Add(window.Renderer.MergedDraws);
                }
            }
            return shown;
        }
        finally
        {
            window.Dispose();
        }
    }

    [DisplayFact]
    public void Passed_over_scenery_draws_the_frames_of_scenery_tracked_in_full_while_the_camera_flies_in()
    {
        var passed = Run(passOver: true);
        var full = Run(passOver: false);
        // The fly-in changes the detail of shapes that stay merged, or the test shows nothing.
        Assert.True(passed.Merged.Min() > 0, "nothing was merged");
        Assert.NotEqual(passed.Vertices[0], passed.Vertices[^1]);
        Assert.Equal(full.Vertices, passed.Vertices);
        for (int i = 0; i < passed.Frames.Count; i++)
        {
            int off = 0;
            for (int p = 0; p < passed.Frames[i].Length; p++) if (passed.Frames[i][p] != full.Frames[i][p]) off++;
            Assert.True(off == 0, $"frame {36 + i * 4}: {off} bytes differ from the frame tracked in full");
        }
    }
}
