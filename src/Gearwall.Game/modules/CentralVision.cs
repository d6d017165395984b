using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>Lets its tower see through the shields whose name holds "Block".</summary>
public class CentralVision : Component
{
    public Tower? tower;

    public override void OnBegin() => tower = GetComponent<Tower>();

    // Set every frame, so a second vision module on the same tower restores the flag the frame after one comes off.
    public override void Tick()
    {
        if (tower is not null) tower.hasShieldVision = true;
    }

    public override void OnRemoved()
    {
        if (tower is not null) tower.hasShieldVision = false;
    }
}
