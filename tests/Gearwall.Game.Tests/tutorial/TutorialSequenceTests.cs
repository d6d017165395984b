/*
 * Checks which objective text a TutorialSequence shows after its first frame, and that its tower
 * check follows the game's cell list.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class TutorialSequenceTests
{
    /// <summary>
    /// The index counts from zero, so 1 is the second objective. With two objectives, 5 must clear
    /// the label and not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "second")]
    [InlineData(5, "")]
    public void It_shows_the_objective_it_starts_at_and_an_index_past_the_list_shows_nothing(int index, string shown)
    {
        using var w = new WaveLevel();
        var obj = w.Host.CreateObject("Sequence");
        var label = obj.AddComponent<Label>();
        var sequence = obj.AddComponent<TutorialSequence>();
        sequence.objectiveText = label;
        sequence.objectives = [new Objective { description = "first" }, new Objective { description = "second" }];
        sequence.currObjectiveIndex = index;
        w.Step();
        Assert.Equal(shown, label.Text);

        // False with no towers, true once one is listed.
        Assert.False(sequence.CheckTowersCount());
        w.Game.towerCells.Add(new TowerCell(Vector2.Zero, w.Host.CreateObject("Tower").AddComponent<Tower>()));
        Assert.True(sequence.CheckTowersCount());
    }
}
