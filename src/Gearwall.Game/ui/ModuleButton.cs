using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// One entry of the module inventory popup. A left click mounts its module into the slot the popup was opened from
/// (unless another mounted module shuts it out: then it shows a cross and clicks do nothing); a right click opens the
/// encyclopedia on the tower's kind; hovering describes the module.
/// </summary>
public class ModuleButton : Component, IPointerHandler
{
    public PopupPanel? popupPanel;
    /// <summary>The popup's object, closed at once when a module is picked.</summary>
    public SceneObject? modulePopup;
    /// <summary>The popup that made this button; it shows the hovered module's details.</summary>
    public ModulePopup? owner;
    public Image? icon;
    /// <summary>Cross over an excluded module; when unset, the image on the button's second child.</summary>
    public Image? xIcon;
    public Module? module;
    public bool disabled;

    public void Setup(Module offered)
    {
        if (xIcon is null && Transform.ChildCount > 1) xIcon = Transform.GetChild(1).SceneObject.GetComponent<Image>();
        module = offered;
        if (icon is not null) icon.Sprite = offered.icon;
    }

    public void DisableButton()
    {
        disabled = true;
        if (icon is not null) icon.Color = icon.Color with { A = 0.5f };
        if (xIcon is not null) xIcon.Enabled = true;
    }

    public void EnableButton()
    {
        disabled = false;
        if (icon is not null) icon.Color = Color.White;
        if (xIcon is not null) xIcon.Enabled = false;
    }

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == PointerButton.Right)
        {
            if (popupPanel?.selectedTower is { } tower && tower.Exists() && tower.towerTemplate is { } kind) TowerInfo.instance?.ShowPanel(kind);
            return;
        }
        if (e.Button != PointerButton.Left || disabled || module is null) return;
        modulePopup?.SetActive(false);
        popupPanel?.MountUpgrade(module);
    }

    public void PointerEntered(PointerEvent e)
    {
        if (module is not null) owner?.Describe(module);
    }

    public void PointerExited(PointerEvent e) => owner?.ClearDetails();
}
