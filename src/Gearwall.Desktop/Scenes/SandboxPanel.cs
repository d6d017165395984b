using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>
/// The sandbox's interface, drawn straight into the draw list in the immediate-mode pass: a panel with a title,
/// two-coloured text, a button, a slider, a toggle and a dropdown, sized from a 1080-pixel-high reference.
/// </summary>
public sealed class SandboxPanel : Component
{
    private static readonly Color Panel = new(0.06f, 0.09f, 0.16f, 0.92f);
    private static readonly Color Edge = SampleSprites.Cyan.WithAlpha(0.8f);
    private static readonly Color Text = new(0.92f, 0.95f, 1f);
    private static readonly Color Value = Color.FromHex("#5dc7fc");
    private static readonly Color Good = Color.FromHex("#ace32d");

    public override void OnDebugGui()
    {
        var draw = Host.UiDraw;
        float k = Host.Screen.Height / 1080f;
        float x = 30 * k, y = Host.Screen.Height - 330 * k, w = 760 * k, h = 300 * k;
        draw.Rect(new Vector4(x, y, w, h), Panel, 14 * k);
        draw.RectOutline(new Vector4(x, y, w, h), Edge, 2 * k, 14 * k);
        draw.PushClip(new Vector4(x, y, w, h));

        float fs = 30 * k, small = 24 * k;
        var m = Host.TextMeasurer;
        draw.Text(new Vector2(x + 24 * k, y + 18 * k), "Gearwall sandbox — every drawable", fs, Text);
        // Rich text: the same line in two colours, placed by measuring the first run.
        const string label = "Damage: ";
        const string value = "42 × 3 → 126";
        float lx = x + 24 * k, ly = y + 66 * k;
        draw.Text(new Vector2(lx, ly), label, small, Text);
        float vx = lx + m.MeasureWidth(label, small);
        draw.Text(new Vector2(vx, ly), value, small, Value);
        const string tail = "  range 4.5°…";
        draw.Text(new Vector2(vx + m.MeasureWidth(value, small), ly), tail, small, Good);

        // Button.
        float by = y + 120 * k;
        var button = new Vector4(x + 24 * k, by, 200 * k, 56 * k);
        draw.Rect(button, SampleSprites.Cyan.WithAlpha(0.25f), 10 * k);
        draw.RectOutline(button, SampleSprites.Cyan, 2 * k, 10 * k);
        const string play = "▶ Play";
        draw.Text(new Vector2(button.X + (button.Z - m.MeasureWidth(play, small)) / 2f, button.Y + (button.W - m.LineHeight(small)) / 2f + 2 * k), play, small, Text);

        // Slider at 65 %.
        float sx = x + 260 * k, sy = by + 28 * k, sw = 240 * k;
        draw.Rect(new Vector4(sx, sy - 4 * k, sw, 8 * k), new Color(1, 1, 1, 0.15f), 4 * k);
        draw.Rect(new Vector4(sx, sy - 4 * k, sw * 0.65f, 8 * k), SampleSprites.Magenta, 4 * k);
        draw.Sprite(new Vector4(sx + sw * 0.65f - 14 * k, sy - 14 * k, 28 * k, 28 * k), "sample/circle", Color.White);

        // Toggle, on.
        float tx = x + 540 * k;
        var box = new Vector4(tx, by + 12 * k, 32 * k, 32 * k);
        draw.RectOutline(box, SampleSprites.Lime, 2 * k, 6 * k);
        draw.Line(new Vector2(tx + 7 * k, by + 28 * k), new Vector2(tx + 14 * k, by + 36 * k), SampleSprites.Lime, 3 * k);
        draw.Line(new Vector2(tx + 14 * k, by + 36 * k), new Vector2(tx + 26 * k, by + 19 * k), SampleSprites.Lime, 3 * k);
        draw.Text(new Vector2(tx + 44 * k, by + 14 * k), "Autoplay", small, Text);

        // Dropdown, open.
        float dy = y + 200 * k;
        var field = new Vector4(x + 24 * k, dy, 300 * k, 44 * k);
        draw.Rect(field, new Color(1, 1, 1, 0.08f), 6 * k);
        draw.RectOutline(field, new Color(1, 1, 1, 0.4f), 1.5f * k, 6 * k);
        draw.Text(new Vector2(field.X + 14 * k, field.Y + 8 * k), "Difficulty: Medium", small, Text);
        draw.Text(new Vector2(field.X + field.Z - 34 * k, field.Y + 8 * k), "▼", small, Text);
        var list = new Vector4(x + 340 * k, dy - 16 * k, 240 * k, 96 * k);
        draw.Rect(list, new Color(0.1f, 0.13f, 0.22f, 1f), 6 * k);
        draw.Text(new Vector2(list.X + 14 * k, list.Y + 4 * k), "Easy", small, Text);
        draw.Rect(new Vector4(list.X + 4 * k, list.Y + 34 * k, list.Z - 8 * k, 30 * k), SampleSprites.Violet.WithAlpha(0.45f), 4 * k);
        draw.Text(new Vector2(list.X + 14 * k, list.Y + 34 * k), "Medium", small, Text);
        draw.Text(new Vector2(list.X + 14 * k, list.Y + 64 * k), "Hard", small, Text);
        draw.PopClip();
    }
}
