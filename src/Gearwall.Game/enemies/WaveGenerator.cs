using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>Spawns the waves of one path at one difficulty, from the designer's curves.</summary>
public class WaveGenerator : Component
{
    /// <summary>Reward multiplier of the enemies spawned in a wave, at time = wave index × 0.1.</summary>
    public Curve moneyCapped = new();
    /// <summary>Spawn list, spawned in array order.</summary>
    public Enemy[] enemies = [];
    /// <summary>Entry k belongs to the 1-based wave 5(k+1).</summary>
    public SpecialWave[] specialWaves = [];
    public int wavesCount;
    /// <summary>1-based wave number from which enemies get a barrier.</summary>
    public int enemyBarrierStart;
    /// <summary>Health bonus per completed block of ten waves.</summary>
    public float healthIncrement;
    /// <summary>Money paid when a wave is closed.</summary>
    public int waveReward;
    /// <summary>0-based index of the current wave.</summary>
    public int currWave;
    /// <summary>Design summary rows, one per wave.</summary>
    public Wave[] wavesInfo = [];
    /// <summary>Arrows showing the path's direction until the first wave starts.</summary>
    public SceneObject? directionArrows;
}
