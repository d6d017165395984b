using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Ui;

public enum FitType { Uniform = 0, Width = 1, Height = 2, FixedRows = 3, FixedColumns = 4 }

/// <summary>
/// A grid that sizes its cells to fit its rectangle (or keeps the authored cell size), and can grow its own height
/// to its rows. The whole layout is worked out in the horizontal input step. Growing the height also brings a scrolled
/// list back to its top; since the interface lays out every frame, that happens only when the grown height changes
/// (an entry folded or unfolded), not every frame, so the player can still scroll.
/// </summary>
public class FlexibleGridLayout : LayoutGroup
{
    /// <summary>Above this a grown height is cut.</summary>
    public const float MaxHeight = 100000f;

    public FitType fitType;
    public int rows, columns;
    public Vector2 cellSize;
    public Vector2 spacing;
    public bool fitX, fitY;
    public bool squareCell;
    public bool showOnlyVisibleChilds;
    public float minPanelHeight;
    public bool adjustHeight;
    public int visibleChilds;

    [NotCloned] private float _grownHeight = float.NaN;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var t = Transform;
        int n = t.ChildCount;
        visibleChilds = n;
        if (showOnlyVisibleChilds)
        {
            for (int i = 0; i < n; i++)
            {
                if (!t.GetChild(i).SceneObject.ActiveSelf) visibleChilds--;
            }
        }

        if (fitType is FitType.Uniform or FitType.Width or FitType.Height)
        {
            fitX = fitY = true;
            rows = columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        if (fitType is FitType.Width or FitType.FixedColumns) rows = CeilDiv(n, columns);
        if (fitType is FitType.Height or FitType.FixedRows) columns = CeilDiv(visibleChilds, rows);

        var size = Size;
        float w = size.X, h = size.Y;
        var margins = Padding;
        if (fitX) cellSize.X = (w - spacing.X * (columns - 1) - margins.Left - margins.Right) / columns;
        if (squareCell) cellSize.Y = cellSize.X;
        else if (fitY) cellSize.Y = (h - spacing.Y * (rows - 1) - margins.Top - margins.Bottom) / rows;

        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            int row = columns > 0 ? i / columns : 0;
            int column = columns > 0 ? i % columns : 0;
            SetChildAlongAxis(children[i], 0, cellSize.X * column + spacing.X * column + margins.Left, cellSize.X);
            SetChildAlongAxis(children[i], 1, cellSize.Y * row + spacing.Y * row + margins.Top, cellSize.Y);
        }

        if (adjustHeight) AdjustHeight(margins);
    }

    private void AdjustHeight(Padding margins)
    {
        int n = columns == 0 ? 0 : CeilDiv(visibleChilds, columns);
        float height = cellSize.Y * n + margins.Top + margins.Bottom + spacing.Y * (n - 1);
        if (height < minPanelHeight) height = minPanelHeight;
        else if (height > MaxHeight) height = MaxHeight;
        if (RectTransform is not { } rect) return;
        rect.SetSizeWithCurrentAnchors(1, height);
        if (height == _grownHeight) return;
        _grownHeight = height;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = 0f };
    }

    /// <summary>Whole-number division rounded up; a count over no rows or columns gives none.</summary>
    private static int CeilDiv(int count, int by) => by == 0 ? 0 : (count + by - 1) / by;

    public override void CalculateLayoutInputVertical() { }
    public override void SetLayoutHorizontal() { }
    public override void SetLayoutVertical() { }
}
