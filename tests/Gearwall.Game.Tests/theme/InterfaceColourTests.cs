using System.Text.RegularExpressions;

namespace Gearwall.Game.Tests;

/// <summary>The interface takes its colours from the theme; a colour written in a panel's code escapes every palette.</summary>
public partial class InterfaceColourTests
{
    // Plain white (no tint) and clear (nothing drawn) are not colours of the look, so they stay allowed.
    [GeneratedRegex(@"Color\.FromHex\s*\(|new\s+Color\s*\(|\bColor\s+\w+\s*=\s*new\s*\(")]
    private static partial Regex ColourLiteral();

    [Fact]
    public void No_panel_writes_a_colour_of_its_own()
    {
        var root = SourceRoot();
        var folders = new[] { "src/Gearwall.Game/ui", "src/Gearwall.Game/scenes" };
        var found = new List<string>();
        foreach (var folder in folders)
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (ColourLiteral().IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(found.Count == 0, "take these from Theme.Of(host).Colours (content/ui/theme.json):\n" + string.Join("\n", found));
    }

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Gearwall.Game"))) return dir.FullName;
        throw new DirectoryNotFoundException("no source checkout above " + AppContext.BaseDirectory);
    }
}
