/*
 * Lays children out on a uniform grid, giving each one CellSize whatever size it would prefer.
 * Arrange picks a column count, derives the rows, aligns the whole block inside the padding and
 * places the children by index. The two preferred-size methods report the room such a grid takes;
 * a flexible grid guesses a near-square shape for its width, but counts columns from the real
 * width for its height and when arranging.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places the children in cells of <see cref="CellSize"/>, row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    internal override void Arrange()
    {
        var children = LayoutUtility.LayoutChildren(Transform);
        if (children.Count == 0) return;
        int columns = Columns(children.Count, Rect.Size.X - Padding.Horizontal);
        // Rounds up so that a part-filled last row counts: 7 children in 3 columns give (7 + 2) /
        // 3 = 3 rows.
        int rows = (children.Count + columns - 1) / columns;
        var block = new Vector2(
            columns * CellSize.X + (columns - 1) * Spacing.X,
            rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var inner = Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // Spare room is floored at zero, so a block larger than the box starts at the padding and
        // overflows right and down.
        var origin = new Vector2(
            Padding.Left + MathF.Max(0f, inner.X - block.X) * ChildAlignment.Horizontal(),
            Padding.Top + MathF.Max(0f, inner.Y - block.Y) * ChildAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            SetChild(children[i], origin + cell * (CellSize + Spacing), CellSize);
        }
    }

    internal override float CalculatePreferredWidth()
    {
        int count = LayoutUtility.LayoutChildren(Transform).Count;
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count))),
        };
        return Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
    }

    internal override float CalculatePreferredHeight(float width)
    {
        int count = LayoutUtility.LayoutChildren(Transform).Count;
        if (count == 0) return Padding.Vertical;
        int columns = Columns(count, width - Padding.Horizontal);
        int rows = (count + columns - 1) / columns;
        return Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }

    private int Columns(int count, float innerWidth)
    {
        // A flexible count adds one gap to the width because the last column needs none: width
        // 320, cells 100 and gap 10 give 330 / 110 = 3.
        int n = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => n,
            GridConstraint.FixedRowCount => Math.Max(1, (count + n - 1) / n),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / (CellSize.X + Spacing.X))),
        };
    }
}
