using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>An upgrade the player mounts on a tower: percentages on its stats, extra targets, perhaps a projectile
/// and a behaviour. Shared by reference; the same module may sit on several towers at once.</summary>
public sealed class Module
{
    /// <summary>Display name; also the module's identity in save files.</summary>
    public string name = "";
    /// <summary>Text of the module panels.</summary>
    public string description = "";
    /// <summary>Tower kinds the module fits; empty = every kind.</summary>
    public List<TowerTemplate> compatibleTowers = new();
    /// <summary>Tower kinds the module never fits.</summary>
    public List<TowerTemplate> uncompatibleTowers = new();
    /// <summary>Sprite id of the module's picture.</summary>
    public string? icon;
    /// <summary>Rank shown after the name.</summary>
    public int tier;
    /// <summary>Price in the module shop.</summary>
    public int cost;
    /// <summary>Percent added to the tower's damage.</summary>
    public float damage;
    /// <summary>Percent added to the tower's range.</summary>
    public float range;
    /// <summary>Percent added to the time between volleys (negative fires faster).</summary>
    public float rateOfFire;
    /// <summary>Targets added per volley.</summary>
    public int shootMultiplier;
    /// <summary>Module effect class attached while mounted; empty = none.</summary>
    public string script = "";
    /// <summary>Projectile (or beam) replacing the tower's own while mounted; none keeps it.</summary>
    public SceneObject? projectile;
    /// <summary>Modules that may not be mounted beside this one.</summary>
    public List<Module> exclusiveModules = new();

    /// <summary>Whether the module fits a tower kind (the interface also checks exclusions on the actual tower).</summary>
    public bool Fits(TowerTemplate kind) =>
        (compatibleTowers.Count == 0 || compatibleTowers.Contains(kind)) && !uncompatibleTowers.Contains(kind);

    public override string ToString() => name;
}
