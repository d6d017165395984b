using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

// The pieces of the level's interface that the controller holds for the others to reach.
public partial class GameManager
{
    /// <summary>The selected-tower panel.</summary>
    public ITowerPanel? popupPanel;
    /// <summary>The tower encyclopedia's page; resuming the game closes it.</summary>
    public SceneObject? towerInfoPanel;
    /// <summary>Particles shown where the player clicks empty ground.</summary>
    public ParticleEmitter? hitEffect;

    partial void CloseEncyclopedia() => towerInfoPanel?.SetActive(false);
}
