using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The scene's spawner of one-shot visual effects by name.</summary>
public class EffectsManager : Component
{
    /// <summary>The effect kinds of the scene.</summary>
    public Effect[] availableEffect = [];
}
