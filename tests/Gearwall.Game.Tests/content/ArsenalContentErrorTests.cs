/*
 * Breaks one thing at a time in a copy of the arsenal's content files and checks that validation
 * reports it at the right place. Each row names a file, an edit to its JSON, and the path and
 * message expected back. The fixture applies the edit, Validate collects the errors as a list, and
 * ContentLoader.Load must throw for the same content. The helpers reach entries by index, so
 * reordering a content file changes what the rows break.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class ArsenalContentErrorTests
{
    /// <summary>
    /// These serve both as the file to edit and as the file name expected in the error, so they
    /// must match the loader's own names.
    /// </summary>
    private const string Towers = "towers.json", Modules = "modules.json", Projectiles = "projectiles.json";

    /// <summary>
    /// Returns the node inside the parsed tree, not a copy, so assigning or removing a field
    /// through it changes the file's content. The same holds for the three helpers below.
    /// </summary>
    private static JsonObject Kind(JsonObject root, int index) => root["towers"]![index]!.AsObject();
    /// <summary>
    /// Reaches the first level of a kind unless another is asked for; indices count from zero, as
    /// in the reported paths.
    /// </summary>
    private static JsonObject Level(JsonObject root, int kind, int level = 0) => root["towers"]![kind]!["levels"]![level]!.AsObject();
    private static JsonObject Module(JsonObject root, int index) => root["modules"]![index]!.AsObject();
    private static JsonObject Shot(JsonObject root, int index) => root["projectiles"]![index]!.AsObject();

    // Shop order: gun 0, frost 2, laser 5, hangar 9. Modules: Needle Rounds 8, EMP Emitter 11, Heat Lens 20.
    public static TheoryData<string, Action<JsonObject>, string, string> Breakages => new()
    {
        { Towers, r => Level(r, 0)["bullet"] = "gun_shot", "$.towers[0].levels[0].bullet", "unknown projectile 'gun_shot' (not in projectiles.json)" },
        { Towers, r => Kind(r, 0)["script"] = "Turret", "$.towers[0].script", "'Turret' is not a tower class" },
        { Towers, r => Kind(r, 0)["script"] = "EMP_Pulse", "$.towers[0].script", "'EMP_Pulse' is not a tower class" },
        { Towers, r => Level(r, 0, 2)["sprite"] = "tower_gun_9", "$.towers[0].levels[2].sprite", "unknown sprite 'tower_gun_9'" },
        { Towers, r => Level(r, 0)["barrel"] = "barel_gun_1", "$.towers[0].levels[0].barrel", "unknown sprite 'barel_gun_1'" },
        { Towers, r => Level(r, 0).Remove("cost"), "$.towers[0].levels[0]", "missing required field 'cost'" },
        { Towers, r => Kind(r, 0)["colour"] = "#ffcc00", "$.towers[0].colour", "unknown field 'colour'" },
        { Towers, r => Level(r, 0)["range"] = 0, "$.towers[0].levels[0].range", "must be a positive number (got 0)" },
        { Towers, r => Level(r, 5)["bullet"] = "gun_turret_shot", "$.towers[5].levels[0].bullet", "'gun_turret_shot' is a projectile but a LaserTower fires a beam" },
        { Towers, r => Level(r, 2)["bullet"] = "gun_turret_shot", "$.towers[2].levels[0].bullet", "a SlowTower fires nothing of its own" },
        { Towers, r => Level(r, 0).Remove("bullet"), "$.towers[0].levels[0]", "missing required field 'bullet': a Tower fires a projectile" },
        { Towers, r => Kind(r, 0)["defaultTargetingOption"] = "Closest", "$.towers[0].defaultTargetingOption", "unknown targeting option 'Closest'" },
        { Towers, r => Kind(r, 1)["id"] = "gun", "$.towers[1]", "tower kind id 'gun' is used twice" },
        { Towers, r => Kind(r, 9)["specialPrefab"]!["droneProjectile"] = "laser_beam", "$.towers[9].specialPrefab.droneProjectile", "drones fire projectiles" },
        { Modules, r => Module(r, 8)["exclusiveModules"]![0] = "Heat Lense", "$.modules[8].exclusiveModules[0]", "unknown module 'Heat Lense' (not in modules.json)" },
        { Modules, r => Module(r, 11)["script"] = "EMP", "$.modules[11].script", "'EMP' is not a module effect class" },
        { Modules, r => Module(r, 11)["script"] = "LaserTower", "$.modules[11].script", "'LaserTower' is not a module effect class" },
        { Modules, r => Module(r, 8)["compatibleTowers"]![0] = "gunn", "$.modules[8].compatibleTowers[0]", "unknown tower kind 'gunn' (not in towers.json)" },
        { Modules, r => Module(r, 8)["projectile"] = "needle", "$.modules[8].projectile", "unknown projectile 'needle'" },
        { Modules, r => Module(r, 8)["projectile"] = "heat_ray", "$.modules[8].projectile", "'heat_ray' is a beam but the module fits 'gun', which fires a projectile" },
        { Modules, r => Module(r, 20).Remove("compatibleTowers"), "$.modules[20].projectile", "'heat_ray' is a beam but the module fits 'gun'" },
        { Modules, r => Module(r, 0)["icon"] = "module_sharp", "$.modules[0].icon", "unknown sprite 'module_sharp'" },
        { Modules, r => Module(r, 0)["damage"] = -150, "$.modules[0].damage", "must be between -100 and 10000 (got -150)" },
        { Modules, r => Module(r, 0).Remove("tier"), "$.modules[0]", "missing required field 'tier'" },
        { Modules, r => Module(r, 0)["tiers"] = 1, "$.modules[0].tiers", "unknown field 'tiers'" },
        { Modules, r => Module(r, 1)["name"] = "Sharpened Rounds", "$.modules[1]", "module name 'Sharpened Rounds' is used twice" },
        { Modules, r => r["recipes"] = JsonNode.Parse("""[{"inputOne": "Scope", "inputTwo": "Lens", "output": "Twin Feed"}]"""), "$.recipes[0].inputTwo", "unknown module 'Lens'" },
        { Projectiles, r => Shot(r, 0)["class"] = "Arrow", "$.projectiles[0].class", "unknown projectile class 'Arrow'" },
        { Projectiles, r => r["beams"]![0]!["class"] = "Lazer", "$.beams[0].class", "unknown beam class 'Lazer'" },
        { Projectiles, r => Shot(r, 0)["sprite"] = "shot_gnu", "$.projectiles[0].sprite", "unknown sprite 'shot_gnu'" },
        { Projectiles, r => r["beams"]![0]!["textures"]![1] = "beam_laser_9", "$.beams[0].textures[1]", "unknown sprite 'beam_laser_9'" },
        { Projectiles, r => Shot(r, 4)["onDestroySound"] = "boom", "$.projectiles[4].onDestroySound", "unknown sound 'boom' (not in sounds.json)" },
        { Projectiles, r => Shot(r, 0)["onDestroyEffect"] = "sparks", "$.projectiles[0].onDestroyEffect", "unknown effect 'sparks'" },
        { Projectiles, r => Shot(r, 0)["projectileType"] = "Arrow", "$.projectiles[0].projectileType", "unknown damage type 'Arrow'" },
        { Projectiles, r => r["beams"]![0]!["id"] = "gun_turret_shot", "$.beams[0].id", "projectile id 'gun_turret_shot' is used twice" },
        { Projectiles, r => Shot(r, 0)["splits"] = true, "$.projectiles[0].splits", "only a Rocket can split" },
        { Projectiles, r => Shot(r, 0).Remove("speed"), "$.projectiles[0]", "missing required field 'speed'" },
        { "sprites/towers.json", r => r["sprites"]!.AsArray().RemoveAt(0), "$", "the game draws the sprite 'tower_range', which no file defines" },
    };

    /// <summary>
    /// A wrong or unknown field is reported at its own path, but a missing one at the object that
    /// should hold it. Setting the first gun level's range to 0 gives
    /// "$.towers[0].levels[0].range", while removing its cost gives "$.towers[0].levels[0]".
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_arsenal_file_is_reported_with_its_file_path_and_problem(string file, Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(file, breakIt);

        var errors = content.Validate();

        // File, path and problem must meet in one error, though other errors may stand beside it.
        // A sprite that no file defines cannot be blamed on a single file, so it is reported
        // against the folder "sprites/"; the middle condition lets the sprite row accept that. The
        // problem is matched as part of the message, the path in full.
        Assert.Contains(errors, e => (e.File == file || file.StartsWith("sprites/", StringComparison.Ordinal) && e.File == "sprites/")
            && e.Path == path && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_renamed_module_breaks_every_level_that_offers_it_and_every_exclusion_that_names_it()
    {
        using var content = new ContentFixture();
        // Module 14 is Central Vision, as the expected messages show. Only its own entry is
        // renamed, so the references to it elsewhere are left dangling.
        content.Edit(Modules, r => Module(r, 14)["name"] = "Clear Sight");

        var errors = content.Validate();

        // Levels refer to modules by name, so the error belongs to the level that offers the
        // module and not to modules.json.
        Assert.Contains(errors, e => e.File == "levels/act1_level1.json" && e.Message.Contains("unknown module 'Central Vision'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "levels/act1_level2.json" && e.Message.Contains("unknown module 'Central Vision'", StringComparison.Ordinal));
        // Validate returns the problems as a list, while Load refuses to hand out the content at
        // all.
        Assert.Throws<ContentException>(() => ContentLoader.Load(content.Directory));
    }

    [Fact]
    public void A_missing_arsenal_file_is_an_error_not_a_crash()
    {
        using var content = new ContentFixture();
        File.Delete(Path.Combine(content.Directory, Projectiles));

        var errors = content.Validate();

        // The error is compared by value, so file, path and message must match exactly. The path
        // is "$" because a missing file has no inner place to point to. Further errors are
        // allowed, since other files name projectiles.
        Assert.Contains(new ContentError(Projectiles, "$", "the file is missing"), errors);
        Assert.Throws<ContentException>(() => ContentLoader.Load(content.Directory));
    }
}
