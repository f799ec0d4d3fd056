using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

// Merging still scenery, putting small moving pieces together and culling must not change a pixel
// that matters: the test scene (still shapes, a spinning box and coin, unlit dots, a blended bubble,
// a waving cloth) drawn with all of it and without it, frame for frame.
[Collection(WindowCollection.Name)]
public class MergedDrawingTests
{
    const int W = 270, H = 480;

    sealed record Run(byte[] Pixels, int DrawCalls, int MergedDraws, int Culled, byte[]? Moved, Vector3 OldAt, Vector3 NewAt);

    static Run Draw(bool merge, bool moveBox)
    {
        var window = DrawnFrames.Open(W, H);
        try
        {
            window.Renderer.MergeStill = merge;
            window.Renderer.Cull = merge;
            var scene = TestScene.Build();
            scene.ThrowExceptions = true;
            // Something behind the camera, which only culling leaves out.
            var behind = new Node("Behind") { Position = new Vector3(0f, 7f, -20f) };
            MeshRenderer.Create(behind, PrimitiveShape.Box, Haymaker.Engine.Color.White);
            byte[] Frame() => DrawnFrames.Step(window, scene, W, H);
            for (int i = 0; i < 59; i++) Frame();
            var still = Frame();
            int draws = window.Renderer.DrawCalls, merged = window.Renderer.MergedDraws, culled = window.Renderer.Culled;

            byte[]? moved = null;
            var box = scene.Find("Box")!;
            var cam = Camera.Main!;
            var oldAt = cam.WorldToScreenPoint(box.Position, W, H);
            box.Position += new Vector3(0f, 2.6f, 0f);
            var newAt = cam.WorldToScreenPoint(box.Position, W, H);
            if (moveBox) moved = Frame();
            return new Run(still, draws, merged, culled, moved, oldAt, newAt);
        }
        finally
        {
            window.Dispose();
        }
    }

    static (int R, int G, int B) At(byte[] px, Vector3 p)
    {
        int x = (int)p.X, y = H - 1 - (int)p.Y, o = (y * W + x) * 4;
        return (px[o], px[o + 1], px[o + 2]);
    }

    [DisplayFact]
    public void Merged_and_culled_drawing_shows_the_same_picture_and_follows_a_piece_that_moves()
    {
        var plain = Draw(merge: false, moveBox: false);
        var merged = Draw(merge: true, moveBox: true);

        Assert.Equal(0, plain.MergedDraws);
        Assert.True(merged.MergedDraws > 0, "nothing was merged");
        Assert.True(merged.DrawCalls < plain.DrawCalls / 2, $"{merged.DrawCalls} draws merged against {plain.DrawCalls} plain");
        Assert.True(merged.Culled >= 1, "the box behind the camera was drawn");

        // Same picture: colours go through bytes either way, so allow a step or two of rounding.
        int off = 0, worst = 0;
        for (int i = 0; i < plain.Pixels.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(plain.Pixels[i] - merged.Pixels[i]), Math.Max(Math.Abs(plain.Pixels[i + 1] - merged.Pixels[i + 1]), Math.Abs(plain.Pixels[i + 2] - merged.Pixels[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 3) off++;
        }
        Assert.True(off <= W * H / 2000, $"{off} pixels differ by more than 3 (worst {worst})");

        // The box was merged with the still scenery; moved, it is drawn where it now is, and not where it was.
        var box = (R: 240, G: 112, B: 82);
        bool IsBox((int R, int G, int B) c) => c.R > 150 && c.R > c.G + 60 && c.R > c.B + 80;
        Assert.True(IsBox(At(merged.Pixels, merged.OldAt)), $"box not at {merged.OldAt} before the move: {At(merged.Pixels, merged.OldAt)}");
        Assert.True(IsBox(At(merged.Moved!, merged.NewAt)), $"box not at {merged.NewAt} after the move: {At(merged.Moved!, merged.NewAt)}");
        Assert.False(IsBox(At(merged.Moved!, merged.OldAt)), $"the box is still drawn where it was: {At(merged.Moved!, merged.OldAt)} (like {box})");
    }
}
