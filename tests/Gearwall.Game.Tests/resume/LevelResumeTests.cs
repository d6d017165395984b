/*
 * Checks what a level looks like after being started from a save file, from complete records down
 * to damaged ones. A test either plays a level and saves it or writes a hand-made record built by
 * State and Record, then calls Start with the resume flag and inspects the game, towers,
 * inventory, statistics and log. The save has to be written before Start, because the file is read
 * while the scene starts. Start also replaces the manager objects, so state is read through the
 * ResumeLevel again after each one.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class LevelResumeTests
{
    /// <summary>
    /// Describes one saved tower. The defaults give a valid entry without modules at the lowest
    /// level, so a test spells out just the field it is about; the index and position are passed on
    /// unchecked so that bad ones can be written.
    /// </summary>
    private static TowerState State(int index, float[] position, int level = 0, string[]? modules = null, string targeting = "First") =>
        new() { towerIndex = index, level = level, modules = modules ?? [], position = position, targetingOption = targeting };

    /// <summary>
    /// Builds a level record by hand, bypassing the game, which allows values that play would not
    /// produce. The default health of 20 is below the full 25, so a restored value can be told from
    /// a fresh one.
    /// </summary>
    private static LevelData Record(int wave = 0, int difficulty = 1, int health = 20, int money = 150, TowerState[]? cells = null,
        string[]? inventory = null) =>
        new() { wave = wave, difficulty = difficulty, health = health, money = money, cells = cells ?? [], freeModules = inventory ?? [] };

    [Fact]
    public void A_saved_level_comes_back_with_its_towers_levels_modules_targeting_and_inventory()
    {
        using var level = new ResumeLevel().Start(resume: false);
        var a = level.Module("Oiled Gears");
        var b = level.Module("Sharpened Rounds");
        var c = level.Module("Scope");
        var first = level.Towers.BuildTowerByState(4, ResumeLevel.CellCentre(1, 0), 2);
        // Mounted against catalogue order, so a restore that sorted them would show.
        first.MountUpgrade(a);
        first.MountUpgrade(b);
        // A single change with false moves the targeting from First to Strongest, the value
        // expected after the restore. The second tower keeps First for comparison.
        first.ChangeEnemyTargeting(false);
        var second = level.Towers.BuildTowerByState(0, ResumeLevel.CellCentre(3, 11), 0);
        // This module stays unmounted, so it must come back in the inventory and not on a tower.
        level.Towers.availableModules.Add(c);
        level.Game.money = 321;
        level.Game.TakeDamage(4);
        // Taken once level and modules are in place, so that equal numbers after the restore prove
        // that both were applied again, and applied once.
        var before = (first.damage, first.range, first.rateOfFire, first.shootsMultiplier);
        level.Game.SaveData();

        // Loads the scene anew. The towers and managers from before belong to the old scene, and
        // only the saved file and the figures in before carry over.
        level.Start(resume: true);
        var game = level.Game;

        Assert.Equal(2, game.towerCells.Count);
        var (one, two) = (game.towerCells[0], game.towerCells[1]);
        // A cell is the whole-number part of a position, so the centre (1.5, 0.5) belongs to cell
        // (1, 0).
        Assert.Equal(new Vector2(1, 0), one.cellPos);
        Assert.Equal(new Vector2(3, 11), two.cellPos);
        // The cell lookup and the tower list must lead to one and the same object, or the cell
        // would be occupied by a tower the list doesn't hold.
        Assert.Same(game.CheckCellState(new Vector2(1, 0)), one.tower);
        Assert.Equal(ResumeLevel.CellCentre(1, 0), one.tower.Transform.Position);
        Assert.Same(level.Towers.towers[4], one.tower.towerTemplate);
        Assert.Same(level.Towers.towers[0], two.tower.towerTemplate);
        Assert.Equal(2, one.tower._currLevelIndex);
        Assert.Equal(0, two.tower._currLevelIndex);
        Assert.Equal(["Oiled Gears", "Sharpened Rounds"], one.tower.modules.Select(m => m.name));
        // Modules are saved by name and looked up again, so the tower must hold the very object
        // from the level's catalogue, not a copy.
        Assert.Same(level.Module("Oiled Gears"), one.tower.modules[0]);
        Assert.Empty(two.tower.modules);
        Assert.Equal(TargetSelectionOption.Strongest, one.tower.howToSelectTarget);
        Assert.Equal(TargetSelectionOption.First, two.tower.howToSelectTarget);
        Assert.Equal(before, (one.tower.damage, one.tower.range, one.tower.rateOfFire, one.tower.shootsMultiplier));
        Assert.False(one.tower.isBuilding);
        Assert.Equal(["Scope"], level.Towers.availableModules.Select(m => m.name));
        Assert.Equal(321, game.money);
        Assert.Equal("321", game.MoneyText);
        // Full health of 25 less the 4 taken before saving.
        Assert.Equal(21, game.health);
        Assert.Equal("21/25", game.HealthText);
        Assert.Equal(21, game.HealthBarValue);
        // No statistics file was written: the rebuilt towers are all that is counted.
        Assert.Equal(2, level.Stats.towersPlaced);

        // Saving the restored level writes the same record again.
        var again = new LevelData(game, level.Towers);
        // Building a record from the restored game shows that nothing was lost or reordered on the
        // way through the file.
        Assert.Equal([4, 0], again.cells.Select(t => t.towerIndex));
        Assert.Equal(["Oiled Gears", "Sharpened Rounds"], again.cells[0].modules);
        Assert.Equal("Strongest", again.cells[0].targetingOption);
        Assert.Equal(["Scope"], again.freeModules);
    }

    [Fact]
    public void A_level_saved_after_wave_index_two_shows_wave_four_and_plays_wave_index_three()
    {
        using var level = new ResumeLevel();
        // Three finished waves, indexes 0 to 2. The next index is therefore 3, which the player
        // sees counted from one as wave 4.
        level.Save(Record(wave: 3));
        level.Start(resume: true);
        var game = level.Game;
        var generator = game.waveGenerators[0];

        Assert.Equal("Wave\n4/20", game.WavesText);
        Assert.All(game.waveGenerators, g => Assert.Equal(3, g.currWave));

        game.PlayButton();
        // An entry in waves turns true when that wave is reached, so entry 3 set while 0 to 2 stay
        // false means the earlier waves were skipped, not replayed. The frame limit makes a stuck
        // level fail instead of hanging.
        Assert.True(level.Host.StepUntil(() => generator.waves[3], 20_000));
        Assert.False(generator.waves[0] || generator.waves[1] || generator.waves[2]);
    }

    /// <summary>
    /// The rows put the saved difficulty once above and once below the preference, so taking the
    /// higher or the lower of the two would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(3, 1, 1)]
    public void The_difficulty_in_the_file_wins_over_the_preference(int preference, int saved, int expected)
    {
        using var level = new ResumeLevel();
        level.Save(Record(difficulty: saved));
        level.Start(resume: true, difficulty: preference);

        Assert.Equal(expected, level.Game.difficulty);
        // Generators of the chosen difficulty remain, in their listed order; those of the others
        // must be destroyed, or their waves could run as well.
        var kept = level.Game.wavesDifficulty.Where(w => w.difficulty == expected).Select(w => w.generator).ToList();
        Assert.Equal(kept, level.Game.waveGenerators);
        Assert.All(level.Game.wavesDifficulty.Where(w => w.difficulty != expected), w => Assert.False(w.generator.Exists()));
    }

    [Fact]
    public void Without_the_resume_flag_the_file_is_ignored()
    {
        using var level = new ResumeLevel();
        // The wave, difficulty, money and towers all differ from a fresh start at difficulty 2, so
        // a leak from the file would show in one of the checks below.
        level.Save(Record(wave: 5, difficulty: 3, money: 1, cells: [State(0, [0.5f, 0.5f, 0f])]));
        level.Start(resume: false, difficulty: 2);

        Assert.Equal(2, level.Game.difficulty);
        Assert.Equal(0, level.Game.waveGenerators[0].currWave);
        Assert.Empty(level.Game.towerCells);
        Assert.Equal(300, level.Game.money);
    }

    [Fact]
    public void Resuming_with_no_level_file_starts_fresh_and_still_takes_over_the_statistics()
    {
        using var level = new ResumeLevel();
        level.Save(new StatisticsData { enemiesDestroyed = 12, towersPlaced = 3, moneyEarned = 250, wavesCompleted = 4, looses = 1 },
            StatisticsManager.FileName);
        level.Start(resume: true, difficulty: 2);

        Assert.Equal(2, level.Game.difficulty);
        Assert.Equal(0, level.Game.waveGenerators[0].currWave);
        Assert.Equal("Wave\n1/20", level.Game.WavesText);
        Assert.Equal((25, 300), (level.Game.health, level.Game.money));
        Assert.Empty(level.Game.towerCells);
        var s = level.Stats;
        // The statistics have a file of their own and load even when the level file is missing.
        Assert.Equal((12, 3, 250, 4, 1), (s.enemiesDestroyed, s.towersPlaced, s.moneyEarned, s.wavesCompleted, s.looses));
    }

    [Fact]
    public void Loaded_statistics_replace_the_count_of_rebuilt_towers()
    {
        using var level = new ResumeLevel();
        level.Save(Record(cells: [State(0, [0.5f, 0.5f, 0f]), State(1, [1.5f, 0.5f, 0f])]));
        level.Save(new StatisticsData { towersPlaced = 7 }, StatisticsManager.FileName);
        level.Start(resume: true);

        Assert.Equal(2, level.Game.towerCells.Count);
        // Rebuilding two towers counts 2 by itself. The loaded 7 must replace that count; adding
        // them would give 9 and inflate the total with every resume.
        Assert.Equal(7, level.Stats.towersPlaced);
    }

    [Fact]
    public void Damaged_tower_entries_are_left_out_and_logged_and_the_rest_is_restored()
    {
        using var level = new ResumeLevel();
        // Eight entries: the second and third have an unknown kind, the next three a position with
        // two numbers, a NaN or four numbers, and the seventh falls in an occupied cell. The last
        // has a bad level, module and targeting but a usable kind and place, so it is repaired and
        // kept.
        level.Save(Record(wave: 2, money: 77, inventory: ["Scope", "Gone Module"], cells:
        [
            State(0, [0.5f, 0.5f, 0f], modules: ["Long Barrel"]),
            State(99, [1.5f, 0.5f, 0f]),
            State(-1, [2.5f, 0.5f, 0f]),
            State(0, [3.5f, 0.5f]),
            State(0, [4.5f, float.NaN, 0f]),
            State(0, [5.5f, 0.5f, 0f, 1f]),
            // Same cell as the first tower.
            State(1, [0.7f, 0.2f, 0f]),
            State(1, [6.5f, 0.5f, 0f], level: 9, modules: ["Gone Module", "Scope"], targeting: "Sideways"),
        ]));
        level.Start(resume: true);
        var game = level.Game;

        // Just the first and last entries survive. Position (0.7, 0.2) also falls in cell (0, 0),
        // so the seventh gives way to the first.
        Assert.Equal([new Vector2(0, 0), new Vector2(6, 0)], game.towerCells.Select(c => c.cellPos));
        var kept = game.towerCells[1].tower;
        // Level index 9 falls back to 2, and the known module is still mounted although the one
        // before it is not found.
        Assert.Equal(2, kept._currLevelIndex);
        Assert.Equal(["Scope"], kept.modules.Select(m => m.name));
        // An unknown targeting name falls back to First instead of costing the player the tower.
        Assert.Equal(TargetSelectionOption.First, kept.howToSelectTarget);
        Assert.Equal(["Scope"], level.Towers.availableModules.Select(m => m.name));
        Assert.Equal((77, 2), (game.money, game.waveGenerators[0].currWave));

        var warnings = level.Warnings();
        // Log messages number towers from one, so index 1 in the list is "Saved tower 2".
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 2: kind index 99 is not in this level's 12 tower kinds"));
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 3: kind index -1"));
        // Too few numbers, a NaN and too many numbers share a single message, so the three are
        // compared in full.
        foreach (int entry in new[] { 4, 5, 6 })
            Assert.Contains($"Saved tower {entry}: its position is not three finite numbers; left out", warnings);
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 7: cell (0, 0) already holds"));
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 8: level index 9 is not a level of"));
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 8: module 'Gone Module'"));
        Assert.Contains(warnings, w => w.StartsWith("Saved tower 8: targeting 'Sideways' is not an option"));
        Assert.Contains(warnings, w => w.StartsWith("Saved inventory module 'Gone Module'"));
    }

    [Fact]
    public void A_level_file_holding_another_record_starts_the_level_fresh()
    {
        using var level = new ResumeLevel();
        // Saved without a file name, so the statistics record lands in the level's own file. It
        // loads, but as the wrong type, and must count as no save.
        level.Save(new StatisticsData { towersPlaced = 2 });
        level.Start(resume: true, difficulty: 3);

        Assert.Equal(3, level.Game.difficulty);
        Assert.Equal(0, level.Game.waveGenerators[0].currWave);
        Assert.Empty(level.Game.towerCells);
    }

    [Fact]
    public void Saved_lives_of_zero_lose_the_resumed_level_at_once()
    {
        using var level = new ResumeLevel();
        // A health below zero has to come out as 0, in the number, the text and the bar alike.
        level.Save(Record(health: -3));
        level.Start(resume: true);

        Assert.Equal(0, level.Game.health);
        Assert.Equal("0/25", level.Game.HealthText);
        Assert.Equal(0, level.Game.HealthBarValue);
    }

    [Fact]
    public void Modules_a_tower_cannot_carry_are_left_out_the_rest_is_restored_and_the_old_file_is_kept_once()
    {
        using var level = new ResumeLevel();
        // Each tower tries a different rule: module kind, mutual exclusion, slot count, and a
        // valid fit as control. The modules of a tower are tried in saved order, so the earlier of
        // two rivals wins.
        var saved = Record(wave: 6, money: 444, health: 17, cells:
        [
            // A gun's modules under the index of the Neon Cutter (a reordered tower list or an edited file).
            State(7, [0.5f, 0.5f, 0f], level: 2, modules: ["Central Vision", "Cluster Rockets", "Beam Splitter"]),
            // The second is shut out by the first.
            State(0, [1.5f, 0.5f, 0f], level: 2, modules: ["Needle Rounds", "Quantum Rounds"]),
            // One slot at level index 0.
            State(0, [2.5f, 0.5f, 0f], modules: ["Scope", "Long Barrel"]),
            State(1, [3.5f, 0.5f, 0f], modules: ["Scope"]),
        ]);
        level.Save(saved);
        level.Start(resume: true);
        var game = level.Game;

        // A refused module costs the tower nothing else: all four are standing, and the third
        // keeps Scope in its one slot.
        Assert.Equal(4, game.towerCells.Count);
        Assert.Equal(["Beam Splitter"], game.towerCells[0].tower.modules.Select(m => m.name));
        Assert.Equal(["Needle Rounds"], game.towerCells[1].tower.modules.Select(m => m.name));
        Assert.Equal(["Scope"], game.towerCells[2].tower.modules.Select(m => m.name));
        Assert.Equal(["Scope"], game.towerCells[3].tower.modules.Select(m => m.name));
        Assert.Equal((444, 17, 6), (game.money, game.health, game.waveGenerators[0].currWave));
        // Leaving modules out is an expected outcome and is logged as a warning; an error would
        // mean the restore itself had failed.
        Assert.DoesNotContain(level.Host.Log.Entries, e => e.Level == LogLevel.Error);
        var warnings = level.Warnings();
        Assert.Contains("Saved tower 1 ('Neon Cutter'): module 'Central Vision' does not fit this kind of tower; left out", warnings);
        Assert.Contains("Saved tower 1 ('Neon Cutter'): module 'Cluster Rockets' does not fit this kind of tower; left out", warnings);
        Assert.Contains("Saved tower 2 ('Gun Turret'): module 'Quantum Rounds' is shut out by 'Needle Rounds'; left out", warnings);
        Assert.Contains("Saved tower 3 ('Gun Turret'): module 'Long Barrel' finds all 1 module slots taken; left out", warnings);

        game.SaveData();
        // The backup must hold the three modules as first saved, while the level file now has just
        // the one that fitted. Without it this save would have wiped out the other two.
        var backup = Assert.IsType<LevelData>(SaveSystem.LoadData(ResumeLevel.Level + ".def.bak"));
        Assert.Equal(["Central Vision", "Cluster Rockets", "Beam Splitter"], backup.cells[0].modules);
        Assert.Contains(level.Warnings(), w => w.Contains("is kept as 'act1_level1.def.bak'"));
        var current = Assert.IsType<LevelData>(SaveSystem.LoadData(ResumeLevel.Level));
        Assert.Equal(["Beam Splitter"], current.cells[0].modules);

        // Later saves overwrite the file alone: the backup still holds what the player had.
        level.Game.money = 1;
        game.SaveData();
        backup = Assert.IsType<LevelData>(SaveSystem.LoadData(ResumeLevel.Level + ".def.bak"));
        // The money is 1 in the latest save, so 444 shows the backup was not written a second
        // time.
        Assert.Equal(444, backup.money);
    }

    [Fact]
    public void A_save_restored_in_full_keeps_no_backup()
    {
        using var level = new ResumeLevel();
        level.Save(Record(cells: [State(0, [0.5f, 0.5f, 0f], modules: ["Scope"])]));
        level.Start(resume: true);
        level.Game.SaveData();

        // LoadData gives null for a file that doesn't exist. Scope fits a gun's single slot, so
        // nothing was left out and there is nothing to preserve.
        Assert.Null(SaveSystem.LoadData(ResumeLevel.Level + ".def.bak"));
        Assert.Empty(level.Warnings());
    }
}
