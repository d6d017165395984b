using System.Text.Json.Nodes;

namespace Gearwall.Game.Tests;

/// <summary>Values that parse but cannot be meant, caught by the rules declared beside each field.</summary>
public class FieldRuleTests
{
    private static JsonObject At(JsonObject root, string list, int index) => root[list]![index]!.AsObject();
    private static JsonObject Spawn(JsonObject level) => level["paths"]![0]!["generators"]![0]!["enemies"]![1]!.AsObject();

    public static TheoryData<string, Action<JsonObject>, string, string> Defects => new()
    {
        { "towers.json", r => At(r, "towers", 0)["levels"]![0]!["range"] = 9.9e18, "$.towers[0].levels[0].range", "must be at most 100 (got 9.9E+18)" },
        { "towers.json", r => At(r, "towers", 0)["levels"]![1]!["rateOfFire"] = 0, "$.towers[0].levels[1].rateOfFire", "a Tower fires once every rateOfFire seconds: it must be above 0" },
        { "projectiles.json", r => At(r, "projectiles", 0)["speed"] = 2147483648, "$.projectiles[0].speed", "must be at most 1000 (got 2.1474836E+09)" },
        { "effects.json", r => At(r, "effects", 0)["particles"]![0]!["speed"] = 1e39, "$.effects[0].particles[0].speed", "must not be negative (got Infinity)" },
        { "modules.json", r => At(r, "modules", 0)["damage"] = -160, "$.modules[0].damage", "must be between -100 and 10000 (got -160)" },
        { "levels/act1_level1.json", r => Spawn(r)["occurance"]![0]![1] = -1.6, "$.paths[0].generators[0].enemies[1].occurance[0][1]", "must be between -1 and 100 (got -1.6)" },
        { "levels/act1_level1.json", r => Spawn(r)["occurance"]![0]![1] = 1e308, "$.paths[0].generators[0].enemies[1].occurance[0][1]", "must be between -1 and 100" },
        { "levels/act1_level1.json", r => Spawn(r)["intervals"]![0]![1] = -1, "$.paths[0].generators[0].enemies[1].intervals[0][1]", "must be between 0 and 3600 (got -1)" },
    };

    [Theory]
    [MemberData(nameof(Defects))]
    public void A_value_no_designer_could_mean_is_refused_naming_the_field(string file, Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(file, breakIt);

        var errors = content.Validate();

        var error = Assert.Single(errors);
        Assert.Equal((file, path), (error.File, error.Path));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_file_that_fails_to_parse_is_reported_alone_and_real_dangling_references_elsewhere_still_are()
    {
        using var content = new ContentFixture();
        content.Edit("towers.json", r => At(r, "towers", 0)["colour"] = "#ffcc00");
        content.Edit("modules.json", r => At(r, "modules", 0)["projectile"] = "no_such_shot");

        var errors = content.Validate();

        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.File == "towers.json" && e.Message.Contains("unknown field 'colour'"));
        Assert.Contains(errors, e => e.File == "modules.json" && e.Path == "$.modules[0].projectile" && e.Message.Contains("unknown projectile 'no_such_shot'"));
    }
}
