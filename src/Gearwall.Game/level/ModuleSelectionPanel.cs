using System.Globalization;
using Gearwall.Engine;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// Every fifth wave the level offers one reward module out of three drawn from the wave's list. The hovered choice is
/// described (name, tier, description, the tower kinds it fits, the modules it excludes); a click puts it in the
/// inventory. While the choice is pending autoplay is off and the pause menu stays shut; the player may hide the panel
/// to look at the field and redraw the three for free.
/// </summary>
public class ModuleSelectionPanel : Component
{
    /// <summary>Modules offered at once.</summary>
    public const int Choices = 3;

    public UITweener? panel;
    /// <summary>The three choice buttons.</summary>
    public ModuleSelect[] buttons = [];
    /// <summary>The show/hide button; active exactly while a choice is pending.</summary>
    public SceneObject? showTableButton;
    public Label? moduleName;
    public Label? moduleDescription;
    public TowerManager? towerManager;
    /// <summary>Icons of the tower kinds the described module fits; kinds beyond them are not shown.</summary>
    public Image[] compatibleTowersIcons = [];
    /// <summary>Barrel overlays, one per tower icon.</summary>
    public Image[] barrelsIcons = [];
    /// <summary>Icons of the modules the described one excludes.</summary>
    public Image[] uncompatibleModulesIcons = [];
    public ModuleSelect? lastHoveredButton;
    /// <summary>The selection on offer, kept for rerolls.</summary>
    public Module[] availableModules = [];
    /// <summary>Autoplay as it was when the choice opened.</summary>
    public bool wasAutoPlay;

    private readonly List<TowerTemplate> _fittingTowers = [];
    private bool _pending;

    /// <summary>A reward choice is open and waiting for the player.</summary>
    public bool IsChoicePending => showTableButton is not null ? showTableButton.ActiveSelf : _pending;

    /// <summary>Offers three modules of <paramref name="selection"/>. A second offer while one is pending (several
    /// paths close the same wave) replaces the selection and keeps the autoplay state saved by the first.</summary>
    public virtual void ShowPanel(Module[] selection)
    {
        if (selection.Length == 0)
        {
            Host.Log.Warning("A reward wave offers no modules; no choice is shown");
            return;
        }
        var game = GameManager.instance;
        if (!IsChoicePending) wasAutoPlay = game?.isAutoPlay ?? false;
        showTableButton?.SetActive(true);
        _pending = true;
        availableModules = selection;
        if (game is not null) game.isAutoPlay = false;
        Offer();
    }

    /// <summary>Three entries from three different positions of <paramref name="modules"/> (a module listed twice can
    /// come twice). A shorter list gives all its entries, in random order.</summary>
    public Module[] GetRandomModules(Module[] modules)
    {
        int count = Math.Min(Choices, modules.Length);
        var drawn = new Module[count];
        Span<int> positions = stackalloc int[Choices];
        for (int i = 0; i < count; i++)
        {
            int r;
            do r = Host.Random.Range(0, modules.Length);
            while (positions[..i].Contains(r));
            positions[i] = r;
            drawn[i] = modules[r];
        }
        return drawn;
    }

    /// <summary>A new three from the same selection, free and as often as wanted.</summary>
    public void RerollModules()
    {
        if (!IsChoicePending || availableModules.Length == 0) return;
        GameManager.instance?.commandLog?.Note(CommandLog.Reroll);
        Offer();
    }

    /// <summary>Hides the panel to look at the field, or shows it again.</summary>
    public void TogglePanel() => panel?.Toggle();

    /// <summary>Puts the chosen module in the inventory, closes the choice and saves the level so the reward survives
    /// a resumed level.</summary>
    public void SelectModule(Module module)
    {
        // The panel is still on screen while it slides away; a second click must not pay out a second reward.
        if (!IsChoicePending) return;
        GameManager.instance?.commandLog?.Note(CommandLog.Reward, module.name);
        towerManager?.availableModules.Add(module);
        HidePanel();
        GameManager.instance?.SaveData();
    }

    /// <summary>Takes the choice on the first button, or closes the choice when there is nothing to take.</summary>
    public void TakeFirstChoice()
    {
        if (buttons.Length > 0 && buttons[0].module is { } first && buttons[0].SceneObject.ActiveSelf) SelectModule(first);
        else HidePanel();
    }

    public void HidePanel()
    {
        panel?.HandleTween(true);
        showTableButton?.SetActive(false);
        _pending = false;
        if (GameManager.instance is { } game) game.isAutoPlay = wasAutoPlay;
    }

    /// <summary>Describes <paramref name="module"/> and moves the hover highlight to <paramref name="button"/>.</summary>
    public void ChangeInfo(Module module, ModuleSelect button)
    {
        if (lastHoveredButton is not null && lastHoveredButton.hoverIcon is not null) lastHoveredButton.hoverIcon.Enabled = false;
        lastHoveredButton = button;
        if (button.hoverIcon is not null) button.hoverIcon.Enabled = true;

        _fittingTowers.Clear();
        if (module.compatibleTowers.Count > 0) _fittingTowers.AddRange(module.compatibleTowers);
        else if (towerManager is not null) _fittingTowers.AddRange(towerManager.ShopKinds);
        for (int i = _fittingTowers.Count - 1; i >= 0; i--)
        {
            if (module.uncompatibleTowers.Contains(_fittingTowers[i])) _fittingTowers.RemoveAt(i);
        }

        for (int i = 0; i < compatibleTowersIcons.Length; i++)
        {
            var icon = compatibleTowersIcons[i];
            var barrel = i < barrelsIcons.Length ? barrelsIcons[i] : null;
            icon.Enabled = false;
            if (barrel is not null) barrel.Enabled = false;
            if (i >= _fittingTowers.Count) continue;
            var levels = _fittingTowers[i].levels;
            if (levels.Length == 0) continue;
            icon.Sprite = levels[0].sprite;
            icon.Enabled = true;
            if (barrel is not null && levels[0].barrel is { } barrelSprite)
            {
                barrel.Sprite = barrelSprite;
                barrel.Enabled = true;
            }
        }

        var exclusive = module.exclusiveModules;
        for (int i = 0; i < uncompatibleModulesIcons.Length; i++)
        {
            var icon = uncompatibleModulesIcons[i];
            icon.Enabled = false;
            if (i >= exclusive.Count) continue;
            icon.Sprite = exclusive[i].icon;
            icon.Enabled = true;
        }

        if (moduleName is not null) moduleName.Text = module.name + " Tier " + module.tier.ToString(CultureInfo.InvariantCulture);
        if (moduleDescription is not null) moduleDescription.Text = module.description;
    }

    /// <summary>Draws three, ends any tower placement, fills the buttons and shows the panel.</summary>
    private void Offer()
    {
        var drawn = GetRandomModules(availableModules);
        towerManager?.CancelBuilding();
        for (int i = 0; i < buttons.Length; i++)
        {
            // With fewer than three modules on offer the spare buttons stand down.
            bool used = i < drawn.Length;
            buttons[i].SceneObject.SetActive(used);
            if (used) buttons[i].Setup(drawn[i]);
        }
        if (buttons.Length > 0 && drawn.Length > 0) ChangeInfo(drawn[0], buttons[0]);
        panel?.Show();
    }
}
