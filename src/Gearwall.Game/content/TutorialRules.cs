/*
 * Reports tutorial faults through a checker built over the caller's error list and carries on
 * after each, so one call can report several.
 */
namespace Gearwall.Game.Content;

/// <summary>Checks a level's tutorial script: its first tower's cell takes a tower, and every step has a text.</summary>
public static class TutorialRules
{
    public static void Check(string file, LevelDef level, List<ContentError> errors)
    {
        if (level.Tutorial is not { } tutorial) return;
        var check = new ContentChecker(errors, file);
        var cell = tutorial.BuildCell;
        // The count is tested first because the next branch reads cell[0] and cell[1]; a
        // one-number cell gets just the count error.
        if (cell.Count != 2)
            check.Error("$.tutorial.buildCell", $"a cell is [x, y], not {cell.Count} numbers");
        else if (!LevelGrid.IsBuildable(level.Grid, cell[0], cell[1]))
            check.Error("$.tutorial.buildCell", $"cell [{cell[0]}, {cell[1]}] is not a buildable cell ('{ContentRules.BuildableCell}') of the grid");
        if (tutorial.Commands.Count == 0) check.Error("$.tutorial.commands", "the tutorial needs at least one step");
        for (int i = 0; i < tutorial.Commands.Count; i++)
        {
            // Whitespace counts as no text; i is 0-based, so a blank second step is reported at
            // commands[1].
            if (string.IsNullOrWhiteSpace(tutorial.Commands[i].Description))
                check.Error($"$.tutorial.commands[{i}].description", "a step needs a text");
        }
    }
}
