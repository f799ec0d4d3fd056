using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

// The window keeps small moving pieces and blob shadows from frame to frame and sends only what
// changed, and passes over merged scenery that has not moved: through moves, stops, removals,
// groups outgrowing their buffers and merged pieces changing, every frame must be the very picture
// drawn with all of it worked out and written anew each frame.
[Collection(WindowCollection.Name)]
public class KeptDrawingTests
{
    const int W = 270, H = 480;

    static Scene BuildScene(out List<Node> pieces)
    {
        var scene = DrawnFrames.Lawn("kept", new Vector3(0f, 9f, -10f), new Vector3(0f, 0f, 4f), 80f, new Vector3(3f, 1f, 3f), new Vector3(0f, 0f, 4f));
        // A grid of small boxes (a few dozen vertices each: drawn as pieces), casting blobs.
        pieces = new List<Node>();
        // Pieces 0 to 7 hang on a holder, which moves them all at once late in the run.
        var holder = new Node("Holder");
        for (int i = 0; i < 40; i++)
        {
            var n = new Node("Piece" + i) { Position = Place(i, 0), LocalScale = new Vector3(0.5f) };
            if (i < 8) n.SetParent(holder, worldPositionStays: true);
            MeshRenderer.Create(n, PrimitiveShape.Box, Haymaker.Engine.Color.FromBytes((byte)(60 + i * 4), 120, (byte)(240 - i * 4)));
            pieces.Add(n);
        }
        return scene;
    }

    static Vector3 Place(int i, int frame) =>
        new((i % 8 - 3.5f) * 1.3f, 0.3f + (i % 3 == 0 ? 0.6f + 0.5f * MathF.Sin(frame * 0.21f + i) : 0f), (i / 8) * 1.6f);

    // Every third piece bobs every frame; the others stand; some go away and come back, and halfway
    // through many more join, so the groups' buffers grow with kept pieces in them.
    static void Animate(Scene scene, List<Node> pieces, int frame)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i % 3 == 0) pieces[i].Position = Place(i, frame);
            if (i % 7 == 1) pieces[i].SetActive(frame % 40 < 25);
        }
        // Still pieces, long merged by now, change colour or mesh, or move with their parent.
        if (frame == 70) pieces[2].GetComponent<MeshRenderer>()!.Material!.Color = Haymaker.Engine.Color.FromBytes(250, 250, 40);
        if (frame == 74) pieces[4].GetComponent<MeshRenderer>()!.Mesh = Haymaker.Engine.Mesh.Sphere;
        if (frame == 80) pieces[1].Parent!.Position = new Vector3(0.4f, 0f, 0.3f);
        // Bobbing pieces turned mirrored and back, or given another mesh, in the same place of their
        // group: their triangles are wound or numbered anew.
        if (frame == 58) pieces[3].LocalScale = new Vector3(-0.5f, 0.5f, 0.5f);
        if (frame == 86) pieces[3].LocalScale = new Vector3(0.5f);
        if (frame == 64) pieces[9].GetComponent<MeshRenderer>()!.Mesh = Haymaker.Engine.Mesh.Cylinder;
        if (frame == 50)
        {
            for (int i = pieces.Count; i < 200; i++)
            {
                var n = new Node("Piece" + i) { Position = Place(i % 40, 0) + new Vector3(0.3f, 1.4f + i / 40 * 0.35f, 0.2f), LocalScale = new Vector3(0.3f) };
                MeshRenderer.Create(n, PrimitiveShape.Box, Haymaker.Engine.Color.FromBytes(240, (byte)(i % 200), 90));
                pieces.Add(n);
            }
        }
    }

    static byte[] Frame(DesktopWindow window, Scene scene) => DrawnFrames.Step(window, scene, W, H);

    static DesktopWindow Open() => DrawnFrames.Open(W, H);

    static List<byte[]> Run(int frames, bool keep)
    {
        var window = Open();
        try
        {
            window.Renderer.KeepUnchanged = keep;
            var scene = BuildScene(out var pieces);
            var shown = new List<byte[]>();
            for (int f = 0; f < frames; f++)
            {
                Animate(scene, pieces, f);
                var px = Frame(window, scene);
                if (f % 6 == 5) shown.Add(px);
            }
            return shown;
        }
        finally
        {
            window.Dispose();
        }
    }

    [DisplayFact]
    public void Kept_pieces_and_shadows_draw_the_same_frames_as_pieces_and_shadows_written_anew()
    {
        var kept = Run(96, keep: true);
        var anew = Run(96, keep: false);
        Assert.Equal(anew.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            int off = 0;
            for (int p = 0; p < kept[i].Length; p++) if (kept[i][p] != anew[i][p]) off++;
            Assert.True(off == 0, $"frame {i * 6 + 5}: {off} bytes differ from the frame written anew");
        }
    }

    [DisplayFact]
    public void Effect_pictures_get_their_mipmaps_before_a_soft_dot_is_drawn_and_not_for_a_plain_line()
    {
        foreach (bool dot in new[] { false, true })
        {
            var window = Open();
            try
            {
                var scene = BuildScene(out _);
                if (dot)
                {
                    var ps = new Node("Puff") { Position = new Vector3(0f, 1f, 3f) }.AddComponent<ParticleSystem>();
                    ps.PlayOnAwake = false;
                    ps.RateOverTime = 0;
                    ps.StartSpeed = 0f;
                    ps.Emit(5);
                }
                else
                {
                    var line = new Node("Line").AddComponent<LineRenderer>();
                    line.SetPositions(new[] { new Vector3(-2f, 0.5f, 2f), new Vector3(2f, 0.5f, 6f) });
                }
                Frame(window, scene);
                Assert.Equal(dot, window.Renderer.EffectPicturesMipmapped);
                Assert.True(window.Renderer.EffectDraws > 0, "the effect was not drawn");
                Frame(window, scene);
                Assert.True(window.Renderer.EffectPicturesMipmapped, "no mipmaps once the first frame was out");
            }
            finally
            {
                window.Dispose();
            }
        }
    }
}
