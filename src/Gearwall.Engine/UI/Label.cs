using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// Text in the rectangle: colour tags (see <see cref="RichText"/>), a font size in canvas units, an alignment, and
/// word wrapping at the rectangle's width (a word longer than a line is cut). A tag's colour replaces the label's
/// colour for its text, keeping the label's alpha as a multiplier, so fading a label fades its coloured parts too.
/// Lines beyond the rectangle's height still draw (overflow).
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    /// <summary>Labels let the pointer through unless asked, so a caption never steals its button's clicks.</summary>
    public bool RaycastTarget { get; set; }

    [NotCloned] private TextLayout? _layout;

    internal override bool TakesPointer => RaycastTarget;

    /// <summary>The text without tags.</summary>
    public string PlainText => Layout().PlainText;

    /// <summary>Lines at the rectangle's current width.</summary>
    public int LineCount => Layout().LineCount;

    /// <summary>Height the lines need, in canvas units.</summary>
    public float PreferredHeight => Layout().ContentHeight;

    private TextLayout Layout()
    {
        var size = SceneObject.Host is { } host
            ? host.Ui.ResolveNode(SceneObject).Local.Size
            : SceneObject.GetComponent<RectTransform>()?.Size ?? CanvasScale.ReferenceSize;
        return Layout(size, Host.TextMeasurer);
    }

    internal TextLayout Layout(Vector2 size, ITextMeasurer measurer)
    {
        _layout ??= new TextLayout();
        _layout.Ensure(_text, RichText, FontSize, Wrap, Alignment, size, measurer);
        return _layout;
    }

    internal override void Draw(UiSystem ui, in UiNode node)
    {
        if (_text.Length == 0) return;
        var layout = Layout(node.Local.Size, ui.Measurer);
        var topLeft = new Vector2(node.Local.X, node.Local.YMax);
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = run.Color is { } tag ? tag with { A = tag.A * Color.A } : Color;
            ui.DrawText(node, new Vector2(topLeft.X + run.Offset.X, topLeft.Y - run.Offset.Y), run.Text, FontSize, color);
        }
    }
}
