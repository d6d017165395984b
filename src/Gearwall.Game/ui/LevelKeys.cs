using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>The level's keyboard shortcuts for waves and pause: Space plays, Up switches the speed, Escape cancels a
/// placement or a selection, else pauses or resumes. Nothing acts while the end screen is up.</summary>
public class LevelKeys : Component
{
    public GameManager? gameManager;

    public override void Tick()
    {
        var game = gameManager;
        if (game is null || !game.Exists()) return;
        if (game.endScreen?.panel is { } end && end.ActiveInHierarchy) return;
        if (DebugController.IsCapturingKeys) return;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Up)) game.SpeedButton();
        if (input.GetKeyDown(Key.Space)) game.PlayButton();
        if (input.GetKeyDown(Key.Escape) && !(TransitionManager.instance?.isChangingScene ?? false))
        {
            var towers = game.towerManager;
            if (towers is not null && (towers.isBuilding || PanelShown(towers)))
            {
                towers.isBuilding = false;
                towers.DeselectTarget();
            }
            else
            {
                game.PauseGame();
            }
        }
    }

    /// <summary>The tower panel's object is up (a level without one counts a selected tower instead).</summary>
    private static bool PanelShown(TowerManager towers) =>
        towers._popupPanel is Component panel ? panel.SceneObject.ActiveInHierarchy : towers._currSelectedTower.Exists();
}
