/*
 * Checks where the grid, row and column layout groups put their children, and how a size fitter
 * grows its content. A test builds a container, runs a frame so that the layout pass takes place,
 * and compares screen rectangles with hand-worked sums of padding, cell sizes and gaps. Children
 * are expected in place only after a frame, so each change to a group or its children is followed
 * by another.
 */
using System.Numerics;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class LayoutGroupTests
{
    // Content 800 x 1000 in the middle of a 1080 x 1920 canvas: its top-left is at (140, 1460).
    static (UiFixture, GridLayoutGroup, List<RectTransform>) Grid(int items)
    {
        var f = new UiFixture();
        var content = Box(f.Root, "content", new(800, 1000));
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(200, 150);
        grid.Spacing = new(20, 30);
        // The order is left, right, top, bottom. The cells below start at 10 x 10, so a size of
        // 200 x 150 can only come from the grid.
        grid.Padding = new RectOffset(10, 10, 40, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < items; i++) cells.Add(Box(content, "cell" + i, new(10, 10)));
        return (f, grid, cells);
    }

    /// <summary>
    /// The y axis points up, so the top edge is YMax and lower rows have smaller y.
    /// </summary>
    static Vector2 TopLeft(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        return new Vector2(r.XMin, r.YMax);
    }

    [Fact]
    public void Grid_places_cells_by_cell_size_spacing_and_padding()
    {
        var (f, grid, cells) = Grid(7);
        f.Frame();
        // A column step is 200 + 20 = 220 and a row step 150 + 30 = 180. Cell 4 is column 1, row
        // 1: (370, 1240).
        foreach (int i in new[] { 0, 1, 4, 6 })
        {
            int col = i % 3, row = i / 3;
            Near(new(140 + 10 + 220 * col, 1460 - 40 - 180 * row), TopLeft(cells[i]));
            Near(new(200, 150), cells[i].Size);
        }
        Assert.Equal(40 + 3 * 150 + 2 * 30, grid.PreferredHeight, 3);

        // Centred along the row, filled from the lower-left: the last row comes first from the top.
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.StartCorner = GridCorner.LowerLeft;
        f.Frame();
        // Padding leaves 780 of the 800; three cells and two gaps take 640, so 70 is free on each
        // side.
        float left = 140 + 10 + (780 - 640) * 0.5f;
        Near(new(left, 1460 - 40 - 360), TopLeft(cells[0]));
        Near(new(left + 220, 1460 - 40 - 180), TopLeft(cells[4]));
        Near(new(left, 1460 - 40), TopLeft(cells[6]));
    }

    [Fact]
    public void Horizontal_row_uses_spacing_padding_alignment_and_skips_inactive_children()
    {
        var f = new UiFixture();
        var row = Box(f.Root, "row", new(1000, 200));          // x 40..1040, y 860..1060
        var h = row.Node.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(30, 10, 20, 0);
        h.Spacing = 15;
        var a = Box(row, "a", new(100, 80));
        var b = Box(row, "b", new(200, 80));
        var c = Box(row, "c", new(150, 80));
        f.Frame();
        Near(new(40 + 30, 1060 - 20), TopLeft(a));
        // Offset 145 is 30 + 100 + 15, and 360 adds b's 200 and another gap. Once b is inactive
        // both its width and its gap go, putting c at 145.
        Near(new(40 + 145, 1060 - 20), TopLeft(b));
        Near(new(40 + 360, 1060 - 20), TopLeft(c));
        Near(new(150, 80), c.Size);

        b.Node.SetActive(false);
        f.Frame();
        Near(new(40 + 145, 1060 - 20), TopLeft(c));

        b.Node.SetActive(true);
        h.ChildAlignment = TextAnchor.MiddleCenter;
        f.Frame();
        // 480 of content and padding in 1000: 480 spare, half on the left; rows centred in 180.
        Near(new(40 + 30 + 240, 1060 - 70), TopLeft(a));
        Near(new(40 + 30 + 240 + 115, 1060 - 70), TopLeft(b));
    }

    [Fact]
    public void Vertical_list_with_a_fitter_sizes_its_content_to_the_rows()
    {
        var f = new UiFixture();
        // Anchors and pivot at the top edge keep the top at 1920 while the fitter changes the
        // height, so the content grows downwards.
        var content = Box(f.Root, "content", new(600, 10), new(0.5f, 1), new(0.5f, 1), new(0.5f, 1));
        var v = content.Node.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new RectOffset(0, 0, 5, 15);
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 4; i++) rows.Add(Box(content, "row" + i, new(100, 120)));
        f.Frame();
        Assert.Equal(5 + 4 * 120 + 3 * 10 + 15, content.Size.Y, 3);
        Near(new(600, 120), rows[3].Size);
        Assert.Equal(1920 - 5 - 3 * 130, rows[3].GetScreenRect().YMax, 3);

        // A row added later grows the content on the next pass.
        Box(content, "row4", new(100, 120));
        f.Frame();
        Assert.Equal(5 + 5 * 120 + 4 * 10 + 15, content.Size.Y, 3);
    }
}
