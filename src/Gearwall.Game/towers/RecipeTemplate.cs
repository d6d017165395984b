namespace Gearwall.Game.Towers;

/// <summary>Two modules that combine into a third. Authored data only; nothing in play reads it yet.</summary>
public sealed class RecipeTemplate
{
    /// <summary>First input module.</summary>
    public Module? inputOne;
    /// <summary>Second input module.</summary>
    public Module? inputTwo;
    /// <summary>The module made from the two.</summary>
    public Module? output;
}
