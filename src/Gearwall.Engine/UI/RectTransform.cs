using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// A widget's rectangle, relative to its parent's: anchors pick two points of the parent's rectangle (0..1 on each
/// axis; equal anchors give a point, different ones stretch with the parent), <see cref="SizeDelta"/> is the size
/// beyond the anchors' distance, and <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> from the anchors'
/// pivot-weighted point. The object's local scale scales the rectangle and its children about the pivot. Units are
/// canvas units, y up. The object's Transform only supplies the parent chain, sibling order and scale: its position
/// and rotation do not move a widget.
/// </summary>
public sealed class RectTransform : Component, IAnchoredTarget, IScaleTarget
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Width and height before scale.</summary>
    public Vector2 Size => Resolve().Local.Size;

    /// <summary>The rectangle relative to the pivot, before scale (the pivot is the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the rectangle is on its canvas, scale included (canvas units, y up, origin bottom-left).</summary>
    public Rect CanvasRect => Resolve().CanvasRect;

    /// <summary>Where the rectangle is in the window, in screen pixels (origin top-left).</summary>
    public Rect ScreenRect => Host.Ui.Scale.CanvasToScreen(CanvasRect);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The size this rectangle has inside a parent of <paramref name="parentSize"/>.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Sets the actual width (axis 0) or height (axis 1), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = SizeDelta;
        if (axis == 0) d.X = size - (AnchorMax.X - AnchorMin.X) * parentSize.X;
        else d.Y = size - (AnchorMax.Y - AnchorMin.Y) * parentSize.Y;
        SizeDelta = d;
    }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
    }

    private Vector2 ParentSize()
    {
        var parent = Transform.Parent;
        if (parent is null || SceneObject.GetComponent<Canvas>() is not null) return SceneObject.Host?.Ui.CanvasSize ?? CanvasScale.ReferenceSize;
        return Host.Ui.ResolveNode(parent.SceneObject).Local.Size;
    }

    private UiNode Resolve() => SceneObject.Host is { } host
        ? host.Ui.ResolveNode(SceneObject)
        : UiNode.Child(UiNode.Root(null, CanvasScale.ReferenceSize), this, null);
}

/// <summary>What the interface passes know about one object: its rectangle and the effects of the groups above it.</summary>
internal struct UiNode
{
    /// <summary>The rectangle in the object's own frame, before scale.</summary>
    public Rect Local;
    /// <summary>Own frame to canvas: canvas = offset + scale × point.</summary>
    public Vector2 MapScale;
    public Vector2 MapOffset;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    /// <summary>Screen-space clip from the scroll views above, when <see cref="Clipped"/>.</summary>
    public Rect Clip;
    public bool Clipped;

    public readonly Vector2 ToCanvas(Vector2 local) => MapOffset + MapScale * local;

    public readonly Rect ToCanvas(Rect local)
    {
        var a = ToCanvas(local.Min);
        var b = ToCanvas(local.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public readonly Rect CanvasRect => ToCanvas(Local);

    public static UiNode Root(CanvasGroup? group, Vector2 canvasSize)
    {
        var n = new UiNode
        {
            Local = new Rect(0, 0, canvasSize.X, canvasSize.Y),
            MapScale = Vector2.One,
            Alpha = 1f,
            Interactable = true,
            BlocksRaycasts = true,
        };
        n.ApplyGroup(group);
        return n;
    }

    /// <summary>The node of a child: its rectangle from the parent's and its own rect transform (none fills the parent).</summary>
    public static UiNode Child(in UiNode parent, RectTransform? rt, CanvasGroup? group)
    {
        var n = parent;
        if (rt is not null)
        {
            var pmin = parent.Local.Min;
            var psize = parent.Local.Size;
            var amin = pmin + rt.AnchorMin * psize;
            var amax = pmin + rt.AnchorMax * psize;
            var size = amax - amin + rt.SizeDelta;
            var pivot = rt.Pivot;
            var pivotPos = amin + (amax - amin) * pivot + rt.AnchoredPosition;
            n.Local = new Rect(pivotPos.X - pivot.X * size.X, pivotPos.Y - pivot.Y * size.Y, size.X, size.Y);
            var ls = rt.Transform.LocalScale;
            var s = new Vector2(ls.X, ls.Y);
            n.MapOffset = parent.MapOffset + parent.MapScale * pivotPos * (Vector2.One - s);
            n.MapScale = parent.MapScale * s;
        }
        n.ApplyGroup(group);
        return n;
    }

    private void ApplyGroup(CanvasGroup? group)
    {
        if (group is null || !group.Enabled) return;
        Alpha *= Mathf.Clamp01(group.Alpha);
        Interactable &= group.Interactable;
        BlocksRaycasts &= group.BlocksRaycasts;
    }
}
