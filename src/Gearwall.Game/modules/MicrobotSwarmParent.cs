using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>Gives its tower a swarm of microbots, and takes it away again when the module comes off.</summary>
public class MicrobotSwarmParent : Component
{
    /// <summary>The swarm of this mounting; none once it is gone, even when a recycled swarm comes back in its place.</summary>
    public LiveRef<MicrobotSwarm> swarm;

    public override void OnBegin()
    {
        var template = GameManager.instance?.swarmEffect ?? ModuleEffectBuilder.BuildSwarm();
        // The swarm has no parent, so the tower's turning and scaling never move the microbots' homes.
        var obj = Instantiate(template, Transform.Position, 0f);
        var own = obj.GetComponent<MicrobotSwarm>() ?? obj.AddComponent<MicrobotSwarm>();
        own.tower = GetComponent<Tower>();
        swarm = own;
    }

    public override void OnRemoved() => Destroy(swarm.Value?.SceneObject);
}
