using System.Numerics;

namespace Gearwall.Engine;

/// <summary>One piece of laid-out text: a colour run of one line.</summary>
internal readonly record struct TextRun(string Text, Vector2 Offset, Color? Color);

/// <summary>
/// A label's text broken into lines and colour runs, in canvas units relative to the rectangle's top-left corner
/// (offsets grow rightwards and downwards). Kept until the text, the box size, the font size or the rules change, so
/// drawing a steady label costs no work and no allocation.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<RichTextSpan> _spans = new(4);
    private readonly List<(int Start, int End)> _lines = new(4);
    private string? _source;
    private string _plain = "";
    private bool _rich;
    private float _fontSize = -1, _width = -1, _height = -1;
    private bool _wrap;
    private TextAlignment _alignment;
    private ITextMeasurer? _measurer;

    public readonly List<TextRun> Runs = new(4);
    public int LineCount => _lines.Count;
    public float LineHeight { get; private set; }
    public float ContentHeight => _lines.Count * LineHeight;
    public string PlainText => _plain;

    /// <summary>Lays the text out again only if something it depends on changed; true when it did.</summary>
    public bool Ensure(string text, bool rich, float fontSize, bool wrap, TextAlignment alignment, Vector2 size, ITextMeasurer measurer)
    {
        bool sameText = ReferenceEquals(text, _source) || (_source is not null && string.Equals(text, _source, StringComparison.Ordinal));
        if (sameText && rich == _rich && fontSize == _fontSize && wrap == _wrap && alignment == _alignment
            && size.X == _width && size.Y == _height && ReferenceEquals(measurer, _measurer))
        {
            _source = text;
            return false;
        }
        if (!sameText || rich != _rich)
        {
            if (rich) _plain = RichText.Parse(text, _spans);
            else
            {
                _plain = text;
                _spans.Clear();
                if (text.Length > 0) _spans.Add(new RichTextSpan(0, text.Length, null));
            }
        }
        _source = text;
        _rich = rich;
        _fontSize = fontSize;
        _wrap = wrap;
        _alignment = alignment;
        _width = size.X;
        _height = size.Y;
        _measurer = measurer;
        BreakLines();
        BuildRuns();
        return true;
    }

    private float Measure(int start, int end) => end <= start ? 0f : _measurer!.MeasureWidth(_plain.AsSpan(start, end - start), _fontSize);

    private void BreakLines()
    {
        _lines.Clear();
        int paragraph = 0;
        while (true)
        {
            int newline = _plain.IndexOf('\n', paragraph);
            int end = newline < 0 ? _plain.Length : newline;
            WrapParagraph(paragraph, end);
            if (newline < 0) break;
            paragraph = newline + 1;
        }
    }

    private void WrapParagraph(int start, int end)
    {
        if (!_wrap || start == end || Measure(start, end) <= _width)
        {
            _lines.Add((start, end));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int fitEnd = -1;
            int pos = lineStart;
            while (true)
            {
                int space = _plain.IndexOf(' ', pos, end - pos);
                int wordEnd = space < 0 ? end : space;
                if (wordEnd > lineStart)
                {
                    if (Measure(lineStart, wordEnd) <= _width) fitEnd = wordEnd;
                    else break;
                }
                if (space < 0) break;
                pos = space + 1;
            }
            if (fitEnd < 0)
            {
                // A word wider than the box is cut where it stops fitting, keeping at least one character per line.
                int k = lineStart + 1;
                while (k < end && _plain[k] != ' ' && Measure(lineStart, k + 1) <= _width) k++;
                fitEnd = k;
            }
            _lines.Add((lineStart, fitEnd));
            lineStart = fitEnd;
            while (lineStart < end && _plain[lineStart] == ' ') lineStart++;
        }
    }

    private void BuildRuns()
    {
        Runs.Clear();
        LineHeight = _measurer!.LineHeight(_fontSize);
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = (_height - ContentHeight) * row * 0.5f;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (ls, le) = _lines[li];
            float left = (_width - Measure(ls, le)) * col * 0.5f;
            float y = top + li * LineHeight;
            foreach (var span in _spans)
            {
                int a = Math.Max(ls, span.Start), b = Math.Min(le, span.End);
                if (b <= a || IsBlank(a, b)) continue;
                string piece = a == 0 && b == _plain.Length ? _plain : _plain.Substring(a, b - a);
                Runs.Add(new TextRun(piece, new Vector2(left + Measure(ls, a), y), span.Color));
            }
        }
    }

    private bool IsBlank(int a, int b)
    {
        for (int i = a; i < b; i++)
        {
            if (!char.IsWhiteSpace(_plain[i])) return false;
        }
        return true;
    }
}
