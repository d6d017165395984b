using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Inner margins of a layout group, in whole canvas units.</summary>
public readonly record struct Padding(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its object that have a rect transform. The interface runs a group's layout every
/// frame, parents before children, in four steps that a group may override: horizontal input (gathers
/// <see cref="RectChildren"/>), vertical input, horizontal placement, vertical placement. Positions are measured from
/// the group's top-left corner, rightwards and downwards. <see cref="Rebuild"/> runs them at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    [NotCloned] private List<RectTransform>? _rectChildren;

    public Padding Padding { get; set; }

    /// <summary>The children taking part in layout, in sibling order (gathered by the horizontal input step).</summary>
    protected List<RectTransform> RectChildren => _rectChildren ??= new List<RectTransform>();

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    internal override void OnAttachedToLiveObject() => Host.Ui.AddLayoutPart(this);
    internal override void OnDetachedFromLiveObject() => SceneObject.Host?.Ui.RemoveLayoutPart(this);

    /// <summary>The group's own width and height.</summary>
    protected Vector2 Size => RectTransform?.Size ?? CanvasScale.ReferenceSize;

    public virtual void CalculateLayoutInputHorizontal()
    {
        var list = RectChildren;
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || !child.Exists) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null) list.Add(rt);
        }
    }

    public virtual void CalculateLayoutInputVertical() { }
    public virtual void SetLayoutHorizontal() { }
    public virtual void SetLayoutVertical() { }

    public void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        CalculateLayoutInputHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    /// <summary>Places a child along one axis (0 = x from the left edge, 1 = y down from the top edge) with a size,
    /// anchoring it to that edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.AnchorMin = child.AnchorMin with { X = 0 };
            child.AnchorMax = child.AnchorMax with { X = 0 };
            child.SizeDelta = child.SizeDelta with { X = size };
            child.AnchoredPosition = child.AnchoredPosition with { X = pos + size * child.Pivot.X };
        }
        else
        {
            child.AnchorMin = child.AnchorMin with { Y = 1 };
            child.AnchorMax = child.AnchorMax with { Y = 1 };
            child.SizeDelta = child.SizeDelta with { Y = size };
            child.AnchoredPosition = child.AnchoredPosition with { Y = -pos - size * (1 - child.Pivot.Y) };
        }
    }

    /// <summary>Places a child along one axis keeping its current size there.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        var size = child.SizeIn(Size);
        SetChildAlongAxis(child, axis, pos, axis == 0 ? size.X : size.Y);
    }

    /// <summary>Sets the group's own height, keeping its width (for groups that grow with their content).</summary>
    protected void SetOwnHeight(float height) => RectTransform?.SetSizeWithCurrentAnchors(1, height);
}

/// <summary>Stacks children from the top down with <see cref="Spacing"/> between them.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch every child to the group's inner width (otherwise each keeps its own width).</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Grow or shrink the group's height to its content (for the content of a scroll view).</summary>
    public bool FitHeightToContent { get; set; }

    public override void CalculateLayoutInputVertical()
    {
        if (!FitHeightToContent) return;
        var size = Size;
        float h = Padding.Vertical;
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++) h += children[i].SizeIn(size).Y;
        if (children.Count > 1) h += Spacing * (children.Count - 1);
        SetOwnHeight(h);
    }

    public override void SetLayoutHorizontal()
    {
        var size = Size;
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            if (ControlChildWidth) SetChildAlongAxis(children[i], 0, Padding.Left, size.X - Padding.Horizontal);
            else SetChildAlongAxis(children[i], 0, Padding.Left);
        }
    }

    public override void SetLayoutVertical()
    {
        var size = Size;
        float y = Padding.Top;
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            float h = children[i].SizeIn(size).Y;
            SetChildAlongAxis(children[i], 1, y, h);
            y += h + Spacing;
        }
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places children in cells of <see cref="CellSize"/>, row by row from the top-left. The column count fits the width
/// (<see cref="GridConstraint.Flexible"/>), or is fixed, or follows from a fixed row count.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Grow or shrink the group's height to its rows.</summary>
    public bool FitHeightToContent { get; set; }

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; } = 1;

    private int ComputeColumns()
    {
        int n = RectChildren.Count;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, ConstraintCount);
                return Math.Max(1, (n + rows - 1) / rows);
            default:
                float inner = Size.X - Padding.Horizontal;
                float step = CellSize.X + Spacing.X;
                return step <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / step + 1e-4f));
        }
    }

    public override void CalculateLayoutInputVertical()
    {
        Columns = ComputeColumns();
        if (!FitHeightToContent) return;
        int n = RectChildren.Count;
        int rows = (n + Columns - 1) / Columns;
        SetOwnHeight(Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % Columns;
            SetChildAlongAxis(children[i], 0, Padding.Left + column * (CellSize.X + Spacing.X), CellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / Columns;
            SetChildAlongAxis(children[i], 1, Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
