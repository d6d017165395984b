using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>
/// The shop's and the tower panel's shortcuts: number keys build the matching shop entry, E upgrades and S sells the
/// shown tower, Left and Right change its targeting, and the right mouse button drops the tower being carried. Nothing
/// acts while the end screen is up or the game is paused; the shop keys also wait out a scene change.
/// </summary>
public class ShopKeys : Component
{
    public GameManager? gameManager;

    public override void Tick()
    {
        var game = gameManager;
        if (game is null || !game.Exists()) return;
        if (game.endScreen?.panel is { } end && end.ActiveInHierarchy) return;
        if (game.menu is { } menu && menu.SceneObject.ActiveInHierarchy) return;
        if (DebugController.IsCapturingKeys) return;
        var towers = game.towerManager;
        if (towers is null) return;
        var input = Host.Input;

        if (towers.shopUi is { } shop && !(TransitionManager.instance?.isChangingScene ?? false))
        {
            var children = shop.Transform;
            for (int i = 0; i < children.ChildCount; i++)
            {
                var button = children.GetChild(i).SceneObject.GetComponent<TowerButton>();
                if (button is not null && button.buildKey != Key.None && input.GetKeyDown(button.buildKey)) button.Press();
            }
        }

        if (towers._popupPanel is PopupPanel panel && panel.SceneObject.ActiveSelf && panel.selectedTower.Exists())
        {
            if (input.GetKeyDown(Key.E)) panel.UpgradeButton();
            if (input.GetKeyDown(Key.S) && panel.selectedTower.Exists()) panel.SellButton();
            if (input.GetKeyDown(Key.Left) && panel.selectedTower.Exists()) panel.EnemyTargetingButton(false);
            if (input.GetKeyDown(Key.Right) && panel.selectedTower.Exists()) panel.EnemyTargetingButton(true);
        }

        if (input.GetMouseButtonDown(MouseButton.Right)) towers.CancelBuilding();
    }
}
