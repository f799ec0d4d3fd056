/*
 * Checks the toast layer: requests go over the message bus into the layer's m_messages queue, and
 * a timer turns them into tiles in m_tiles at one per fifth of a second. A tile holds still, then
 * rises and fades, and is destroyed after one second. The tests step frames of 1/60 s and read the
 * two lists and the tiles' positions and colours, so their time windows are counts of frames. The
 * layer sits directly under the canvas, beside PanelParent.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Screens;

public class ToastTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly prompt_dialog_box layer;

    public ToastTests()
    {
        var node = FrameWork.ObjectPool.Instance.Create("Prefabs/UI/prompt_dialog_box", w.Canvas.Node);
        layer = node!.GetComponent<prompt_dialog_box>()!;
        // Gives the new layer a frame in the scene before a test sends it requests.
        w.Frame();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_burst_comes_out_one_tile_every_fifth_of_a_second_in_order_and_each_lives_one_real_second()
    {
        // Paused game: the toasts run on real time all the same.
        w.Scene.Time.TimeScale = 0f;
        foreach (var t in new[] { "one", "two", "three" }) GameSystem.Instance.show_prompt_dialog_box(t, -20);
        w.Frame(); // the bus hands them over

        // Keeps the frame on which each text was first seen. The text is the key, so the requests
        // must all differ.
        var shown = new List<(int Frame, string Text)>();
        int maxOnScreen = 0;
        for (int f = 1; f <= 120; f++)
        {
            w.Frame();
            foreach (var tile in layer.m_tiles)
                if (!shown.Any(s => s.Text == tile.label1!.Content)) shown.Add((f, tile.label1!.Content));
            maxOnScreen = Math.Max(maxOnScreen, layer.m_tiles.Count);
        }

        Assert.Equal(new[] { "one", "two", "three" }, shown.Select(s => s.Text));
        // A fifth of a second is 12 frames, with one frame of slack either way.
        Assert.InRange(shown[1].Frame - shown[0].Frame, 11, 13);
        Assert.InRange(shown[2].Frame - shown[1].Frame, 11, 13);
        // The third tile comes 0.4 s after the first, which is still alive, so all three overlap.
        Assert.Equal(3, maxOnScreen);
        Assert.Empty(layer.m_tiles); // all gone a second after the last appeared
        // Searches the whole scene, since a tile could leave the layer's list and still be left
        // behind as a node.
        Assert.Equal(0, w.PanelParent.Scene!.RootNodes.Sum(CountTiles));
    }

    /// <summary>
    /// Counts the node itself if its name has the tile prefix, then adds the counts of its
    /// children, down the whole tree.
    /// </summary>
    static int CountTiles(Node n) => (n.Name.StartsWith("prompt_dialog_box_tile", StringComparison.Ordinal) ? 1 : 0) + n.Children.Sum(CountTiles);

    [Fact]
    public void A_tile_holds_still_then_rises_to_300_fading_its_texts_and_is_destroyed_at_one_second()
    {
        GameSystem.Instance.show_prompt_dialog_box("金币不足", -20);
        while (layer.m_tiles.Count == 0) w.Frame();
        var tile = layer.m_tiles[0];
        Assert.Equal(-20f, tile.obj!.LocalPosition.Y);

        w.Run(0.1f);
        // tdestory turns true once the tile leaves its still phase, somewhere between 0.1 s and
        // 0.3 s of age.
        Assert.False(tile.tdestory);
        Assert.Equal(1f, tile.obj.GetComponent<CanvasGroup>()!.Alpha, 3);
        w.Run(0.2f);
        Assert.True(tile.tdestory);
        // time runs down from 1, and the texts' alpha follows time / 0.8. At about 0.3 s of age
        // that is 0.7 / 0.8, or 0.875.
        Assert.InRange(tile.label1!.Color.A, tile.time / 0.8f - 0.03f, tile.time / 0.8f + 0.03f);
        Assert.InRange(tile.label1.Color.A, 0.6f, 0.95f);
        w.Run(0.4f);
        Assert.InRange(tile.obj.LocalPosition.Y, 100f, 299f);
        // Brings the total to 1.05 s, just past the tile's one-second life.
        w.Run(0.35f);
        Assert.True(tile.obj.IsDestroyed);
        Assert.Empty(layer.m_tiles);
    }

    [Fact]
    public void An_icon_sits_between_the_two_texts_with_ten_units_each_side_and_without_one_only_the_first_text_shows_centred()
    {
        GameSystem.Instance.show_prompt_dialog_box("+100", "coin", "coins", -20);
        // An empty icon name gives the plain layout, and the second text is dropped with the icon.
        GameSystem.Instance.show_prompt_dialog_box("plain", "", "ignored", 80);
        while (layer.m_tiles.Count < 2) w.Frame();

        var row = layer.m_tiles[0];
        float w1 = row.label1!.PreferredWidth, w2 = row.label2!.PreferredWidth, wi = row.icon!.RectTransform.SizeDelta.X;
        Assert.True(w1 > 0 && w2 > 0 && wi > 0);
        Assert.True(row.icon.Node.ActiveSelf && row.label2.Node.ActiveSelf);
        Assert.Equal("coins", row.label2.Content);
        // Positions are centres, so half of each width plus the gap of 10 separates neighbours.
        // With w1 = 60 and wi = 40 the first text sits at -(30 + 20 + 10) = -60.
        Assert.Equal(-(w1 / 2 + wi / 2 + 10), row.label1.Node.LocalPosition.X, 3);
        Assert.Equal(0f, row.icon.Node.LocalPosition.X);
        Assert.Equal(w2 / 2 + 10 + wi / 2, row.label2.Node.LocalPosition.X, 3);
        Assert.Equal("Icons/coin", row.icon.Sprite!.Path);

        var plain = layer.m_tiles[1];
        Assert.Equal(80f, plain.obj!.LocalPosition.Y);
        Assert.False(plain.icon!.Node.ActiveSelf);
        Assert.False(plain.label2!.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, plain.label1!.Node.LocalPosition);
        Assert.Equal("plain", plain.label1.Content);
    }

    [Fact]
    public void Requests_wait_while_the_layer_is_hidden_and_come_out_at_the_usual_pace_once_it_shows_again()
    {
        layer.Node.SetActive(false);
        for (int i = 0; i < 4; i++) GameSystem.Instance.show_prompt_dialog_box("t" + i, -20);
        w.Run(1f);
        // The timer's last tick may take one in; nothing shows or ages while hidden.
        Assert.Equal(3, layer.m_messages.Count);
        Assert.All(layer.m_tiles, t => Assert.False(ScreenWorld.Shown(t.obj)));
        // A tile starts with time at 1, so a value of exactly 1 means it hasn't aged.
        Assert.All(layer.m_tiles, t => Assert.Equal(1f, t.time));

        // Shown again while the old timer chain may still tick: one chain, one tile per tick.
        layer.Node.SetActive(true);
        // One tick of 0.2 s fits in each of these runs, so the queue goes 3, 2, 1, 0. A second
        // timer chain running alongside would take two at a time.
        w.Run(0.25f);
        Assert.Equal(2, layer.m_messages.Count);
        w.Run(0.2f);
        Assert.Single(layer.m_messages);
        w.Run(0.2f);
        Assert.Empty(layer.m_messages);

        // Hidden and shown within one tick: still one tile per tick.
        layer.Node.SetActive(false);
        layer.Node.SetActive(true);
        for (int i = 0; i < 3; i++) GameSystem.Instance.show_prompt_dialog_box("u" + i, -20);
        // The bus delivers the three requests on this frame. One tick later two must remain; a
        // chain doubled by the quick hide and show would leave fewer.
        w.Frame();
        w.Run(0.2f);
        Assert.Equal(2, layer.m_messages.Count);
    }
}
