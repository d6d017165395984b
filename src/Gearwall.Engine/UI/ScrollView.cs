using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// A viewport (this object's rectangle) onto a <see cref="Content"/> rectangle that may be larger. Children draw and
/// take the pointer only inside the viewport. The wheel over it scrolls vertically; dragging with the left button
/// moves the content with the pointer (and a drag longer than a few pixels is not a click). Content smaller than the
/// viewport sits at its top (and left); larger content never leaves a gap at either end.
/// </summary>
public sealed class ScrollView : Widget, IUiDragTarget
{
    /// <summary>Pointer movement, in screen pixels, after which a press is a drag and no longer a click.</summary>
    public const float DragThreshold = 8f;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel step.</summary>
    public float WheelSensitivity { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.Clear;

    internal override bool TakesPointer => true;

    internal override void OnAttachedToLiveObject() => Host.Ui.AddLayoutPart(this);
    internal override void OnDetachedFromLiveObject() => SceneObject.Host?.Ui.RemoveLayoutPart(this);

    bool IUiDragTarget.CanDrag => Content is not null;

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryRects(out var view, out var content, out _)) return 1f;
            float overflow = content.Height - view.Height;
            if (overflow <= 0) return 1f;
            return 1f - Mathf.Clamp01((content.YMax - view.YMax) / overflow);
        }
        set
        {
            if (!TryRects(out var view, out var content, out var parentScale)) return;
            float overflow = content.Height - view.Height;
            if (overflow <= 0) return;
            float wanted = (1f - Mathf.Clamp01(value)) * overflow;
            Move(new Vector2(0, wanted - (content.YMax - view.YMax)), parentScale);
        }
    }

    /// <summary>Moves the content by a distance in canvas units (y up), then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (!TryRects(out _, out _, out var parentScale)) return;
        if (!Horizontal) canvasDelta.X = 0;
        if (!Vertical) canvasDelta.Y = 0;
        Move(canvasDelta, parentScale);
        ClampContent();
    }

    internal void Wheel(float steps) => ScrollBy(new Vector2(0, -steps * WheelSensitivity));

    void IUiDragTarget.Drag(UiSystem ui, Vector2 screenPoint, Vector2 screenDelta, bool first)
    {
        if (first) return;
        float f = ui.Scale.Factor;
        ScrollBy(new Vector2(screenDelta.X / f, -screenDelta.Y / f));
    }

    /// <summary>Keeps the content in bounds; the interface does this every frame, after layout.</summary>
    public void ClampContent()
    {
        if (!TryRects(out var view, out var content, out var parentScale)) return;
        var d = Vector2.Zero;
        if (Vertical)
        {
            if (content.Height <= view.Height || content.YMax < view.YMax) d.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) d.Y = view.YMin - content.YMin;
        }
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.XMin > view.XMin) d.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) d.X = view.XMax - content.XMax;
        }
        if (d != Vector2.Zero) Move(d, parentScale);
    }

    private void Move(Vector2 canvasDelta, Vector2 parentScale)
    {
        var content = Content!;
        float sx = parentScale.X == 0 ? 0 : canvasDelta.X / parentScale.X;
        float sy = parentScale.Y == 0 ? 0 : canvasDelta.Y / parentScale.Y;
        content.AnchoredPosition += new Vector2(sx, sy);
    }

    private bool TryRects(out Rect view, out Rect content, out Vector2 contentParentScale)
    {
        view = content = default;
        contentParentScale = Vector2.One;
        var c = Content;
        if (c is null || !c.Exists || SceneObject.Host is not { } host) return false;
        view = host.Ui.ResolveNode(SceneObject).CanvasRect;
        content = host.Ui.ResolveNode(c.SceneObject).CanvasRect;
        var parent = c.Transform.Parent;
        contentParentScale = parent is null ? Vector2.One : host.Ui.ResolveNode(parent.SceneObject).MapScale;
        return true;
    }

    internal override void Draw(UiSystem ui, in UiNode node) => ui.FillRect(node, node.Local, BackgroundColor);
}
