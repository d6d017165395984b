using System.Text.RegularExpressions;

namespace Gearwall.Game.Tests;

/// <summary>
/// The interface takes its colours and text sizes from the theme (content/ui/theme.json); one written in a panel's
/// or a screen's code escapes every palette and every size a designer sets there.
/// </summary>
public partial class InterfaceLookTests
{
    private static readonly string[] Folders = ["src/Gearwall.Game/ui", "src/Gearwall.Game/campaign", "src/Gearwall.Game/scenes"];

    // Plain white (no tint) and clear (nothing drawn) are not colours of the look, so they stay allowed.
    [GeneratedRegex(@"Color\.FromHex\s*\(|new\s+Color\s*\(|\bColor\s+\w+\s*=\s*new\s*\(")]
    private static partial Regex ColourLiteral();

    /// <summary>A number written out, alone or in sums and products of numbers (26f, 26f + 2f).</summary>
    [GeneratedRegex(@"^[\d.\sfF+\-*/()]+$")]
    private static partial Regex Number();

    [GeneratedRegex(@"\bFontSize\s*=\s*([^;]+);")]
    private static partial Regex FontSizeSet();

    /// <summary>The factories that make text, and which argument of each is the text size (counted from 0).</summary>
    private static readonly (string Call, int SizeArgument)[] TextFactories =
    [
        ("Widgets.Text(", 5), ("CampaignUi.Text(", 7), ("CampaignUi.TextButton(", 7), ("ColouredButton(", 6), (" Caption(", 4),
    ];

    [Fact]
    public void No_panel_or_screen_writes_a_colour_of_its_own()
    {
        var found = new List<string>();
        foreach (var (file, lines) in Sources())
            for (int i = 0; i < lines.Length; i++)
                if (ColourLiteral().IsMatch(lines[i])) found.Add($"{file}:{i + 1}: {lines[i].Trim()}");
        Assert.True(found.Count == 0, "take these from Theme.Of(host).Colours (content/ui/theme.json):\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_panel_or_screen_writes_a_text_size_of_its_own()
    {
        var found = new List<string>();
        foreach (var (file, lines) in Sources())
        {
            var text = string.Join("\n", lines);
            foreach (Match m in FontSizeSet().Matches(text))
                if (Number().IsMatch(m.Groups[1].Value)) found.Add($"{file}:{LineOf(text, m.Index)}: {m.Value}");
            foreach (var (call, index) in TextFactories)
                for (int at = text.IndexOf(call, StringComparison.Ordinal); at >= 0; at = text.IndexOf(call, at + 1, StringComparison.Ordinal))
                {
                    var args = Arguments(text, at + call.Length);
                    if (index < args.Count && Number().IsMatch(args[index])) found.Add($"{file}:{LineOf(text, at)}: {call}… {args[index].Trim()} …)");
                }
        }
        Assert.True(found.Count == 0, "take these from Theme.Of(host).Text (content/ui/theme.json):\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_a_size_written_as_a_number()
    {
        Assert.Equal(["26f + 2f"], Arguments("a, b, 26f + 2f)", 0).Skip(2));
        Assert.Equal(["x", "Size(f(1, 2))", "new Vector2(1f, 2f)"], Arguments("x, Size(f(1, 2)), new Vector2(1f, 2f)) + 3", 0));
        Assert.Matches(Number(), "26f + 2f");
        Assert.DoesNotMatch(Number(), "Theme.Of(host).Text.Body");
    }

    /// <summary>The arguments of a call whose opening parenthesis ends just before <paramref name="start"/>.</summary>
    private static List<string> Arguments(string text, int start)
    {
        var args = new List<string>();
        int depth = 0, from = start;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth-- == 0)
                {
                    args.Add(text[from..i].Trim());
                    return args;
                }
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(text[from..i].Trim());
                from = i + 1;
            }
        }
        return args;
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    private static IEnumerable<(string File, string[] Lines)> Sources()
    {
        var root = SourceTree.Root();
        foreach (var folder in Folders)
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
                yield return (Path.GetRelativePath(root, file), File.ReadAllLines(file));
    }
}
