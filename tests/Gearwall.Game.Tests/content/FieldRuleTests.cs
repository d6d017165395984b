/*
 * Breaks one value in a private copy of the content and checks that validation reports it with the
 * right file, JSON path and message. Each theory row holds the file, the edit, the expected path
 * and part of the expected message; the test applies the edit through ContentFixture and validates
 * the whole folder. The first table covers numbers out of range, the second ids that nothing
 * defines. The last test breaks two files at once, to show how a parse failure and a bad reference
 * are reported together.
 */
using System.Text.Json.Nodes;

namespace Gearwall.Game.Tests;

/// <summary>Values that parse but cannot be meant, caught by the rules declared beside each field.</summary>
public class FieldRuleTests
{
    /// <summary>
    /// Returns the node inside the tree, not a copy, so an assignment to it ends up in the file
    /// that Edit writes back.
    /// </summary>
    private static JsonObject At(JsonObject root, string list, int index) => root[list]![index]!.AsObject();
    /// <summary>
    /// Picks the second enemy entry of the first generator on the first path, which is why the
    /// level rows expect paths starting with $.paths[0].generators[0].enemies[1].
    /// </summary>
    private static JsonObject Spawn(JsonObject level) => level["paths"]![0]!["generators"]![0]!["enemies"]![1]!.AsObject();

    /// <summary>
    /// The numbers in the messages are floats as they were read, not the JSON text: 2147483648
    /// comes back as 2.1474836E+09, and 1e39, above float's limit of about 3.4e38, comes back as
    /// Infinity. The expected path must name the same list indexes as the edit beside it.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Defects => new()
    {
        { "towers.json", r => At(r, "towers", 0)["levels"]![0]!["range"] = 9.9e18, "$.towers[0].levels[0].range", "must be at most 100 (got 9.9E+18)" },
        { "towers.json", r => At(r, "towers", 0)["levels"]![1]!["rateOfFire"] = 0, "$.towers[0].levels[1].rateOfFire", "a Tower fires once every rateOfFire seconds: it must be above 0" },
        { "projectiles.json", r => At(r, "projectiles", 0)["speed"] = 2147483648, "$.projectiles[0].speed", "must be at most 1000 (got 2.1474836E+09)" },
        { "effects.json", r => At(r, "effects", 0)["particles"]![0]!["speed"] = 1e39, "$.effects[0].particles[0].speed", "must not be negative (got Infinity)" },
        // Once only, not again by the effect checks: the rule beside the field is the one place it is written.
        { "effects.json", r => At(r, "effects", 0)["particles"]![0]!["burst"] = -1, "$.effects[0].particles[0].burst", "must not be negative (got -1)" },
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

        // Exactly one error is allowed, so the test fails when the rule misses the value and also
        // when a second check reports the same value again.
        var error = Assert.Single(errors);
        Assert.Equal((file, path), (error.File, error.Path));
        // Only a part of the message has to match, so a row can leave out the value read, as the
        // 1e308 row does.
        Assert.Contains(problem, error.Message);
    }

    /// <summary>References deep in nested records, on optional fields and in lists, found by their declaration alone.</summary>
    public static TheoryData<string, Action<JsonObject>, string, string> DanglingReferences => new()
    {
        { "effects.json", r => At(r, "effects", 0)["particles"]![0]!["sprite"] = "spark_9", "$.effects[0].particles[0].sprite", "unknown sprite 'spark_9' (no file in sprites/ defines it)" },
        { "effects.json", r => At(r, "effects", 0)["flashes"]![0]!["sprite"] = "flash_9", "$.effects[0].flashes[0].sprite", "unknown sprite 'flash_9' (no file in sprites/ defines it)" },
        { "enemies.json", r => At(r, "enemies", 6)["shieldObjects"]![0]!["sprite"] = "shield_9", "$.enemies[6].shieldObjects[0].sprite", "unknown sprite 'shield_9'" },
        { "towers.json", r => At(r, "towers", 9)["specialPrefab"]!["droneSprite"] = "drone_9", "$.towers[9].specialPrefab.droneSprite", "unknown sprite 'drone_9'" },
        { "towers.json", r => At(r, "towers", 9)["specialPrefab"]!["droneProjectile"] = "shot_9", "$.towers[9].specialPrefab.droneProjectile", "unknown projectile 'shot_9' (not in projectiles.json)" },
        { "modules.json", r => At(r, "modules", 12)["uncompatibleTowers"]![0] = "tower_9", "$.modules[12].uncompatibleTowers[0]", "unknown tower kind 'tower_9' (not in towers.json)" },
        { "modules.json", r => r["recipes"] = JsonNode.Parse("""[{"inputOne": "Scope", "inputTwo": "Scope", "output": "Module 9"}]"""), "$.recipes[0].output", "unknown module 'Module 9' (not in modules.json)" },
        { "levels/act1_level1.json", r => r["paths"]![0]!["generators"]![0]!["specialWaves"]![1]!["boss"] = "boss_9", "$.paths[0].generators[0].specialWaves[1].boss", "unknown enemy kind 'boss_9' (not in enemies.json)" },
    };

    [Theory]
    [MemberData(nameof(DanglingReferences))]
    public void A_dangling_reference_is_named_by_file_path_and_id(string file, Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(file, breakIt);

        // The shipped content must be free of errors for this to hold, since any other complaint
        // in the copied folder would count as a second one.
        var error = Assert.Single(content.Validate());

        Assert.Equal((file, path), (error.File, error.Path));
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// An unknown field makes towers.json fail to parse, so its tower ids are not available, while
    /// modules.json refers to towers in uncompatibleTowers. Those references must not be reported
    /// as unknown towers as well.
    /// </summary>
    [Fact]
    public void A_file_that_fails_to_parse_is_reported_alone_and_real_dangling_references_elsewhere_still_are()
    {
        using var content = new ContentFixture();
        content.Edit("towers.json", r => At(r, "towers", 0)["colour"] = "#ffcc00");
        content.Edit("modules.json", r => At(r, "modules", 0)["projectile"] = "no_such_shot");

        var errors = content.Validate();

        // The count of two is what rules out knock-on errors; the two checks below would still
        // pass with extra ones in the list.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.File == "towers.json" && e.Message.Contains("unknown field 'colour'"));
        Assert.Contains(errors, e => e.File == "modules.json" && e.Path == "$.modules[0].projectile" && e.Message.Contains("unknown projectile 'no_such_shot'"));
    }
}
