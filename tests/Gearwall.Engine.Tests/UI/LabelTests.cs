/*
 * Checks how a Label turns text with colour tags into text draw commands: splitting into runs,
 * wrapping, alignment, scaling to the window and reuse of a finished layout. NewLabel builds a
 * host with one label at a known corner, a Step draws it, and Runs reads the commands back. The
 * fixed character width lets every expected position be worked out by hand.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class LabelTests
{
    // The headless measurer gives 0.55 em per character: at font size 20 every character is 11 units wide.
    private static (GameHost Host, Label Label, RectTransform Rect) NewLabel(string text, float width, int screenWidth = 1920, int screenHeight = 1080)
    {
        var host = UiKit.NewHost(screenWidth, screenHeight);
        var canvas = host.Ui.CreateCanvas("canvas");
        var rt = host.Ui.CreateRect("label", canvas.Transform);
        // Anchors and pivot all sit at the top left, so the position (100, -100) puts the label's
        // top left corner 100 units right and 100 down. At full size, text aligned to the upper
        // left starts at (100, 100).
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(100, -100);
        rt.SizeDelta = new Vector2(width, 200);
        var label = rt.Add<Label>();
        label.FontSize = 20;
        label.Text = text;
        return (host, label, rt);
    }

    private static List<(string Text, float X, float Y, Color Color, float Size)> Runs(GameHost host) =>
        host.Commands(UiDrawKind.Text).Select(c => (c.Text!, c.Rect.X, c.Rect.Y, c.Color, c.FontSize)).ToList();

    [Fact]
    public void Each_colour_run_of_each_line_is_one_text_command_in_screen_pixels()
    {
        var (host, label, _) = NewLabel("Cost: <color=#5dc7fc>100</color>", 500, 960, 540);
        using var _h = host;
        label.Color = new Color(1, 1, 1, 0.5f);
        host.Step();

        var runs = Runs(host);
        Assert.Equal(2, runs.Count);
        // Half-size window: positions and font size halve.
        Assert.Equal(("Cost: ", 50f, 50f, new Color(1, 1, 1, 0.5f), 10f), runs[0]);
        Assert.Equal("100", runs[1].Text);
        // "Cost: " has six characters of 11 units, halved by the window: 50 + 33 = 83.
        UiKit.AssertNear(50 + 6 * 11 * 0.5f, runs[1].X);
        Assert.Equal(50f, runs[1].Y);
        // The tag replaces the label's colour but not its alpha, so the run keeps the 0.5 set on
        // the label.
        Assert.Equal(Color.FromHex("#5dc7fc") with { A = 0.5f }, runs[1].Color);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_cuts_words_longer_than_a_line()
    {
        // 110 units hold ten characters.
        var (host, label, _) = NewLabel("aaaa <color=#ff0000>bbbb cccc</color> abcdefghijklmnop", 110);
        using var _h = host;
        host.Step();

        var runs = Runs(host);
        // "aaaa bbbb" takes 99 units; adding " cccc" would make 154, so the line breaks there and
        // drops the space. The 16-letter word is cut after ten.
        Assert.Equal(new[] { "aaaa ", "bbbb", "cccc", "abcdefghij", "klmnop" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 100f, 155f, 100f, 100f, 100f }, runs.Select(r => r.X));
        float line = 20 * 1.2f;
        Assert.Equal(new[] { 100f, 100f, 100 + line, 100 + 2 * line, 100 + 3 * line }, runs.Select(r => r.Y));
        Assert.Equal(Color.Red, runs[2].Color);
        // Five runs but four lines, because the first line holds two colours.
        Assert.Equal(4, label.LineCount);
    }

    [Fact]
    public void Alignment_places_lines_in_the_box()
    {
        var (host, label, _) = NewLabel("ab\ncdef", 110);
        using var _h = host;
        label.Alignment = TextAlignment.LowerRight;
        host.Step();

        var runs = Runs(host);
        float line = 24;
        // "ab" is 22 wide and ends at the right edge, 210, so it starts at 188. Two lines of 24
        // end at the bottom, 300, so the first starts at 252.
        Assert.Equal(("ab", 100 + 110 - 22f, 100 + 200 - 2 * line), (runs[0].Text, runs[0].X, runs[0].Y));
        Assert.Equal(("cdef", 100 + 110 - 44f, 100 + 200 - line), (runs[1].Text, runs[1].X, runs[1].Y));
    }

    [Fact]
    public void Layout_is_kept_until_text_or_size_changes()
    {
        var (host, label, rt) = NewLabel("Wave <color=#ace32d>3</color>", 400);
        using var _h = host;
        host.Step();
        var first = host.Commands(UiDrawKind.Text).Select(c => c.Text).ToList();
        rt.AnchoredPosition += new Vector2(50, 0);
        host.Step();
        var moved = host.Commands(UiDrawKind.Text).Select(c => c.Text).ToList();
        // Compares string instances, not contents: equal text in new strings would mean that the
        // layout had been built again.
        Assert.True(first.Zip(moved).All(p => ReferenceEquals(p.First, p.Second)), "moving a label must not lay it out again");

        label.Text = "Wave <color=#ace32d>4</color>";
        host.Step();
        Assert.Equal("4", host.Commands(UiDrawKind.Text)[1].Text);
        rt.SizeDelta = new Vector2(30, 200);
        host.Step();
        // A width of 30 holds two characters (22 units) but not three (33), so "Wave" is cut in
        // two and "4" gets its own line.
        Assert.Equal(new[] { "Wa", "ve", "4" }, host.Commands(UiDrawKind.Text).Select(c => c.Text));
    }
}
