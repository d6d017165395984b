using Gearwall.Game.Core;

namespace Gearwall.Game.Content;

/// <summary>ui/theme.json: the interface's palettes and text sizes.</summary>
public sealed class ThemeFile
{
    /// <summary>Name of the palette the game starts with; one of <see cref="Palettes"/>.</summary>
    public required string Palette { get; init; }
    /// <summary>Palettes by name, each giving every colour role (#rrggbb or #rrggbbaa).</summary>
    public required Dictionary<string, Palette> Palettes { get; init; }
    /// <summary>Text sizes by role, in canvas units of the 1920×1080 reference.</summary>
    public required TextSizes Text { get; init; }

    internal static void Check(ContentChecker check, ThemeFile theme)
    {
        if (theme.Palettes.Count == 0) check.Error("$.palettes", "must hold at least one palette");
        else if (!theme.Palettes.ContainsKey(theme.Palette))
            check.Error("$.palette", $"no palette named '{theme.Palette}' (the file has {string.Join(", ", theme.Palettes.Keys)})");
        var t = theme.Text;
        foreach (var (name, size) in new[]
                 {
                     ("caption", t.Caption), ("small", t.Small), ("body", t.Body), ("button", t.Button), ("name", t.Name),
                     ("value", t.Value), ("title", t.Title), ("heading", t.Heading), ("banner", t.Banner), ("boss", t.Boss),
                 })
            check.Positive(size, "$.text." + name);
    }

    public Theme Build() => new(Palettes, Palette, Text);
}
