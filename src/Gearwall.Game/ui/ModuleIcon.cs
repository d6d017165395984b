using System.Globalization;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>A module's picture in the encyclopedia; hovering it opens a box with its name, tier and description.</summary>
public class ModuleIcon : Component, IPointerHandler
{
    public Module? module;
    public Image? icon;
    /// <summary>The details box, shown while hovered.</summary>
    public SceneObject? popup;
    public Label? title;
    public Label? description;

    public void Setup(Module shown)
    {
        module = shown;
        if (icon is not null) icon.Sprite = shown.icon;
    }

    public void PointerEntered(PointerEvent e)
    {
        if (module is null) return;
        if (title is not null) title.Text = module.name + " Tier " + module.tier.ToString(CultureInfo.InvariantCulture);
        if (description is not null) description.Text = module.description;
        popup?.SetActive(true);
    }

    public void PointerExited(PointerEvent e) => popup?.SetActive(false);
}
