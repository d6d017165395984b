using Gearwall.Engine;

namespace Gearwall.Game.Core;

/// <summary>
/// The interface's look, read from content/ui/theme.json: the palette in use and the text sizes. A theme is fixed once
/// made and shared by hosts; another palette (one safe for colour-blind players, say) is another entry of the same
/// file, picked with <see cref="WithPalette"/>.
/// </summary>
public sealed class Theme
{
    private readonly IReadOnlyDictionary<string, Palette> _palettes;

    public Theme(IReadOnlyDictionary<string, Palette> palettes, string palette, TextSizes text)
    {
        _palettes = palettes;
        Colours = palettes.TryGetValue(palette, out var p) ? p : throw UnknownPalette(palette);
        PaletteName = palette;
        Text = text;
    }

    /// <summary>The colours of the palette in use.</summary>
    public Palette Colours { get; }

    public string PaletteName { get; }

    /// <summary>Every palette the file offers, the one in use among them.</summary>
    public IEnumerable<string> PaletteNames => _palettes.Keys;

    public TextSizes Text { get; }

    /// <summary>The same theme with another of its palettes.</summary>
    public Theme WithPalette(string palette) => palette == PaletteName ? this : new Theme(_palettes, palette, Text);

    /// <summary>The theme the host's panels use. Loading content onto a host, or building a level, sets it.</summary>
    public static Theme Of(GameHost host) =>
        host.GetInstance<Theme>()
        ?? throw new InvalidOperationException("this host has no interface theme: register the content with it first (GameContent.RegisterWith)");

    private ArgumentException UnknownPalette(string name) =>
        new($"no palette named '{name}' (the theme has {string.Join(", ", _palettes.Keys)})", nameof(name));
}

/// <summary>The interface's colours by role. Every palette gives every role.</summary>
public sealed record Palette
{
    /// <summary>Background of panels and bars.</summary>
    public required Color Panel { get; init; }
    /// <summary>Cover that dims the game behind a menu or the end screen.</summary>
    public required Color Dim { get; init; }
    /// <summary>Titles, the chosen shop entry, the hovered reward.</summary>
    public required Color Accent { get; init; }
    /// <summary>Plain text on a panel where it must stand out from the default white.</summary>
    public required Color Text { get; init; }
    /// <summary>Secondary text: values beside a setting, hints.</summary>
    public required Color Muted { get; init; }
    /// <summary>Rows of a menu or a list.</summary>
    public required Color Row { get; init; }
    /// <summary>A change that took effect.</summary>
    public required Color Good { get; init; }
    /// <summary>A countdown or a change that still needs confirming.</summary>
    public required Color Warning { get; init; }
    /// <summary>Money and prices.</summary>
    public required Color Money { get; init; }
    /// <summary>Lives, the boss's name, a refused purchase.</summary>
    public required Color Danger { get; init; }
    /// <summary>The empty part of the lives bar.</summary>
    public required Color DangerTrack { get; init; }
    /// <summary>A price the player cannot pay yet.</summary>
    public required Color TooDear { get; init; }
    /// <summary>Tint of a shop entry the player cannot pay yet.</summary>
    public required Color Unaffordable { get; init; }
    /// <summary>The Play button while a wave is still under way.</summary>
    public required Color Waiting { get; init; }
    /// <summary>Keyboard shortcut hints on buttons.</summary>
    public required Color KeyHint { get; init; }
    /// <summary>The cancel-building caption.</summary>
    public required Color Cancel { get; init; }
    /// <summary>The upgrade button.</summary>
    public required Color Upgrade { get; init; }
    /// <summary>The sell button.</summary>
    public required Color Sell { get; init; }
    /// <summary>The targeting buttons.</summary>
    public required Color Targeting { get; init; }
    /// <summary>Background of a reward choice.</summary>
    public required Color Choice { get; init; }
    /// <summary>The building ghost over a free cell.</summary>
    public required Color Buildable { get; init; }
    /// <summary>The building ghost over a cell that cannot take a tower.</summary>
    public required Color Blocked { get; init; }
    /// <summary>Frame of the hint popup.</summary>
    public required Color Highlight { get; init; }
}

/// <summary>The interface's text sizes, in canvas units of the 1920×1080 reference.</summary>
public sealed record TextSizes
{
    /// <summary>Captions under buttons.</summary>
    public required float Caption { get; init; }
    /// <summary>Small print: labels of icon rows, descriptions.</summary>
    public required float Small { get; init; }
    /// <summary>Wave counter, longer texts.</summary>
    public required float Body { get; init; }
    /// <summary>Text buttons and toggles.</summary>
    public required float Button { get; init; }
    /// <summary>Names in the shop.</summary>
    public required float Name { get; init; }
    /// <summary>Lives and money in the top bar, the reward's name.</summary>
    public required float Value { get; init; }
    /// <summary>Panel titles.</summary>
    public required float Title { get; init; }
    /// <summary>Menu headings.</summary>
    public required float Heading { get; init; }
    /// <summary>The end screen's verdict.</summary>
    public required float Banner { get; init; }
    /// <summary>The boss's name as it enters.</summary>
    public required float Boss { get; init; }
}
