namespace Gearwall.Game.Content;

/// <summary>The campaign: the tutorial, then the acts with their levels in the order they are played.</summary>
public sealed record CampaignDef
{
    /// <summary>Scene name of the tutorial level, played before act 1 and unlocking it.</summary>
    public required string Tutorial { get; init; }
    /// <summary>The acts, act 1 first.</summary>
    public required List<ActDef> Acts { get; init; }
}

/// <summary>One act of the campaign.</summary>
public sealed record ActDef
{
    /// <summary>Heading of the act as the level selection shows it: "Act " + its number + " - " + its name.</summary>
    public required string Title { get; init; }
    /// <summary>Scene names of its levels in order: "act" + act number + "_level" + level number.</summary>
    public required List<string> Levels { get; init; }
}
