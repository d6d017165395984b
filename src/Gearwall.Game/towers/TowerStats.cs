namespace Gearwall.Game.Towers;

/// <summary>Which stats a tower kind's texts show, and under which labels (empty = the default label).</summary>
public sealed class TowerStats
{
    /// <summary>Label of the damage line; empty = "Damage ".</summary>
    public string damageDisplay = "";
    /// <summary>Show the damage line.</summary>
    public bool showDamage;
    /// <summary>Label of the range line; empty = "Range ".</summary>
    public string rangeDisplay = "";
    /// <summary>Show the range line.</summary>
    public bool showRange;
    /// <summary>Label of the rate line; empty = "Shots Per Second ".</summary>
    public string rateOfFireDisplay = "";
    /// <summary>Show the rate line.</summary>
    public bool showRateOfFire;
    /// <summary>Label of the multishot line; empty = "Shots Fired ".</summary>
    public string shootsMultiplierDisplay = "";
    /// <summary>Show the multishot line.</summary>
    public bool showShootsMultiplier;
}
