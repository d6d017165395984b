/*
 * Checks the colour-tag parser by turning its output into one short string per case. The theory
 * passes each input to Describe, which runs the parser, cuts the returned plain text by the start
 * and length of the spans, and joins the pieces in span order. A row therefore fails on a wrong
 * span boundary, order or colour.
 */
namespace Gearwall.Engine.Tests.UI;

public class RichTextTests
{
    private static string Describe(string text)
    {
        var spans = new List<RichTextSpan>();
        string plain = RichText.Parse(text, spans);
        var parts = new List<string>();
        foreach (var s in spans)
        {
            // A span without a colour prints as base. Rounding matters here: a channel of 128/255
            // must print as 80 even when float error leaves the product just under 128.
            string color = s.Color is { } c
                ? $"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}"
                : "base";
            parts.Add($"{plain.Substring(s.Start, s.Length)}={color}");
        }
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("plain text", "plain text=base")]
    [InlineData("Damage: <color=#5dc7fc>12</color> dps", "Damage: =base|12=5dc7fcff| dps=base")]
    [InlineData("<color=#ff0000>r<color=#00ff0080>g</color>r</color>x", "r=ff0000ff|g=00ff0080|r=ff0000ff|x=base")]
    [InlineData("<COLOR=\"#ACE32D\">7</Color>", "7=ace32dff")]
    [InlineData("<color=#0000ff>unclosed", "unclosed=0000ffff")]
    [InlineData("<color=#12345>short", "<color=#12345>short=base")]
    [InlineData("<color=#ff0000 no end", "<color=#ff0000 no end=base")]
    [InlineData("<color=#gg0000>x</color>", "<color=#gg0000>x</color>=base")]
    [InlineData("<color=red>x", "<color=red>x=base")]
    [InlineData("</color>stray", "</color>stray=base")]
    [InlineData("<b>bold</b> a < b", "<b>bold</b> a < b=base")]
    [InlineData("<color=#ff0000></color>", "")]
    public void Colour_tags_become_spans_and_anything_else_stays_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }
}
