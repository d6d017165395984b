using Gearwall.Engine;

namespace Gearwall.Game.Core;

/// <summary>One enemy kind. Shared read-only by every enemy of the kind.</summary>
public sealed class EnemyTemplate
{
    /// <summary>Display name; the boss announcement shows it.</summary>
    public string name = "";
    /// <summary>Base health; also the lives a boss costs at the end of the path and the full width of its health bar.</summary>
    public float health;
    /// <summary>Element i switches the enemy's shield object i on or off.</summary>
    public bool[] shield = [];
    /// <summary>Money for a kill, before the enemy's reward multiplier.</summary>
    public int reward;
    /// <summary>Authored for the designers; no behaviour reads it.</summary>
    public int damage;
    /// <summary>Walking speed in world units per second of game time.</summary>
    public float speed;
    /// <summary>Boss kind: scaled health bar, entrance sequence, costs its health in lives at the end.</summary>
    public bool isBoss;
    /// <summary>The kind never gets a barrier.</summary>
    public bool cannotHaveBarrier;
    /// <summary>Factor on the generator's per-wave health bonus.</summary>
    public float scaleUpPercentage;
    /// <summary>Strength rank for towers that shoot the strongest first.</summary>
    public int difficultyLevel;
    /// <summary>Damage types that do nothing at all to this kind.</summary>
    public ProjectileType[] resistances = [];
    /// <summary>Damage type that does double damage.</summary>
    public ProjectileType vulnerability;
    /// <summary>Sprite id shown by the enemy's sprite renderer.</summary>
    public string? sprite;
    /// <summary>When not empty, a killed enemy carries on in place as element 0; later elements are unused.</summary>
    public EnemyTemplate[] child = [];
    /// <summary>Visual effect played where the enemy dies or leaves the path.</summary>
    public string onDieEffect = "";
    /// <summary>Sound played with the death effect; empty for a silent kind.</summary>
    public string onDieSound = "";
    /// <summary>The object template instantiated for this kind.</summary>
    public SceneObject? enemyPrefab;

    public override string ToString() => name;
}
