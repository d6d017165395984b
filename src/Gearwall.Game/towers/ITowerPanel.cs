using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>What placement needs of the selected-tower panel; the panel component of the interface implements it.</summary>
public interface ITowerPanel
{
    SceneObject SceneObject { get; }
    void PopulateInfo(Tower tower);
    void ShowPanel();
    void HidePanel();
}

/// <summary>What placement needs of a shop tower button; the button component of the interface implements it.</summary>
public interface ITowerButton
{
    void Setup(TowerTemplate towerTemplate);
}
