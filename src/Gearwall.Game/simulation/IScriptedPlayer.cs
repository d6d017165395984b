using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>A player of headless runs: looks at the field each frame and answers the reward choice.</summary>
public interface IScriptedPlayer
{
    /// <summary>Towers this player built.</summary>
    int TowersPlaced { get; }

    /// <summary>Modules this player mounted through the tower panel.</summary>
    int ModulesMounted { get; }

    void Update();

    /// <summary>The module taken from the reward panel, or none to take the first one offered.</summary>
    Module? ChooseReward(ModuleSelectionPanel panel);
}
