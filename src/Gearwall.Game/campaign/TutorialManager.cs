using System.Collections;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Campaign;

/// <summary>
/// Walks the player through the tutorial level in twelve steps: each shows its popup text and waits for the player to
/// do something (build, play, select, upgrade, take and mount a reward, open the encyclopedia, reach a wave), locking
/// the Play, sell and shop buttons and the build grid until the step allows them. It only watches the game; the rules
/// of play stay the same.
/// </summary>
public class TutorialManager : Component
{
    /// <summary>Seconds of game time the popup stays hidden before a new text shows.</summary>
    public const float PopupDelay = 0.5f;
    /// <summary>Seconds of game time the last step's text stays up.</summary>
    public const float HideAfter = 20f;
    /// <summary>The step that is passed at once and ends the script.</summary>
    public const int LastStep = 11;

    public Command[] commands = [];
    public SceneObject? tutorialPanel;
    public Label? descriptionText;
    public Button? sellButton;
    public Button? playButton;
    /// <summary>The shop button the first tower is built from; the first of <see cref="towersShop"/> when not set.</summary>
    public Button? towerButton;
    public SceneObject? towerInfo;
    public SceneObject? modulesPopup;
    public Transform? towersShop;
    public GameManager? gameManager;
    public PopupPanel? popupPanel;
    /// <summary>The level's generator 0 of the chosen difficulty when not set.</summary>
    public WaveGenerator? waveGenerator;
    public TowerManager? towerManager;
    public SceneObject? towerBuildIndicator;
    /// <summary>The colliders of the build grid, one per row run of cells; the build indicator's own cell stays open.</summary>
    public Collider2D[] nodesTilemap = [];
    public Tower? tower;
    public int _commandIndex;

    public override void OnBegin()
    {
        gameManager ??= GameManager.instance;
        towerManager ??= gameManager?.towerManager;
        if (waveGenerator is null && gameManager is { waveGenerators.Count: > 0 } game) waveGenerator = game.waveGenerators[0];
        // The shop's buttons are made by the placement controller's own set-up, just before this one.
        if (towerButton is null && towersShop is { ChildCount: > 0 }) towerButton = towersShop.GetChild(0).SceneObject.GetComponent<Button>();
        // The inventory and the encyclopedia are built with the rest of the level's interface, some of it after the guide.
        modulesPopup ??= popupPanel?.modulesPopup?.SceneObject;
        towerInfo ??= gameManager?.towerInfoPanel;

        Show();
        SetGrid(false);
        SetInteractable(sellButton, false);
        SetInteractable(playButton, false);
        SetOtherShopButtons(false);
    }

    public override void Tick()
    {
        if (_commandIndex > commands.Length - 1 || !Reached(_commandIndex)) return;
        if (_commandIndex == LastStep)
        {
            _commandIndex = LastStep + 1;
            CallAfter(HideAfter, Hide);
            return;
        }
        if (_commandIndex == 2) tower = popupPanel!.selectedTower;
        Unlock(_commandIndex);
        Advance();
    }

    /// <summary>Whether what the step waits for has happened.</summary>
    private bool Reached(int step) => step switch
    {
        0 => gameManager is { towerCells.Count: > 0 },
        1 => waveGenerator?.currWave == 3,
        2 => popupPanel is not null && popupPanel.SceneObject.ActiveSelf,
        3 => tower.Exists() && tower!._currLevelIndex >= 1,
        4 => waveGenerator?.currWave == 5,
        5 => towerManager is { availableModules.Count: 1 },
        6 => modulesPopup is not null && modulesPopup.ActiveSelf,
        7 => towerManager is { availableModules.Count: 0 },
        8 => towerInfo is not null && towerInfo.ActiveSelf,
        9 => waveGenerator?.currWave == 9,
        10 => waveGenerator?.currWave == 10,
        _ => true,
    };

    /// <summary>What passing the step locks and frees.</summary>
    private void Unlock(int step)
    {
        switch (step)
        {
            case 0:
                SetGrid(true);
                towerBuildIndicator?.SetActive(false);
                SetInteractable(towerButton, false);
                SetInteractable(playButton, true);
                SetInteractable(sellButton, false);
                break;
            case 1:
            case 4:
                SetInteractable(playButton, false);
                break;
            case 3:
                SetInteractable(playButton, true);
                SetInteractable(towerButton, true);
                SetInteractable(sellButton, true);
                break;
            case 8:
                SetInteractable(playButton, true);
                SetOtherShopButtons(true);
                break;
        }
    }

    /// <summary>Shows the current step's text, dropping any earlier text still waiting to appear.</summary>
    public void Show()
    {
        StopAllRoutines();
        if (_commandIndex <= commands.Length - 1) StartRoutine(ShowPopup(commands[_commandIndex].description));
    }

    /// <summary>The popup's button: on to the next step whatever the current one waits for. The skipped step still
    /// frees what passing it would have, or a skip would leave Play or the grid shut for good.</summary>
    public void NextCommand()
    {
        if (_commandIndex < LastStep && _commandIndex <= commands.Length - 1) Unlock(_commandIndex);
        _commandIndex++;
        Show();
    }

    public void Hide() => tutorialPanel?.SetActive(false);

    private void Advance()
    {
        _commandIndex++;
        Show();
    }

    private IEnumerator ShowPopup(string text)
    {
        tutorialPanel?.SetActive(false);
        yield return new WaitForSeconds(PopupDelay);
        if (descriptionText is not null) descriptionText.Text = text;
        tutorialPanel?.SetActive(true);
    }

    private void SetGrid(bool enabled)
    {
        foreach (var collider in nodesTilemap) collider.Enabled = enabled;
    }

    private void SetOtherShopButtons(bool active)
    {
        if (towersShop is null) return;
        for (int i = 1; i < towersShop.ChildCount; i++) towersShop.GetChild(i).SceneObject.SetActive(active);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }
}
