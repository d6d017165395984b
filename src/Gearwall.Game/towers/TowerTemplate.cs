using System.Globalization;
using System.Numerics;
using System.Text;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Towers;

/// <summary>A tower kind: its levels, which stats its texts show, how it targets when built and which class runs it.</summary>
public sealed class TowerTemplate
{
    /// <summary>Opens every value in the stat texts.</summary>
    public const string COLORTAG = "<color=#5dc7fc>";

    private const string ValueOpen = "\n " + COLORTAG;
    private const string ValueClose = "</color>\n";

    /// <summary>Display name; a built tower's object is named after it.</summary>
    public string name = "";
    /// <summary>Encyclopedia text.</summary>
    public string description = "";
    /// <summary>The kind's levels; index 0 is the level a tower is built at.</summary>
    public TowerLevel[] levels = Array.Empty<TowerLevel>();
    /// <summary>Which stats the texts show and their labels.</summary>
    public TowerStats displayStats = new();
    /// <summary>Targeting option of a newly built tower.</summary>
    public TargetSelectionOption defaultTargetingOption;
    /// <summary>Whether the tower panel offers the targeting selector.</summary>
    public bool isTargeting;
    /// <summary>Object template used instead of the placement manager's default one; none = the default.</summary>
    public SceneObject? specialPrefab;
    /// <summary>Name of the tower class attached when the tower is built.</summary>
    public string script = nameof(Tower);

    /// <summary>Stat lines for the given values (rate as shots per second).</summary>
    public string DisplayInfo(float damage, float range, float rateOfFire, int shootsMultiplier)
    {
        var s = displayStats;
        var text = new StringBuilder();
        if (s.showDamage) Line(text, s.damageDisplay, "Damage ").Append(TwoDecimalPoints(damage)).Append(ValueClose);
        if (s.showRange) Line(text, s.rangeDisplay, "Range ").Append(TwoDecimalPoints(range)).Append(ValueClose);
        if (s.showRateOfFire) Line(text, s.rateOfFireDisplay, "Shots Per Second ").Append(TwoDecimalPoints(rateOfFire)).Append(ValueClose);
        if (s.showShootsMultiplier)
            Line(text, s.shootsMultiplierDisplay, "Shots Fired ").Append(shootsMultiplier.ToString(CultureInfo.InvariantCulture)).Append(ValueClose);
        return text.ToString();
    }

    /// <summary>Stat lines showing each value as "current > upgraded" (X = current, Y = upgraded).</summary>
    public string DisplayUpgradeInfo(Vector2 damage, Vector2 range, Vector2 rateOfFire, Vector2 shootsMultiplier)
    {
        var s = displayStats;
        var text = new StringBuilder();
        if (s.showDamage) Pair(Line(text, s.damageDisplay, "Damage "), damage, two: true);
        if (s.showRange) Pair(Line(text, s.rangeDisplay, "Range "), range, two: true);
        if (s.showRateOfFire) Pair(Line(text, s.rateOfFireDisplay, "Shots Per Second "), rateOfFire, two: true);
        if (s.showShootsMultiplier) Pair(Line(text, s.shootsMultiplierDisplay, "Shots Fired "), shootsMultiplier, two: false);
        return text.ToString();
    }

    /// <summary>Two decimals with thousands separators when the value has a fraction; otherwise its plain shortest form.</summary>
    public string TwoDecimalPoints(float value) =>
        value % 1f != 0f
            ? value.ToString("n2", CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    private static StringBuilder Line(StringBuilder text, string label, string defaultLabel) =>
        text.Append(label.Length != 0 ? label : defaultLabel).Append(ValueOpen);

    private void Pair(StringBuilder text, Vector2 values, bool two)
    {
        text.Append(two ? TwoDecimalPoints(values.X) : values.X.ToString(CultureInfo.InvariantCulture));
        text.Append(" > ");
        text.Append(two ? TwoDecimalPoints(values.Y) : values.Y.ToString(CultureInfo.InvariantCulture));
        text.Append(ValueClose);
    }

    public override string ToString() => name;
}
