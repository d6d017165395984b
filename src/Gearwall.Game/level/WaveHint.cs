namespace Gearwall.Game.Level;

/// <summary>A popup text that belongs to one wave of a level.</summary>
public sealed class WaveHint
{
    /// <summary>Designer's label.</summary>
    public string name = "";
    /// <summary>The popup text.</summary>
    public string description = "";
    /// <summary>1-based number of the wave it comes before.</summary>
    public int wave;
    /// <summary>Shown already in this scene; never saved, so a reload shows it again.</summary>
    public bool wasShown;
}
