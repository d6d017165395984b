using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// The panel of the selected tower: its name and level, its targeting option, what the next upgrade gives (or its
/// stats at the top level), the upgrade with its price and the sale with its value. It slides in from the side on
/// selection and out again on deselection; both slides run in real time so a paused game still sees them.
/// </summary>
public class PopupPanel : Component, ITowerPanel
{
    public const float SlideSeconds = 0.1f;
    public const string MaxUpgradeText = "MAX UPGRADE";

    public Label? towerName;
    public Button? upgradeButton;
    public Button? sellButton;
    public Label? upgradeCostText;
    public Label? sellCost;
    public Label? upgradesDiffText;
    /// <summary>Steps the targeting option on: left click to the next one, right click back.</summary>
    public Button? targetingButton;
    public Label? currentTargetingOption;
    public SceneObject? targetingPanel;
    public TowerManager? _towerManager;
    public Tower? selectedTower;
    /// <summary>x = the panel's anchored x when shown.</summary>
    public Vector3 from;
    /// <summary>x = the panel's anchored x when hidden.</summary>
    public Vector3 to;
    public RectTransform? rect;

    private bool _hiding;
    private int _shownMoney = int.MinValue;

    private GameManager? Game => GameManager.instance;

    public void PopulateInfo(Tower tower)
    {
        _towerManager ??= Game?.GetComponent<TowerManager>();
        selectedTower = tower;
        var kind = tower.towerTemplate!;
        if (currentTargetingOption is not null) currentTargetingOption.Text = TargetingText(kind, tower.howToSelectTarget);
        if (sellCost is not null) sellCost.Text = "+" + tower.ReturnSellCost().ToString(CultureInfo.InvariantCulture);
        if (towerName is not null) towerName.Text = tower.SceneObject.Name;
        targetingPanel?.SetActive(kind.isTargeting);
        int cost = tower.ReturnUpgradeCost();
        if (cost != 0)
        {
            if (upgradeCostText is not null) upgradeCostText.Text = "Cost: " + cost.ToString(CultureInfo.InvariantCulture);
            if (upgradesDiffText is not null) upgradesDiffText.Text = tower.DisplayUpgradeStats();
        }
        else
        {
            if (upgradeCostText is not null) upgradeCostText.Text = MaxUpgradeText;
            if (upgradesDiffText is not null) upgradesDiffText.Text = tower.DisplayStats();
        }
        RefreshUpgradeButton();
    }

    /// <summary>The option's name; the spinning cutter only turns one way or the other.</summary>
    public static string TargetingText(TowerTemplate kind, TargetSelectionOption option)
    {
        if (kind.name == VariantTowerCatalogue.NeonCutter) return option == TargetSelectionOption.First ? "Right" : "Left";
        return option switch
        {
            TargetSelectionOption.First => "First",
            TargetSelectionOption.Last => "Last",
            TargetSelectionOption.Strongest => "Strongest",
            _ => option.ToString(),
        };
    }

    /// <summary>The upgrade can be pressed only below the top level and with the money for it.</summary>
    private void RefreshUpgradeButton()
    {
        int money = Game?.money ?? 0;
        _shownMoney = money;
        if (upgradeButton is null || !selectedTower.Exists()) return;
        int cost = selectedTower!.ReturnUpgradeCost();
        upgradeButton.Interactable = cost != 0 && money >= cost;
    }

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        _hiding = false;
        Slide(from.X);
    }

    public void HidePanel()
    {
        if (!SceneObject.ActiveSelf) return;
        _hiding = true;
        Slide(to.X).OnComplete(Hide);
    }

    public void Hide()
    {
        _hiding = false;
        SceneObject.SetActive(false);
    }

    private Tween Slide(float x)
    {
        var target = rect ?? GetComponent<RectTransform>()!;
        Host.Tweens.Cancel(target);
        return Host.Tweens.MoveAnchoredX(target, x, SlideSeconds).SetEase(Ease.InCubic).SetRealTime();
    }

    public void UpgradeButton()
    {
        if (!selectedTower.Exists()) return;
        GameManager.instance?.commandLog?.NoteAt(CommandLog.Upgrade, selectedTower!);
        selectedTower!.UpgradeTower();
        PopulateInfo(selectedTower);
    }

    /// <summary>Modules come off into the inventory first, so selling never loses them.</summary>
    public void SellButton()
    {
        if (!selectedTower.Exists()) return;
        var tower = selectedTower!;
        for (int i = tower.modules.Count - 1; i >= 0; i--)
        {
            var module = tower.modules[i];
            tower.DemountUpgrade(module);
            _towerManager?.availableModules.Add(module);
        }
        GameManager.instance?.commandLog?.NoteAt(CommandLog.Sell, tower);
        tower.SellTower();
        _hiding = false;
        SceneObject.SetActive(false);
    }

    public void EnemyTargetingButton(bool next)
    {
        if (!selectedTower.Exists()) return;
        GameManager.instance?.commandLog?.NoteAt(CommandLog.Target, selectedTower!, next ? "next" : "previous");
        selectedTower!.ChangeEnemyTargeting(next);
        selectedTower.ResetTarget();
        PopulateInfo(selectedTower);
    }

    public override void Tick()
    {
        var target = rect;
        // Another panel's animation may reset every tween mid-slide; finish what this panel was doing.
        if (target is not null && !Host.Tweens.IsTweening(target))
        {
            if (_hiding)
            {
                Hide();
                return;
            }
            if (target.AnchoredPosition.X != from.X) target.AnchoredPosition = target.AnchoredPosition with { X = from.X };
        }
        if (!selectedTower.Exists())
        {
            if (!_hiding) HidePanel();
            return;
        }
        if ((Game?.money ?? 0) != _shownMoney) RefreshUpgradeButton();
    }
}
