using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class MicrobotSwarmTests
{
    private static Tower Watcher(VariantScene s, int shots = 1) =>
        // No projectile: only the microbots hurt anyone.
        s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f, range: 4f, rateOfFire: 1f, shots: shots));

    [Fact]
    public void Resting_microbots_are_sent_after_the_towers_first_target_once_a_second()
    {
        using var s = new VariantScene();
        var tower = Watcher(s);
        var swarmModule = VariantScene.Module("swarm", script: nameof(MicrobotSwarmParent));
        tower.MountUpgrade(swarmModule);
        var behind = s.Still(new Vector3(-1.5f, 0f, 0f), 0.2f, name: "behind");
        var first = s.Still(new Vector3(1.5f, 0f, 0f), 0.8f, name: "first");
        s.Step(2);

        var swarm = tower.GetComponent<MicrobotSwarmParent>()!.swarm.Value!;
        Assert.Same(tower, swarm.tower);
        Assert.Null(swarm.Transform.Parent);
        Assert.Equal(ModuleEffectBuilder.MicrobotCount, swarm.microbots.Length);
        Assert.All(swarm.microbots, bot => Assert.True(bot.SceneObject.ActiveSelf));
        Assert.All(swarm.microbots, bot => Assert.Same(first, bot.target));

        // Each launch ends in a hit and the microbot goes home; it waits for the next check to fly again.
        var launches = new List<long>();
        bool wasOut = true;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            s.Step();
            bool isOut = swarm.microbots[0].SceneObject.ActiveSelf;
            if (isOut && !wasOut) launches.Add(s.Host.Time.FrameCount);
            wasOut = isOut;
        }
        Assert.InRange(launches.Count, 3, 4);
        for (int i = 1; i < launches.Count; i++) Assert.InRange(launches[i] - launches[i - 1], 59, 62);
        Assert.True(first.health < 1000f);
        Assert.Equal(1000f, behind.health);

        tower.DemountUpgrade(swarmModule);
        s.Step();
        Assert.False(swarm.SceneObject.Exists);
        Assert.All(swarm.microbots, bot => Assert.False(bot.SceneObject.Exists));
    }

    [Fact]
    public void A_swarm_without_targets_or_without_its_tower_launches_nothing()
    {
        using var s = new VariantScene();
        var tower = Watcher(s);
        tower.MountUpgrade(VariantScene.Module("swarm", script: nameof(MicrobotSwarmParent)));
        s.StepSeconds(1.5f);
        var swarm = tower.GetComponent<MicrobotSwarmParent>()!.swarm.Value!;
        Assert.All(swarm.microbots, bot => Assert.False(bot.SceneObject.ActiveSelf));

        // The tower goes; the swarm is removed with the tower's effect component.
        Component.Destroy(tower.SceneObject);
        s.Still(new Vector3(1f, 0f, 0f), 0.5f);
        s.StepSeconds(1.5f);
        Assert.False(swarm.SceneObject.Exists);
    }

    [Fact]
    public void A_swarm_recycled_for_another_tower_starts_afresh_for_it_and_the_first_mounting_can_no_longer_reach_it()
    {
        using var s = new VariantScene();
        // One template for the level, as the level controller has it, so a spent swarm is refilled for the next mounting.
        s.Scene.Game.swarmEffect = ModuleEffectBuilder.BuildSwarm();
        var first = Watcher(s);
        var second = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f, range: 4f, rateOfFire: 1f), new Vector3(20f, 0f, 0f));
        var nearFirst = s.Still(new Vector3(1.5f, 0f, 0f), 0.5f, name: "near first");
        var firstModule = VariantScene.Module("swarm", script: nameof(MicrobotSwarmParent));
        first.MountUpgrade(firstModule);
        s.Step(2);
        var firstParent = first.GetComponent<MicrobotSwarmParent>()!;
        var heldByFirst = firstParent.swarm;
        var oldSwarm = heldByFirst.Value!;
        Assert.All(oldSwarm.microbots, bot => Assert.Same(nearFirst, bot.target));

        // The swarm goes on its own (not by the module), and comes back for the second tower.
        Component.Destroy(oldSwarm.SceneObject);
        s.Step();
        var nearSecond = s.Still(new Vector3(21.5f, 0f, 0f), 0.5f, name: "near second");
        var secondModule = VariantScene.Module("swarm", script: nameof(MicrobotSwarmParent));
        second.MountUpgrade(secondModule);
        s.Step();
        var swarm = second.GetComponent<MicrobotSwarmParent>()!.swarm.Value!;

        Assert.Same(oldSwarm, swarm);
        Assert.Null(heldByFirst.Value);
        Assert.Null(firstParent.swarm.Value);
        Assert.Same(second, swarm.tower);
        Assert.Equal(new Vector3(20f, 0f, 0f), swarm.Transform.Position);
        // Its microbots are its own children again, resting, with no target or tower from the old life.
        Assert.Equal(ModuleEffectBuilder.MicrobotCount, swarm.Transform.ChildCount);
        for (int i = 0; i < swarm.Transform.ChildCount; i++)
        {
            var bot = swarm.Transform.GetChild(i).SceneObject;
            Assert.False(bot.ActiveSelf);
            Assert.Null(bot.GetComponent<Microbot>()!.target);
            Assert.Null(bot.GetComponent<Microbot>()!.firedBy);
        }
        s.Step();
        Assert.Equal(ModuleEffectBuilder.MicrobotCount, swarm.microbots.Length);
        Assert.All(swarm.microbots, bot => Assert.Same(swarm.Transform, bot.Transform.Parent));
        Assert.All(swarm.microbots, bot => Assert.Same(nearSecond, bot.target));
        Assert.All(swarm.microbots, bot => Assert.Same(second, bot.firedBy));

        // Taking the first tower's module off must not take the second tower's swarm with it.
        first.DemountUpgrade(firstModule);
        s.Step(2);
        Assert.True(swarm.SceneObject.Exists);
        s.StepSeconds(1f);
        Assert.True(nearSecond.health < 1000f);
    }
}
