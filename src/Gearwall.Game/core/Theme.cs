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
    /// <summary>Behind the campaign's screens: the title, the level selection, the campaign's end.</summary>
    public required Color Backdrop { get; init; }
    /// <summary>A level's button on the level selection.</summary>
    public required Color Raised { get; init; }
    /// <summary>Secondary text of the campaign's screens: the level selection's hints, the title screen's prompt.</summary>
    public required Color Subdued { get; init; }
    /// <summary>Stars won, the campaign's closing title, the title screen's tagline.</summary>
    public required Color Award { get; init; }
    /// <summary>The caption of a level that cannot be played yet.</summary>
    public required Color Disabled { get; init; }
    /// <summary>The cover over an act that is not open yet.</summary>
    public required Color Locked { get; init; }
    /// <summary>The doors that close over the screen between scenes.</summary>
    public required Color Gate { get; init; }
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
    /// <summary>Menu and encyclopedia headings.</summary>
    public required float Heading { get; init; }
    /// <summary>The end screen's verdict.</summary>
    public required float Banner { get; init; }
    /// <summary>The boss's name as it enters.</summary>
    public required float Boss { get; init; }
    /// <summary>The keyboard shortcut on a shop entry.</summary>
    public required float Key { get; init; }
    /// <summary>The card of enemy kinds under the wave counter.</summary>
    public required float Detail { get; init; }
    /// <summary>The tower panel, the encyclopedia, the module inventory and the module shop.</summary>
    public required PanelTextSizes Panel { get; init; }
    /// <summary>The settings, pause and archive screens.</summary>
    public required MenuTextSizes Menu { get; init; }
    /// <summary>The campaign's full screens, set larger than anything over a level.</summary>
    public required ScreenTextSizes Screen { get; init; }
}

/// <summary>Text sizes of the panels beside the field, so that they read alike.</summary>
public sealed record PanelTextSizes
{
    /// <summary>The shown tower's name.</summary>
    public required float Title { get; init; }
    /// <summary>Stats and the empty inventory's note.</summary>
    public required float Body { get; init; }
    /// <summary>Row labels, module descriptions, prices in the module shop.</summary>
    public required float Small { get; init; }
    /// <summary>Prices on the upgrade and sell buttons, the targeting option, the inventory's title.</summary>
    public required float Value { get; init; }
    /// <summary>The targeting label, the encyclopedia's description.</summary>
    public required float Label { get; init; }
    /// <summary>One-character buttons and marks: the encyclopedia's arrows, an empty slot's mark.</summary>
    public required float Glyph { get; init; }
}

/// <summary>Text sizes of the menu screens; their headings are <see cref="TextSizes.Heading"/>.</summary>
public sealed record MenuTextSizes
{
    /// <summary>The rows of a form: labels, values, the open dropdown.</summary>
    public required float Row { get; init; }
    /// <summary>Notes under a form: its status line, the hint under a question.</summary>
    public required float Body { get; init; }
    /// <summary>The archive's tab names and page text.</summary>
    public required float Archive { get; init; }
    /// <summary>A question the player must answer, such as keeping a new window size.</summary>
    public required float Question { get; init; }
    /// <summary>The seconds left to answer it.</summary>
    public required float Countdown { get; init; }
}

/// <summary>Text sizes of the campaign's screens: the title screen, the level selection, the end screens.</summary>
public sealed record ScreenTextSizes
{
    /// <summary>The game's name on the title screen.</summary>
    public required float Display { get; init; }
    /// <summary>The campaign's closing title.</summary>
    public required float Title { get; init; }
    /// <summary>Act titles, level captions, the end screen's verdict, the locked act's notice.</summary>
    public required float Heading { get; init; }
    /// <summary>The level selection's top bar: its heading and the stars won.</summary>
    public required float Bar { get; init; }
    /// <summary>The title screen's tagline.</summary>
    public required float Tagline { get; init; }
    /// <summary>The level selection's page arrows.</summary>
    public required float Arrow { get; init; }
    /// <summary>Running text: hints, the reason an act is locked, difficulty buttons.</summary>
    public required float Body { get; init; }
    /// <summary>Small print: the page count, the end screen's description, the resume button.</summary>
    public required float Small { get; init; }
}
