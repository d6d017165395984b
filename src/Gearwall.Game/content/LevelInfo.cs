using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>The level's layout for the components that place things on it: the grid and its building layers.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>Physics layer of the buildable cells' colliders.</summary>
    public const int BuildingLayer = 10;
    public const int BuildingLayers = 1 << BuildingLayer;

    /// <summary>The level as written.</summary>
    public LevelDef level = null!;
    /// <summary>Gives the integer cell of a world position.</summary>
    public TileGrid nodesTilemap = new();
    /// <summary>Towers may only be built over a collider on these layers.</summary>
    public int buildingLayers = BuildingLayers;
}
