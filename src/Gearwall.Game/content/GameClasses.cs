using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>The component classes content may name: a tower kind's <c>script</c> and a module's <c>script</c>.</summary>
public static class GameClasses
{
    /// <summary>New tower variants and module effects add a line here.</summary>
    public static ClassRegistry Registry { get; } = new ClassRegistry()
        .Register<Tower>()
        .Register<LaserTower>()
        .Register<MultidirectionalTower>()
        .Register<SlowTower>()
        .Register<Drones>()
        .Register<EMP_Pulse>()
        .Register<Overcharge>()
        .Register<MicrobotSwarmParent>()
        .Register<CentralVision>()
        .Register<Fire>()
        .Freeze();

    /// <summary>Puts the game's classes on a host that has none of its own.</summary>
    public static void Provide(GameHost host)
    {
        if (host.GetInstance<ClassRegistry>() is null) host.SetInstance(Registry);
    }
}
