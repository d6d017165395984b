using Gearwall.Engine;

namespace Gearwall.Game;

// The pieces of the level's interface that the controller holds for the others to reach.
public partial class GameManager
{
    /// <summary>The selected-tower panel.</summary>
    public PopupPanel? popupPanel;
    /// <summary>Particles shown where the player clicks empty ground.</summary>
    public ParticleEmitter? hitEffect;

    partial void CloseEncyclopedia() => TowerInfo.instance?.panel?.SetActive(false);
}
