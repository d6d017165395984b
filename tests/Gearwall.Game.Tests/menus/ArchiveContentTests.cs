/*
 * Checks that archive validation pinpoints a mistake, and that the shipped archive keeps its
 * expected shape. Each breakage changes one spot in the JSON tree of a content fixture, then looks
 * for an error with the right file, path and message.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class ArchiveContentTests
{
    private const string File = "archive.json";

    /// <summary>
    /// The first index picks a top-level entry and each further one steps into dropdownOptions, so
    /// 1, 0, 2 reaches entries[1].dropdownOptions[0].dropdownOptions[2]. At least one index is
    /// required.
    /// </summary>
    private static JsonObject Entry(JsonObject root, params int[] path)
    {
        var node = root["entries"]![path[0]]!.AsObject();
        for (int i = 1; i < path.Length; i++) node = node["dropdownOptions"]![path[i]]!.AsObject();
        return node;
    }

    /// <summary>
    /// The indices rely on the archive's layout: entry 1 must hold a category as its first option,
    /// with three or more options inside.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string, string> Breakages => new()
    {
        { r => Entry(r, 0)["cover"] = "no_such_picture", "$.entries[0].cover", "no sprite 'no_such_picture'" },
        { r => Entry(r, 0).Remove("cover"), "$.entries[0].cover", "needs a cover sprite" },
        { r => Entry(r, 1, 0, 2)["description"] = " ", "$.entries[1].dropdownOptions[0].dropdownOptions[2].description", "must not be empty" },
        { r => Entry(r, 1)["name"] = "", "$.entries[1].name", "must not be empty" },
        { r => Entry(r, 2, 1)["colour"] = "red", "$.entries[2].dropdownOptions[1].colour", "unknown field 'colour'" },
        { r => r["entries"] = new JsonArray(), "$.entries", "at least one entry" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_archive_names_the_file_the_entry_and_the_problem(Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(File, breakIt);

        Assert.Contains(content.Validate(), e => e.File == File && e.Path == path && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_archive_has_its_pages_and_a_category_inside_a_category()
    {
        var archive = ContentLoader.Load().Archive;
        Assert.Equal("The Gearwall", archive[0].name);
        // Leaves without options yield null here, which the comparison with true turns into no
        // match.
        Assert.Contains(archive, e => e.dropdownOptions?.Any(o => !o.IsLeaf) == true);
    }
}
