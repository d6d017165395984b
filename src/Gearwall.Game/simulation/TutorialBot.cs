using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Simulation;

/// <summary>
/// Plays the shipped tutorial as a newcomer would, one click at a time through the host's input: it does what the
/// popup asks (the shop button and the marked cell, Play, a click on its tower, Upgrade, a reward, the inventory, the
/// encyclopedia), builds and upgrades along the road when it has money to spare, and presses the popup's skip button
/// only where the level lacks the panel a step asks for.
/// </summary>
public sealed class TutorialBot
{
    /// <summary>Cells beside the road, best first; the marked cell leads.</summary>
    private static readonly Vector2[] Spots =
    [
        new(6, 4), new(10, 3), new(8, 3), new(4, 5), new(12, 5), new(10, 5), new(6, 6), new(12, 3), new(7, 3), new(9, 3), new(4, 3),
        new(10, 4), new(12, 4), new(6, 3),
    ];

    public GameHost Host { get; }
    public GameManager Game { get; }
    public TowerManager Towers { get; }
    public PopupPanel Panel { get; }
    public TutorialManager Tutorial { get; }
    public Button Skip { get; }
    public readonly List<(int Step, long Frame)> StepsReached = [];
    public readonly List<int> Skipped = [];
    private int _lastStep = -1;

    /// <summary>Takes over the tutorial level running on <paramref name="host"/>, its first frame already run.</summary>
    public TutorialBot(GameHost host)
    {
        Host = host;
        Game = GameManager.instance ?? throw new InvalidOperationException("the tutorial player needs a level scene");
        Towers = Game.towerManager ?? throw new InvalidOperationException("the level has no tower placement");
        Panel = (PopupPanel)Towers._popupPanel!;
        Tutorial = Host.ActiveScene.FindFirst<TutorialManager>() ?? throw new InvalidOperationException($"level '{Host.ActiveScene.Name}' has no tutorial");
        var buttons = new List<Button>();
        Host.ActiveScene.FindAll(buttons, includeInactive: true);
        Skip = buttons.Single(b => b.SceneObject.Name == "TutorialNext");
    }

    public bool Over => Game.health <= 0 || Game.waveGenerators.All(g => g.hasEnded);

    /// <summary>Acts once on the current step, then lets a few frames pass.</summary>
    public void Act()
    {
        int step = Tutorial._commandIndex;
        if (step != _lastStep)
        {
            StepsReached.Add((step, Host.Time.FrameCount));
            _lastStep = step;
        }
        switch (step)
        {
            case 0: Build(Spots[0]); break;
            case 1: Play(); break;
            case 2: ClickCell(Game.towerCells[0].cellPos); break;
            case 3:
                if (!Panel.SceneObject.ActiveSelf) ClickCell(Game.towerCells[0].cellPos);
                Click(Panel.upgradeButton!);
                break;
            case 5: TakeReward(); break;
            case 6 when Tutorial.modulesPopup is null: SkipStep(); break;
            case 6: OpenInventory(); break;
            case 7 when Tutorial.modulesPopup is null: SkipStep(); break;
            case 7: MountFromInventory(); break;
            case 8 when Tutorial.towerInfo is null: SkipStep(); break;
            case 8: Click(FirstShopButton(), MouseButton.Right); break;
            default:
                CloseEncyclopedia();
                // The pause menu fades out for a moment after the page closes and takes every click until it has
                // gone: a click meant for the field would land on whatever menu row lies over that cell.
                if (Game.menu is { } menu && menu.SceneObject.ActiveInHierarchy) break;
                TakeReward();
                Strengthen();
                Play();
                break;
        }
        Host.Step(3);
    }

    private void SkipStep()
    {
        Skipped.Add(Tutorial._commandIndex);
        // The popup shows its button half a second after the step began.
        if (!Skip.SceneObject.ActiveInHierarchy) return;
        Click(Skip);
    }

    /// <summary>Selects the first tower and clicks its first free module slot.</summary>
    private void OpenInventory()
    {
        var tower = Game.towerCells[0].tower;
        if (!Panel.SceneObject.ActiveSelf || Panel.selectedTower != tower)
        {
            ClickCell(Game.towerCells[0].cellPos);
            Host.Step(10);
        }
        int free = tower.modules.Count;
        if (free < Panel.moduleSlots.Count && Panel.moduleSlots[free].SceneObject.ActiveInHierarchy) Click(Panel.moduleSlots[free]);
    }

    private void MountFromInventory()
    {
        if (Panel.modulesPopup is not { } popup || !popup.SceneObject.ActiveInHierarchy)
        {
            OpenInventory();
            return;
        }
        var entry = popup.buttonList.FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && !b.disabled && b.module is not null);
        if (entry is not null) Click(entry);
    }

    /// <summary>The encyclopedia pauses the game; its close button lets it run on.</summary>
    private void CloseEncyclopedia()
    {
        if (Game.towerInfoPanel is not { } page || !page.ActiveInHierarchy) return;
        var buttons = new List<Button>();
        page.GetComponentsInChildren(buttons);
        var close = buttons.FirstOrDefault(b => b.SceneObject.Name == "Close");
        if (close is not null) Click(close);
    }

    private void Play()
    {
        if (Game.playButton is not { Interactable: true } play) return;
        if (!Game.waveGenerators.All(g => g.CanStartWave())) return;
        Click(play);
    }

    private void TakeReward()
    {
        if (Game.moduleSelectionPanel is not { IsChoicePending: true } panel) return;
        // A module the first shop kind takes, so the inventory step has something to mount on the first tower.
        var kind = FirstShopButton().towerTemplate!;
        var shown = panel.buttons.Where(b => b.SceneObject.ActiveInHierarchy && b.module is not null).ToList();
        var choice = shown.FirstOrDefault(b => b.module!.Fits(kind)) ?? shown.FirstOrDefault();
        if (choice is not null) Click(choice);
    }

    /// <summary>Builds on the next free spot, else upgrades the cheapest tower, keeping nothing back.</summary>
    private void Strengthen()
    {
        var shopButton = FirstShopButton();
        int price = shopButton.towerTemplate!.levels[0].cost;
        var free = Spots.FirstOrDefault(s => Game.CheckCellState(s) is null, new Vector2(-1, -1));
        if (free.X >= 0 && Game.money >= price && Game.towerCells.Count < 6)
        {
            Build(free);
            return;
        }
        var cheapest = Game.towerCells.Select(c => c.tower).Where(t => t.Exists() && t.ReturnUpgradeCost() > 0)
            .OrderBy(t => t.ReturnUpgradeCost()).FirstOrDefault();
        if (cheapest is not null && Game.money >= cheapest.ReturnUpgradeCost())
        {
            ClickCell(Game.towerCells.First(c => c.tower == cheapest).cellPos);
            if (Panel.SceneObject.ActiveSelf && Panel.selectedTower == cheapest) Click(Panel.upgradeButton!);
        }
        else if (free.X >= 0 && Game.money >= price) Build(free);
    }

    private TowerButton FirstShopButton() => Towers.shopUi!.Transform.GetChild(0).SceneObject.GetComponent<TowerButton>()!;

    public void Build(Vector2 cell)
    {
        Click(FirstShopButton());
        Host.Step();
        ClickCell(cell);
    }

    public void Click(Component widget, MouseButton button = MouseButton.Left)
    {
        Host.InputDriver.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center, button);
        Host.Step(2);
    }

    public void ClickCell(Vector2 cell)
    {
        Host.InputDriver.Click(Host.MainCamera!.WorldToScreenPoint(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f)));
        Host.Step(2);
    }
}
