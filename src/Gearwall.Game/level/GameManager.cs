using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The level controller: lives, money, the registry of occupied cells and the level's wave generators.</summary>
public partial class GameManager : Component
{
    /// <summary>Every wave generator of the level with its difficulty.</summary>
    public WavesDifficulty[] wavesDifficulty = [];
    /// <summary>Effect templates that the module effects instantiate.</summary>
    public SceneObject? pulseEffect, replicateEffect, swarmEffect, fireEffect;
    /// <summary>Remaining lives; the authored value is the starting lives.</summary>
    public int health;
    /// <summary>Current money; the authored value is the starting money.</summary>
    public int money;
    /// <summary>Fractional money not yet paid out.</summary>
    public float rest;
    public List<TowerCell> towerCells = [];
    public StatisticsManager? statsManager;
    public CameraController? _cameraController;
    public Animator? moneyAnim;
    public float oldSpeed;
    public bool isAutoPlay;
    public bool isSpeedUp;
    public int startHealth;
    /// <summary>The generators of the chosen difficulty; element 0 is the reference for wave counts.</summary>
    public List<WaveGenerator> waveGenerators = [];
    public int difficulty;
}
