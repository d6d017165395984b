using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>One objective text with the hooks a designer binds to it.</summary>
public struct Objective
{
    public string name;
    public string description;
    /// <summary>Listeners told whether the objective's condition holds.</summary>
    public List<Action<bool>> condition;
    /// <summary>Listeners run when the objective is done.</summary>
    public List<Action> onComplete;
}

/// <summary>
/// Shows one objective text. Nothing in the game moves it on to the next objective; it only puts up the current one
/// and answers whether a tower stands yet.
/// </summary>
public class TutorialSequence : Component
{
    public Label? objectiveText;
    public Objective[] objectives = [];
    public Objective currObjective;
    public int currObjectiveIndex;
    public GameManager? gameManager;

    public override void OnBegin()
    {
        gameManager = GameManager.instance;
        // An empty list or an index past it has nothing to show, rather than stopping the level's set-up.
        if (currObjectiveIndex >= 0 && currObjectiveIndex < objectives.Length) SetObjective(objectives[currObjectiveIndex]);
    }

    public void SetObjective(Objective objective)
    {
        currObjective = objective;
        if (objectiveText is not null) objectiveText.Text = objective.description;
    }

    public bool CheckTowersCount() => gameManager is { towerCells.Count: > 0 };
}
