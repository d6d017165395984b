using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>Gives its tower a swarm of microbots, and takes it away again when the module comes off.</summary>
public class MicrobotSwarmParent : Component
{
    public MicrobotSwarm? swarm;

    public override void OnBegin()
    {
        var template = GameManager.instance?.swarmEffect ?? ModuleEffectBuilder.BuildSwarm();
        // The swarm has no parent, so the tower's turning and scaling never move the microbots' homes.
        var obj = Instantiate(template, Transform.Position, 0f);
        swarm = obj.GetComponent<MicrobotSwarm>() ?? obj.AddComponent<MicrobotSwarm>();
        swarm.tower = GetComponent<Tower>();
    }

    public override void OnRemoved()
    {
        if (swarm.Exists()) Destroy(swarm!.SceneObject);
    }
}
