namespace Gearwall.Game;

// The tower variants and module effects that content names by class.
public sealed partial class ClassRegistry
{
    static partial void RegisterVariantsAndEffects(ClassRegistry registry) => registry
        .Register<LaserTower>()
        .Register<MultidirectionalTower>()
        .Register<SlowTower>()
        .Register<Drones>()
        .Register<EMP_Pulse>()
        .Register<Overcharge>()
        .Register<MicrobotSwarmParent>()
        .Register<CentralVision>()
        .Register<Fire>();
}
