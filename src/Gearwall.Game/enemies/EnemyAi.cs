using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>An enemy walking its path: slowed by slowing towers, damaged by type, paying money when killed.</summary>
public class EnemyAi : Component
{
    public float currentSpeed;
    public float startSpeed;
    /// <summary>Current health, wave bonus and barrier included.</summary>
    public float health;
    /// <summary>Barrier granted at spawn; 0 for none. Reset when the enemy is killed.</summary>
    public float barrier;
    /// <summary>Distance covered along the path, in the units of the path's point distances.</summary>
    public float howFar;
    public EnemyTemplate? enemyTemplate;
    /// <summary>The path's own measured list, set by the spawner; never changed here.</summary>
    public List<Point> points = [];
    public WaveGenerator? _waveGenerator;
    /// <summary>Boss health bar; stays hidden until a boss entrance shows it.</summary>
    public Transform? healthBar;
    public SceneObject? barrierEffect;
    public SceneObject[] shields = [];
    public List<SlowTower> slows = [];
    public float moneyCap;
    /// <summary>Share of the path covered, 0 at the start and 1 at the end; the towers' ordering key.</summary>
    public float pathTraveled;
    public float pathLenght;
    public bool isHit;
    public float startHealth;
    public bool isInvulnerable;
}
