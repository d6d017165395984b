using System.Numerics;

namespace Gearwall.Engine;

/// <summary>The open list: drawn over every canvas, below the dropdown's body, or above it when the canvas ends
/// first. The interface asks it which row the pointer is on and has it paint itself last.</summary>
public sealed partial class Dropdown
{
    /// <summary>The open list's first row and row height, in screen pixels.</summary>
    private bool ListGeometry(UiSystem ui, in CanvasScale scale, out Rect firstRow, out float rowHeight, out UiNode node)
    {
        firstRow = default;
        rowHeight = 0;
        node = default;
        if (!Exists || !IsActiveAndEnabled || Options.Count == 0) return false;
        node = ui.ResolveNode(SceneObject);
        var body = scale.CanvasToScreen(node.CanvasRect);
        float itemHeight = ItemHeight > 0 ? ItemHeight : node.Local.Height;
        rowHeight = itemHeight * MathF.Abs(node.MapScale.Y) * scale.Factor;
        float total = rowHeight * Options.Count;
        float canvasBottom = scale.Offset.Y + scale.Size.Y * scale.Factor;
        float top = body.YMax;
        if (top + total > canvasBottom && body.Y - total >= scale.Offset.Y) top = body.Y - total;
        firstRow = new Rect(body.X, top, body.Width, rowHeight);
        return rowHeight > 0;
    }

    /// <summary>The row of the open list under a screen point, or -1.</summary>
    internal int ListItemAt(UiSystem ui, in CanvasScale scale, Vector2 p)
    {
        if (!ListGeometry(ui, scale, out var first, out float h, out _)) return -1;
        int n = Options.Count;
        var all = first with { Height = h * n };
        if (!all.Contains(p)) return -1;
        return Math.Clamp((int)((p.Y - first.Y) / h), 0, n - 1);
    }

    internal void DrawList(UiSystem ui, in CanvasScale scale, int hoveredRow)
    {
        if (!ListGeometry(ui, scale, out var first, out float h, out var node)) return;
        var draw = ui.DrawTarget;
        int n = Options.Count;
        float alpha = node.Alpha;
        draw.Rect((first with { Height = h * n }).ToVector4(), UiColor.Fade(ListColor, alpha));
        float fontSize = FontSize * MathF.Abs(node.MapScale.Y) * scale.Factor;
        float lineHeight = ui.Measurer.LineHeight(fontSize);
        for (int i = 0; i < n; i++)
        {
            var row = first with { Y = first.Y + i * h };
            if (i == hoveredRow) draw.Rect(row.ToVector4(), UiColor.Fade(HighlightColor, alpha));
            if (i == Value) draw.Rect(new Vector4(row.X, row.Y, MathF.Max(2f, fontSize * 0.15f), row.Height), UiColor.Fade(HighlightColor, alpha));
            draw.Text(new Vector2(row.X + fontSize * 0.4f, row.Y + (h - lineHeight) * 0.5f), Options[i], fontSize, UiColor.Fade(TextColor, alpha));
        }
    }
}
