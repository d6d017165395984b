namespace Gearwall.Game.Campaign;

/// <summary>One step of the tutorial's script.</summary>
public sealed class Command
{
    /// <summary>Designer's label.</summary>
    public string name = "";
    /// <summary>The popup text of the step.</summary>
    public string description = "";
}
