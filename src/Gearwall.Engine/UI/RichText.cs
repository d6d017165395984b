namespace Gearwall.Engine;

/// <summary>A stretch of plain text in one colour; no colour means the label's own colour.</summary>
public readonly record struct RichTextSpan(int Start, int Length, Color? Color)
{
    public int End => Start + Length;
}

/// <summary>
/// Colour tags of labels: <c>&lt;color=#rrggbb&gt;</c> or <c>&lt;color=#rrggbbaa&gt;</c> (quotes around the value are
/// allowed) up to <c>&lt;/color&gt;</c>; tags nest, and an unclosed tag colours the rest of the text. Anything that is
/// not exactly such a tag — another tag, a bad colour, a closing tag with nothing open, a lone '&lt;' — is text.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    /// <summary>Returns the text without its tags and fills <paramref name="spans"/> with its colour stretches, in order,
    /// covering every character.</summary>
    public static string Parse(string text, List<RichTextSpan> spans)
    {
        spans.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new RichTextSpan(0, text.Length, null));
            return text;
        }
        var plain = new System.Text.StringBuilder(text.Length);
        var stack = new List<Color>(4);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (TryOpen(text, i, out var color, out int end))
                {
                    stack.Add(color);
                    i = end;
                    continue;
                }
                if (stack.Count > 0 && string.Compare(text, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    stack.RemoveAt(stack.Count - 1);
                    i += CloseTag.Length;
                    continue;
                }
            }
            Color? current = stack.Count > 0 ? stack[^1] : null;
            if (spans.Count > 0 && spans[^1].End == plain.Length && spans[^1].Color == current)
                spans[^1] = spans[^1] with { Length = spans[^1].Length + 1 };
            else
                spans.Add(new RichTextSpan(plain.Length, 1, current));
            plain.Append(c);
            i++;
        }
        return plain.ToString();
    }

    /// <summary>The text as a player reads it, without colour tags.</summary>
    public static string Strip(string text) => Parse(text, new List<RichTextSpan>());

    private static bool TryOpen(string text, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        if (string.Compare(text, at, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int i = at + OpenPrefix.Length;
        char quote = '\0';
        if (i < text.Length && (text[i] == '"' || text[i] == '\'')) quote = text[i++];
        if (i >= text.Length || text[i] != '#') return false;
        i++;
        int digitsStart = i;
        while (i < text.Length && Uri.IsHexDigit(text[i])) i++;
        int digits = i - digitsStart;
        if (digits != 6 && digits != 8) return false;
        if (quote != '\0')
        {
            if (i >= text.Length || text[i] != quote) return false;
            i++;
        }
        if (i >= text.Length || text[i] != '>') return false;
        if (!Color.TryParseHex(text.AsSpan(digitsStart, digits), out color)) return false;
        end = i + 1;
        return true;
    }
}
