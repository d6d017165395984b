using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class TutorialPlayThroughTests
{
    [Fact]
    public void A_player_doing_what_each_popup_asks_goes_through_every_step_and_wins_the_tutorial()
    {
        using var player = new TutorialPlayer();
        var p = player.Bot;
        // Only the marked cell takes the first tower: a click elsewhere builds nothing.
        p.Build(new System.Numerics.Vector2(10, 3));
        p.Host.Step(3);
        Assert.Empty(p.Game.towerCells);
        Assert.False(p.Game.playButton!.Interactable);

        for (int i = 0; i < 40_000 && !p.Over; i++) p.Act();
        p.Host.Step(60);

        Assert.True(p.Game.health > 0, $"lost the tutorial at wave {p.Game.waveGenerators[0].currWave}");
        Assert.True(p.Over, $"stuck at step {p.Tutorial._commandIndex}, wave {p.Game.waveGenerators[0].currWave}");
        // Every step in turn; step 11 waits for nothing and is passed in the frame it is reached.
        Assert.Equal(Enumerable.Range(0, 11).Append(12), p.StepsReached.Select(s => s.Step));
        Assert.Equal(12, p.Tutorial._commandIndex);
        // The last text came up when the boss wave closed.
        Assert.Equal(p.Tutorial.commands[^1].description, p.Tutorial.descriptionText!.Text);
        // Every step was done through its panel, none skipped: a tower was upgraded and the wave-5 reward mounted on it.
        Assert.Empty(p.Skipped);
        Assert.Contains(p.Game.towerCells, c => c.tower._currLevelIndex >= 1 && c.tower.modules.Count == 1);
    }

    [Fact]
    public void The_shipped_tutorial_marks_a_buildable_cell_by_the_road_and_sells_its_cheapest_tower_first()
    {
        var set = GameContent.Load().Set;
        var level = set.Level(set.Campaign.Tutorial);
        var script = level.Tutorial!;
        Assert.Equal(12, script.Commands.Count);
        Assert.True(LevelGrid.IsBuildable(level.Grid, script.BuildCell[0], script.BuildCell[1]));
        var costs = level.Shop.Select(id => set.Arsenal.Towers.Towers.Single(t => t.Id == id).Levels[0].Cost).ToList();
        Assert.Equal(costs.Min(), costs[0]);
        var generators = level.Paths.SelectMany(p => p.Generators).ToList();
        Assert.All(generators, g =>
        {
            Assert.True(g.WavesCount >= 10);
            Assert.NotEmpty(g.SpecialWaves[0].Modules);
            Assert.NotNull(g.SpecialWaves[1].Boss);
        });
    }
}
