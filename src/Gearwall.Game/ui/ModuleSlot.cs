using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// One module slot of the tower panel: shows the module mounted there with a control to take it off. A left click
/// opens the module inventory on this slot (a second click on the same slot closes it, a click on another slot
/// retargets it); a right click opens the encyclopedia on the tower's kind.
/// </summary>
public class ModuleSlot : Component, IPointerHandler
{
    public ModulePopup? modulesPopup;
    public PopupPanel? popupPanel;
    public Image? icon;
    /// <summary>The demount control, shown while a module is mounted.</summary>
    public Image? demountIcon;
    /// <summary>Shown while the slot is empty, so the player sees that it takes a module.</summary>
    public Label? emptyHint;
    public Module? module;

    public void Setup(Module mounted)
    {
        SetMounted(true);
        module = mounted;
        if (icon is not null && mounted.icon is not null) icon.Sprite = mounted.icon;
    }

    public void Reset()
    {
        module = null;
        if (icon is not null) icon.Sprite = null;
        SetMounted(false);
    }

    private void SetMounted(bool on)
    {
        if (icon is not null) icon.Enabled = on;
        if (demountIcon is not null)
        {
            demountIcon.Enabled = on;
            // The control's button goes with its picture: an invisible control must not take clicks.
            if (demountIcon.GetComponent<Button>() is { } button) button.Enabled = on;
        }
        if (emptyHint is not null) emptyHint.Enabled = !on;
    }

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == PointerButton.Right)
        {
            if (popupPanel?.selectedTower is { } tower && tower.Exists() && tower.towerTemplate is { } kind) TowerInfo.instance?.ShowPanel(kind);
            return;
        }
        if (e.Button != PointerButton.Left || popupPanel is null || modulesPopup is null) return;
        bool wasLast = popupPanel.lastModuleButton == this;
        modulesPopup.Setup(module);
        if (wasLast && modulesPopup.SceneObject.ActiveSelf) modulesPopup.HidePanel();
        else modulesPopup.ShowPanel();
        popupPanel.lastModuleButton = this;
    }

    public void Demount()
    {
        if (module is not null) popupPanel?.DemountUpgrade(module);
    }
}
