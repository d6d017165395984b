using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>One choice of the reward panel: hovering describes its module, a click (any pointer button) takes it.</summary>
public class ModuleSelect : Component, IPointerHandler
{
    public ModuleSelectionPanel? parent;
    /// <summary>The module offered on this button.</summary>
    public Module? module;
    public Image? icon;
    /// <summary>Highlight, on while this is the described button.</summary>
    public Image? hoverIcon;

    public void Setup(Module offered)
    {
        module = offered;
        if (icon is not null) icon.Sprite = offered.icon;
    }

    public void PointerEntered(PointerEvent e)
    {
        if (module is not null) parent?.ChangeInfo(module, this);
    }

    public void PointerClicked(PointerEvent e)
    {
        if (module is not null) parent?.SelectModule(module);
    }
}
