using System.Numerics;

namespace Gearwall.Engine;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (rounded when <see cref="UiDrawCommand.CornerRadius"/> &gt; 0).</summary>
    Rect,
    /// <summary>A rectangle's outline of <see cref="UiDrawCommand.Thickness"/> pixels.</summary>
    RectOutline,
    /// <summary>A sprite stretched over the rectangle, tinted by the colour.</summary>
    Sprite,
    /// <summary>One run of text in one colour, its top-left corner at the rectangle's position.</summary>
    Text,
    /// <summary>Only draw inside the rectangle until the matching <see cref="PopClip"/>.</summary>
    PushClip,
    PopClip,
    /// <summary>A straight line from the rectangle's top-left to its bottom-right corner.</summary>
    Line,
}

/// <summary>One drawing step of the interface, in screen pixels (origin top-left), already scaled from the canvas.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>X, Y = top-left corner; Z, W = width and height.</summary>
    public Vector4 Rect;
    public Color Color;
    public string? Sprite;
    public string? Text;
    public float FontSize;
    public float Thickness;
    public float CornerRadius;
    /// <summary>Rotation in degrees about the rectangle's centre (sprites).</summary>
    public float Rotation;
}

/// <summary>
/// What the interface wants drawn this frame, in order (back to front). The engine fills it after the interface and
/// immediate-mode passes; the program only executes it. Nothing here allocates once warmed up.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Add(in UiDrawCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = command;
    }

    public void Rect(Vector4 rect, Color color, float cornerRadius = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = rect, Color = color, CornerRadius = cornerRadius });

    public void RectOutline(Vector4 rect, Color color, float thickness, float cornerRadius = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.RectOutline, Rect = rect, Color = color, Thickness = thickness, CornerRadius = cornerRadius });

    public void Sprite(Vector4 rect, string sprite, Color tint, float rotation = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = rect, Sprite = sprite, Color = tint, Rotation = rotation });

    public void Text(Vector2 topLeft, string text, float fontSize, Color color) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new Vector4(topLeft, 0, fontSize), Text = text, FontSize = fontSize, Color = color });

    public void Line(Vector2 from, Vector2 to, Color color, float thickness) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Line, Rect = new Vector4(from, to.X - from.X, to.Y - from.Y), Color = color, Thickness = thickness });

    public void PushClip(Vector4 rect) => Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = rect });
    public void PopClip() => Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
}

/// <summary>Measures text for layout. The program supplies one backed by its real font; headless hosts use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a single line of text at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance in pixels from one line's top to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>An estimate good enough for layout without a font: 0.55 em per character.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
