using System.Globalization;
using System.Text;
using Gearwall.Engine;

namespace Gearwall.Game.Level;

/// <summary>The panel shown when a level ends, with its result, the statistics and the difficulty played, the way on
/// to the next level after a victory, back to the level selection, or to try again.</summary>
public class EndScreen : Component
{
    public SceneObject? panel;
    /// <summary>Shown only after a victory.</summary>
    public SceneObject? nextLevelButton;
    /// <summary>Text opening the description after a victory.</summary>
    public string victoryDescription = "";
    /// <summary>Text opening the description after a defeat.</summary>
    public string defeatDescription = "";

    /// <summary>"VICTORY" or "DEFEAT".</summary>
    public Label? title;
    /// <summary>The result description with the statistics and the difficulty played.</summary>
    public Label? description;
    /// <summary>The towers that did most, under the description.</summary>
    public Label? bestTowers;
    /// <summary>Towers the list names at most.</summary>
    public const int BestTowersShown = 3;

    public static string DifficultyWord(int difficulty) => difficulty switch
    {
        1 => "Easy",
        2 => "Medium",
        3 => "Hard",
        _ => "",
    };

    /// <summary>Shows the result. Called again every frame while a won level stays won; each call rebuilds the same texts.</summary>
    public virtual void Setup(bool victory)
    {
        var game = GameManager.instance;
        string word = DifficultyWord(game?.difficulty ?? 0);
        panel?.SetActive(true);
        if (title is not null) title.Text = victory ? "VICTORY" : "DEFEAT";
        if (description is not null)
            description.Text = (victory ? victoryDescription : defeatDescription) + "\n" + StatisticsText(game) + "\n\nOn " + word + " difficulty";
        nextLevelButton?.SetActive(victory);
        // Nothing fights once the level is over, so the list is made once, not on every call.
        if (bestTowers is not null && bestTowers.Text.Length == 0) bestTowers.Text = BestTowersText(game?.playStats, BestTowersShown);
    }

    /// <summary>"Best towers" and a line per tower still standing, by damage dealt over the level, most first; nothing
    /// when no tower did any damage.</summary>
    public static string BestTowersText(PlayStats? stats, int count)
    {
        if (stats is null) return "";
        var sb = new StringBuilder();
        int rank = 0;
        foreach (var (tower, tally) in stats.BestTowers(count))
        {
            if (tally.damage <= 0f) continue;
            sb.Append(rank == 0 ? "Best towers" : "").Append('\n');
            rank++;
            sb.Append(rank.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(tower.towerTemplate?.name ?? tower.Name)
                .Append(" (level ").Append((tower._currLevelIndex + 1).ToString(CultureInfo.InvariantCulture)).Append(")  ")
                .Append(MathF.Round(tally.damage).ToString("N0", CultureInfo.InvariantCulture)).Append(" damage · ")
                .Append(tally.kills.ToString(CultureInfo.InvariantCulture)).Append(tally.kills == 1 ? " kill" : " kills");
        }
        return sb.ToString();
    }

    /// <summary>Back to the level selection.</summary>
    public void Menu() => TransitionManager.instance?.ChangeScene(TransitionManager.LevelSelectScene);

    /// <summary>On to the level that follows the one just won.</summary>
    public void NextLevel() => TransitionManager.instance?.NextLevel();

    private static string StatisticsText(GameManager? game) => game?.statsManager?.DisplayStats() ?? "";
}
