using System.Reflection;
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
        CheckSizes(check, theme.Text, "$.text");
    }

    /// <summary>Every size of a group and of the groups inside it, so a size added to the records is checked too.</summary>
    private static void CheckSizes(ContentChecker check, object sizes, string path)
    {
        foreach (var p in sizes.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            string at = path + "." + char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
            var value = p.GetValue(sizes);
            if (value is float size) check.Positive(size, at);
            else if (value is not null) CheckSizes(check, value, at);
        }
    }

    public Theme Build() => new(Palettes, Palette, Text);
}
