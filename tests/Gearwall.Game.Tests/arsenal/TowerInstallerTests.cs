/*
 * Loads real level scenes and checks that what they wire together works in play: the shop, the
 * module catalogue, effects, sprites, wave rewards and bosses. The tests register the scenes on a
 * fresh seeded host, load a level and step once before reading GameManager.instance, through which
 * they reach the other managers. Game content is loaded once per test class and shared by its
 * cases, so a change one case makes to it would be seen by the next.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class TowerInstallerTests
{
    /// <summary>
    /// Loaded on first use. If loading throws, Lazy keeps the exception and later cases fail with
    /// the same one.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Theory]
    [InlineData("act1_level1")]
    [InlineData("act1_level2")]
    public void Every_level_scene_gets_the_whole_shop_and_module_catalogue(string level)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow(level);
        host.Step();
        var game = GameManager.instance!;
        var towers = game.towerManager!;
        var arsenal = Content.Value.Arsenal;

        Assert.Same(game.GetComponent<TowerManager>(), towers);
        Assert.Equal(arsenal.towers, towers.towers);
        Assert.Equal(arsenal.modules, towers.modulesOrder);
        Assert.Equal(arsenal.modules.Length, towers.sortingOrder.Count);
        Assert.Empty(towers.availableModules);
        Assert.Same(towers, game.moduleSelectionPanel!.towerManager);
        Assert.NotNull(game.pulseEffect);
        Assert.NotNull(game.swarmEffect);
        Assert.NotNull(game.replicateEffect);
        Assert.NotNull(game.fireEffect);
        foreach (var kind in towers.towers)
        {
            foreach (var l in kind.levels)
            {
                Assert.True(host.Sprites.Contains(l.sprite!), l.sprite);
                // A barrel picture is optional, but one that is named must exist; the level's main
                // sprite is required.
                if (l.barrel is { } barrel) Assert.True(host.Sprites.Contains(barrel), barrel);
            }
        }
        foreach (var m in towers.modulesOrder) Assert.True(host.Sprites.Contains(m.icon!), m.icon);
    }

    [Fact]
    public void Every_kind_of_the_shop_builds_fires_and_takes_a_fitting_module_in_a_level()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow("act1_level1");
        host.Step();
        var game = GameManager.instance!;
        var towers = game.towerManager!;
        // Buildable cells beside the first stretch of the path, one per kind.
        var cells = new List<(int X, int Y)>();
        var rows = Content.Value.Set.Level("act1_level1").Grid;
        // Scans row by row from y = 0, and both loops stop once there is one cell per kind. A
        // level with fewer buildable cells would make the indexing below throw.
        for (int y = 0; y < LevelGrid.Height(rows) && cells.Count < towers.towers.Length; y++)
            for (int x = 0; x < LevelGrid.Width(rows) && cells.Count < towers.towers.Length; x++)
                if (LevelGrid.IsBuildable(rows, x, y)) cells.Add((x, y));
        for (int i = 0; i < towers.towers.Length; i++)
        {
            // Adding 0.5 turns a cell index into the cell's centre, so cell (3, 2) is built at
            // (3.5, 2.5).
            var tower = towers.BuildTowerByState(i, new System.Numerics.Vector3(cells[i].X + 0.5f, cells[i].Y + 0.5f, 0f), 2);
            // First throws when no module fits, so a kind without a fitting module fails the test
            // here.
            var fits = towers.modulesOrder.First(m => m.Fits(towers.towers[i]));
            tower.MountUpgrade(fits);
        }
        // Play starts only after the towers stand and carry their modules, so the 20 seconds run
        // with the full set in place.
        game.PlayButton();
        host.StepSeconds(20f);

        Assert.Equal(towers.towers.Length, game.towerCells.Count);
        Assert.True(game.statsManager!.enemiesDestroyed > 0);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

public class RewardWaveTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Theory]
    [InlineData("act1_level1", 1)]
    [InlineData("act1_level1", 3)]
    [InlineData("act1_level2", 2)]
    public void Waves_five_ten_and_fifteen_offer_modules_of_the_level_catalogue_and_ten_and_twenty_bring_bosses(string level, int difficulty)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        // Must be written before the level loads, so that the game manager comes up with this
        // difficulty; the assertion on game.difficulty confirms it did.
        host.Platform.Prefs.SetInt(PreferenceKeys.Difficulty, difficulty);
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow(level);
        host.Step();
        var game = GameManager.instance!;
        var catalogue = game.towerManager!.modulesOrder;

        var first = game.waveGenerators[0];
        Assert.Equal(difficulty, game.difficulty);
        // Special waves come every fifth wave, so index k stands for wave 5 * (k + 1): 0, 1 and 2
        // are waves 5, 10 and 15. By the same count the boss checks at indices 1 and 3 are waves
        // 10 and 20.
        for (int k = 0; k < 3; k++)
        {
            var offer = first.specialWaves[k].modules;
            // An offer must hold at least as many modules as the selection panel shows.
            Assert.True(offer.Length >= ModuleSelectionPanel.Choices, $"wave {5 * (k + 1)} offers {offer.Length}");
            // The very objects of the catalogue: fits, exclusions and saves all go by them.
            foreach (var m in offer) Assert.Contains(catalogue, c => ReferenceEquals(c, m));
        }
        Assert.NotNull(first.specialWaves[1].boss);
        Assert.NotNull(first.specialWaves[3].boss);
    }
}
