using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>Names the game's code asks for, so the content check can insist that they exist.</summary>
public static class GameNames
{
    /// <summary>Sounds played by name.</summary>
    public static readonly string[] Sounds = ["bullet", "upgrade", "degrade", "explosion", "sell", "select", "build", "hit", "overcharge"];

    /// <summary>Effects played by name (enemy and projectile effects come from their own data).</summary>
    public static readonly string[] Effects = ["explosion", "cloud", "overcharge"];

    /// <summary>The level's music, the first theme.</summary>
    public const string Music = "music";

    public static readonly int[] Difficulties = [1, 2, 3];

    /// <summary>Sprites the template builders draw by id: the range ring, the frost aura and the module effects.</summary>
    public static readonly string[] Sprites =
    [
        TowerPrefabBuilder.RangeIndicatorSprite, TowerPrefabBuilder.AuraSprite, ModuleEffectBuilder.PulseSprite,
        ModuleEffectBuilder.SwarmSprite, ModuleEffectBuilder.MicrobotSprite, ModuleEffectBuilder.SplashSprite, ModuleEffectBuilder.FireSprite,
    ];
}
