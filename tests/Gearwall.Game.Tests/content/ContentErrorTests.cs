/*
 * Breaks enemies, levels, sprites, effects and sounds in a copy of the content and checks what the
 * loader reports. The table-driven test looks for one error by file, path and message; the others
 * check the exact number of errors, their order, or the text of the exception. Each test works on
 * its own fixture, which it edits or writes to before calling Validate or Load, so breakages do
 * not leak between tests.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class ContentErrorTests
{
    private const string Enemies = "enemies.json", Level1 = "levels/act1_level1.json", Level2 = "levels/act1_level2.json";
    private const string Tutorial = "levels/act0_tutorial.json";

    /// <summary>
    /// Finds an enemy by id, so an edit does not depend on the order of the file, although the
    /// expected paths still do. An unknown id throws, so a row cannot pass or fail because its edit
    /// silently did nothing.
    /// </summary>
    private static JsonObject Enemy(JsonObject root, string id)
    {
        foreach (var e in root["enemies"]!.AsArray())
        {
            if ((string?)e!["id"] == id) return e.AsObject();
        }
        throw new InvalidOperationException(id);
    }

    /// <summary>
    /// Defaults to the first generator of the first path, which is where most of the level rows
    /// make their edit.
    /// </summary>
    private static JsonObject Generator(JsonObject level, int path = 0, int index = 0) =>
        level["paths"]![path]!["generators"]![index]!.AsObject();

    /// <summary>
    /// The expected path is where the problem is reported, which need not be where the edit was
    /// made. Giving "yellow" the child "red" closes a loop that is reported at red, index 3.
    /// Filling grid row 2 with "#" makes its cells buildable, so the error lands on waypoint 1,
    /// whose path now crosses them. Indices in paths count from zero, but the column in a grid
    /// message counts from one: the "X" is the 20th character of its row.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Breakages => new()
    {
        { Enemies, r => Enemy(r, "green")["colour"] = "#00ff00", "$.enemies[0].colour", "unknown field 'colour'" },
        { Enemies, r => Enemy(r, "green").Remove("speed"), "$.enemies[0]", "missing required field 'speed'" },
        { Enemies, r => Enemy(r, "green")["health"] = "lots", "$.enemies[0].health", "the value has the wrong type" },
        { Enemies, r => Enemy(r, "red")["child"] = new JsonArray("purple"), "$.enemies[3].child[0]", "unknown enemy kind 'purple'" },
        { Enemies, r => Enemy(r, "green")["sprite"] = "enemy_grene", "$.enemies[0].sprite", "unknown sprite 'enemy_grene'" },
        { Enemies, r => Enemy(r, "green")["onDieEffect"] = "poof", "$.enemies[0].onDieEffect", "unknown effect 'poof'" },
        { Enemies, r => Enemy(r, "black")["resistances"] = new JsonArray("Bulet"), "$.enemies[4].resistances[0]", "unknown damage type 'Bulet'" },
        { Enemies, r => Enemy(r, "yellow")["child"] = new JsonArray("red"), "$.enemies[3].child", "comes back to 'red'" },
        { Enemies, r => Enemy(r, "yellow")["id"] = "green", "$.enemies[1]", "enemy id 'green' is used twice" },
        { Enemies, r => Enemy(r, "yellow")["shield"] = new JsonArray(true), "$.enemies[3].shieldObjects", "the shield list of 'yellow' switches 1" },
        { Level1, r => r["paths"]![0]!["waypoints"] = new JsonArray(new JsonArray(-0.5, 9.5)), "$.paths[0].waypoints", "at least two waypoints" },
        { Level1, r => Generator(r)["moneyCapped"] = new JsonArray(new JsonArray(1, 1), new JsonArray(0.5, 1)), "$.paths[0].generators[0].moneyCapped[1]", "sorted by time" },
        { Level1, r => Generator(r)["enemies"]![0]!["intervals"] = new JsonArray(new JsonArray(0, 1, 0)), "$.paths[0].generators[0].enemies[0].intervals[0]", "got 3 numbers" },
        { Level1, r => r["paths"]![0]!["generators"]!.AsArray().RemoveAt(1), "$.paths[0].generators", "no wave generator for difficulty 2" },
        { Level1, r => Generator(r)["enemies"]![2]!["enemy"] = "bleu", "$.paths[0].generators[0].enemies[2].enemy", "unknown enemy kind 'bleu'" },
        { Level1, r => Generator(r)["specialWaves"]![0]!["boss"] = "boss_overlord", "$.paths[0].generators[0].specialWaves[0].boss", "never spawns a boss" },
        { Level1, r => Generator(r)["specialWaves"]![1]!["modules"] = new JsonArray("EMP"), "$.paths[0].generators[0].specialWaves[1].modules[0]", "unknown module 'EMP'" },
        { Level1, r => r["grid"]!["rows"]![5] = "...#.#..#.#..#.#...X", "$.grid.rows[5]", "column 20: 'X' is not a cell" },
        { Level1, r => r["grid"]!["rows"]![2] = "####################", "$.paths[0].waypoints[1]", "runs over the buildable cell (0, 9)" },
        { Level1, r => r["name"] = "act1_level3", "$.name", "its file is act1_level1.json" },
        { Level2, r => r["paths"]![0]!["portals"]![0]!["nextPoint"] = 9, "$.paths[0].portals[0].nextPoint", "1 to 4 (got 9)" },
        { "sprites/tiles.json", r => r["sprites"]![0]!["layers"]![0]!["fill"] = "#12345", "$.sprites[0].layers[0].fill", "'#12345' is not a colour" },
        { "effects.json", r => r["effects"]!.AsArray().RemoveAt(1), "$.effects", "the game plays the effect 'cloud', which is missing" },
        { "sounds.json", r => r["sounds"]![0]!["generator"] = "kazoo", "$.sounds[0].generator", "unknown generator 'kazoo'" },
        { "sounds.json", r => r["sounds"]![3]!["name"] = "bullet", "$.sounds[3].name", "sound name 'bullet' is used twice: first at sounds.json $.sounds[0].name" },
        { "sounds.json", r => r["themes"]![1]!["name"] = "hit", "$.themes[1].name", "sound name 'hit' is used twice: first at sounds.json $.sounds[7].name" },
        { "sounds.json", r => r["sounds"]![16]!["wave"] = "sawtooth", "$.sounds[16].wave", "unknown wave 'sawtooth'" },
        { "sounds.json", r => r["themes"]![1]!["bars"] = 0, "$.themes[1].bars", "1 to 64 bars (got 0)" },
        { Enemies, r => Enemy(r, "green")["onDieSound"] = "squelch", "$.enemies[0].onDieSound", "unknown sound 'squelch'" },
        { Level1, r => r["shop"]![1] = "cannon", "$.shop[1]", "unknown tower kind 'cannon'" },
        { Level1, r => r["shop"]![1] = "gun", "$.shop[1]", "'gun' is sold twice" },
        { Level1, r => r["hints"]![0]!["wave"] = 21, "$.hints[0].wave", "wave 21 is not one of the level's waves (1 to 20)" },
        { Level1, r => r["hints"]![0]!["description"] = " ", "$.hints[0].description", "a hint needs a text" },
        { Tutorial, r => r["tutorial"]!["buildCell"] = new JsonArray(0, 0), "$.tutorial.buildCell", "cell [0, 0] is not a buildable cell" },
        { Tutorial, r => r["tutorial"]!["buildCell"] = new JsonArray(6, 4, 1), "$.tutorial.buildCell", "not 3 numbers" },
        { Tutorial, r => r["tutorial"]!["commands"]![3]!["description"] = "", "$.tutorial.commands[3].description", "a step needs a text" },
        { Level2, r => r["shopModules"]![1] = "Lazer Lens", "$.shopModules[1]", "unknown module 'Lazer Lens'" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_file_is_reported_with_its_file_path_and_problem(string file, Action<JsonObject> breakIt, string path, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(file, breakIt);

        var errors = content.Validate();

        // All three parts must belong to the same error. The path is matched exactly and the
        // problem as part of the message; other errors caused by the same edit are allowed.
        Assert.Contains(errors, e => e.File == file && e.Path == path && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows try a space, a letter outside ASCII and a leading dot.
    /// </summary>
    [Theory]
    [InlineData("act one")]
    [InlineData("nivel_ñ")]
    [InlineData(".act1_hidden")]
    public void A_level_name_that_cannot_name_a_save_file_is_refused(string name)
    {
        using var content = new ContentFixture();
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Directory, Level1)))!.AsObject();
        // The name inside the file is changed together with the file name. Otherwise the rule that
        // the two must agree would add a second error, and Assert.Single would fail.
        level["name"] = name;
        content.Write($"levels/{name}.json", level.ToJsonString());

        var errors = content.Validate();

        var error = Assert.Single(errors);
        Assert.Equal(($"levels/{name}.json", "$.name"), (error.File, error.Path));
        Assert.Contains("cannot name a save file", error.Message);
    }

    [Fact]
    public void Load_refuses_broken_content_and_names_every_problem()
    {
        using var content = new ContentFixture();
        // Two unrelated faults in one file show that loading does not stop at the first.
        content.Edit(Enemies, r => { Enemy(r, "green")["speed"] = -1; Enemy(r, "blue")["vulnerability"] = "Water"; });

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(content.Directory));

        Assert.Equal(2, e.Errors.Count);
        // The exception's message gives each problem as file, path and text, joined by colons.
        // Green is entry 0 and blue is entry 2.
        Assert.Contains("enemies.json: $.enemies[0].speed: must be a positive number (got -1)", e.Message);
        Assert.Contains("enemies.json: $.enemies[2].vulnerability: unknown damage type 'Water'", e.Message);
    }

    /// <summary>Files are read side by side; the report must still list them as a reading in order would, every time.</summary>
    [Fact]
    public void Problems_of_many_files_are_listed_in_file_order_every_time()
    {
        using var content = new ContentFixture();
        // An unclosed brace makes this file unreadable, so its error belongs to the first group.
        // The edits below are made in an order that differs from the expected one, so the report
        // cannot pass by following the order of the writes.
        content.Write("levels/act2_level1.json", "{");
        content.Edit("levels/act1_level3.json", r => Generator(r)["enemies"]![0]!["occurance"]![0]![1] = -5);
        content.Edit(Level1, r => Generator(r)["enemies"]![0]!["intervals"]![0]![1] = -1);
        content.Edit("towers.json", r => r["towers"]![0]!["levels"]![0]!["range"] = -1);
        content.Edit(Enemies, r => Enemy(r, "green")["colour"] = "#00ff00");
        content.Edit("sprites/tiles.json", r => r["sprites"]![0]!["layers"]![0]!["fill"] = "#12345");
        // What no file could hold comes first, then each file's field rules, then the checks of the content as a whole
        // (a sprite's colours among them).
        string[] expected = [Enemies, "levels/act2_level1.json", "towers.json", Level1, "levels/act1_level3.json", "sprites/tiles.json"];

        // A single run could come out in order by luck when files are read in parallel, so the
        // check is repeated.
        for (int run = 0; run < 5; run++)
        {
            // Distinct keeps the first appearance of each file, so several errors in one file do
            // not disturb the comparison.
            var files = content.Validate().Select(e => e.File).Distinct().ToArray();
            Assert.Equal(expected, files);
        }
    }

    [Fact]
    public void Malformed_json_names_the_line()
    {
        using var content = new ContentFixture();
        content.Write(Level2, "{\n  \"name\": \"act1_level2\",\n  \"lives\": 20,,\n}");

        var error = Assert.Single(content.Validate());

        Assert.Equal(Level2, error.File);
        Assert.StartsWith("malformed JSON", error.Message);
        Assert.EndsWith("(line 3)", error.Message);
    }

    [Fact]
    public void A_missing_file_is_an_error_not_a_crash()
    {
        using var content = new ContentFixture();
        File.Delete(Path.Combine(content.Directory, "sounds.json"));

        // Exactly one error is allowed: the sounds that other files name must not each be reported
        // as unknown when the whole file is absent.
        var error = Assert.Single(content.Validate());

        Assert.Equal(new ContentError("sounds.json", "$", "the file is missing"), error);
    }
}
