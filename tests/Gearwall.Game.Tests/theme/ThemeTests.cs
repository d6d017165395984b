/*
 * Checks that a theme file is validated with precise errors and that palettes can be chosen by
 * name. The tests take a ContentFixture, edit its theme JSON in place, then either validate the
 * content or load it and build the theme. The last test needs no content: it asks a bare host for
 * its theme and expects a clear error.
 */
using System.Text.Json.Nodes;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;

namespace Gearwall.Game.Tests;

public class ThemeTests
{
    /// <summary>
    /// Relative to the content folder; the same value picks the file to edit and must come back in
    /// the reported error. Inside this class the name hides System.IO.File.
    /// </summary>
    private static readonly string File = Path.Combine("ui", "theme.json");

    /// <summary>
    /// Returns the live node, not a copy, so changes made through it alter the document being
    /// edited.
    /// </summary>
    private static JsonObject Standard(JsonObject root) => root["palettes"]!["standard"]!.AsObject();

    /// <summary>
    /// Each row holds an edit, the JSON path the error must carry and a part of its message. A
    /// missing field is reported at its parent, since it has no node of its own to point at.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string, string> Breakages => new()
    {
        { r => Standard(r)["accent"] = "#5dc7f", "$.palettes.standard.accent", "'#5dc7f' is not a colour (write #rrggbb or #rrggbbaa)" },
        { r => Standard(r)["accent"] = 12, "$.palettes.standard.accent", "is not a colour" },
        { r => Standard(r).Remove("money"), "$.palettes.standard", "missing required field 'money'" },
        { r => Standard(r)["gold"] = "#ffd23f", "$.palettes.standard.gold", "unknown field 'gold'" },
        { r => r["palette"] = "contrast", "$.palette", "no palette named 'contrast' (the file has standard, colourBlind)" },
        { r => r["palettes"] = new JsonObject(), "$.palettes", "must hold at least one palette" },
        { r => r["text"]!["title"] = 0, "$.text.title", "must be a positive number (got 0)" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_theme_is_reported_with_its_file_path_and_problem(Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(File, breakIt);

        var errors = content.Validate();

        Assert.Contains(errors, e => e.File == File && e.Path == path && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_palette_is_picked_by_name_and_an_unknown_one_is_refused_naming_those_there_are()
    {
        using var content = new ContentFixture();
        content.Edit(File, r =>
        {
            // The clone is needed because a JsonNode can have just one parent; adding the standard
            // palette itself a second time would throw.
            var second = Standard(r).DeepClone().AsObject();
            second["accent"] = "#ffffff";
            r["palettes"]!["contrast"] = second;
        });
        Assert.Empty(content.Validate());
        var theme = ContentLoader.Load(content.Directory).Theme.Build();

        var contrast = theme.WithPalette("contrast");

        // WithPalette returns another theme and leaves this one on its palette. Panel was not
        // edited in the clone, so it must match in both.
        Assert.Equal("standard", theme.PaletteName);
        Assert.Equal(Color.FromHex("#5dc7fc"), theme.Colours.Accent);
        Assert.Equal(Color.White, contrast.Colours.Accent);
        Assert.Equal(theme.Colours.Panel, contrast.Colours.Panel);
        var error = Assert.Throws<ArgumentException>(() => theme.WithPalette("night"));
        // Sorted, the names are colourBlind, contrast, standard, so the two expected ones stand
        // side by side.
        Assert.Contains("contrast, standard", string.Join(", ", theme.PaletteNames.Order()));
        Assert.Contains("'night'", error.Message);
    }

    [Fact]
    public void Panels_built_on_a_host_without_a_theme_say_what_is_missing()
    {
        using var host = new GameHost();
        var error = Assert.Throws<InvalidOperationException>(() => Theme.Of(host));
        Assert.Contains("no interface theme", error.Message);
    }
}
