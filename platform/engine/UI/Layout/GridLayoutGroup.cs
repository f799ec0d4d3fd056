/*
 * Arranges child rectangles in equal cells in two passes that each collect the children afresh.
 * CalculateLayoutInput reports the width and height the grid wants, and SetLayout then places the
 * children using the rectangle's actual size. Without a fixed row or column count, the reported
 * height depends on the rectangle's current width, so the width has to be settled before the
 * height is asked for.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// Children in a grid of equal cells, sized to <see cref="CellSize"/>, with spacing and padding;
/// filled from <see cref="StartCorner"/> along <see cref="StartAxis"/>, the block aligned inside
/// the padding by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] Vector2 cellSize = new(100, 100);
    [SerializeField] Vector2 spacing;
    [SerializeField] GridCorner startCorner = GridCorner.UpperLeft;
    [SerializeField] GridAxis startAxis = GridAxis.Horizontal;
    [SerializeField] GridConstraint constraint = GridConstraint.Flexible;
    [SerializeField] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { if (cellSize != value) { cellSize = value; SetDirty(); } } }
    public Vector2 Spacing { get => spacing; set { if (spacing != value) { spacing = value; SetDirty(); } } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// Both passes divide by this count, so the setter keeps it at 1 or more.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    internal override void CalculateLayoutInput()
    {
        CollectChildren();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // Subtracting 0.001 before rounding up keeps float error from adding a column: 6 children
        // in 3 rows give 2, while 7 give 3.
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // Prefers a roughly square block: 7 children ask for 3 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column brings one spacing and the last is taken off again: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320, plus padding.
        SetTotals(0,
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, 0);

        int rows;
        if (constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) rows = constraintCount;
        else rows = (int)MathF.Ceiling(n / (float)ColumnsThatFit() - 0.001f);
        float h = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetTotals(1, h, h, 0);
    }

    int ColumnsThatFit()
    {
        float width = RectTransform.Size.X;
        // Adding one spacing makes up for the last column having no gap after it: a width of 320
        // without padding gives 330 / 110 = 3. The 0.001 stops an exact fit from rounding down,
        // and one column is used even when none fits.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    int RowsThatFit()
    {
        float height = RectTransform.Size.Y;
        return Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
    }

    internal override void SetLayout()
    {
        CollectChildren();
        int n = rectChildren.Count;
        // The clamps below need at least one child, since Math.Clamp throws when its maximum is
        // under its minimum.
        if (n == 0) return;
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            // Integer division rounded up: 7 children in 3 columns take 2 full rows and 1 more.
            cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            cellsX = ColumnsThatFit();
            cellsY = RowsThatFit();
        }

        // The corner's number is read as two flags, the low one mirroring columns and the high one
        // rows, so the enum's values matter here.
        int cornerX = (int)startCorner % 2;
        int cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // Counts only cells in use, so alignment moves the visible block: 2 children where 5
            // columns fit are aligned as 2 columns.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per row, child 4 lands in column 1 of row 1, counting from 0.
            if (startAxis == GridAxis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors within the used columns: with 3 of them, column 0 becomes column 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
