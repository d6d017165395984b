/*
 * Fires the replicating rocket among still enemies set at chosen distances and tells its own blast
 * from the split by how much each enemy loses. The first test lets the rocket hit, so both add up;
 * the second removes its target in flight, which leaves only the split.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class ReplicateTests
{
    [Fact]
    public void A_rocket_splits_a_third_of_its_damage_as_a_bomb_over_everything_within_one_and_a_half()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        // The rocket bursts at (1, 1), so near is 1.2 away, blastOnly 1.8 and proof 1.0.
        var target = s.Still(new Vector3(1f, 1f, 0f), 0.5f, name: "target");
        var near = s.Still(new Vector3(2.2f, 1f, 0f), 0.5f, name: "near");
        var blastOnly = s.Still(new Vector3(1f, 2.8f, 0f), 0.5f, name: "blastOnly");
        var proof = s.Still(new Vector3(1f, 0f, 0f), 0.5f, name: "proof");
        proof.enemyTemplate!.resistances = [ProjectileType.Bomb];
        var rocket = s.Host.Instantiate(s.Catalogue.replicatingRocket, new Vector3(1f, 1f, 0f)).GetComponent<Rocket>()!;
        // Fired by a tower of range 4: the rocket's own blast reaches 2.
        rocket.PopulateInfo(target, 30f, 4f);
        s.Step(2);

        Assert.False(rocket.SceneObject.Exists);
        // 30 from the rocket's own blast and 30 / 3 = 10 from the split. At 1.8, blastOnly is past
        // the split's 1.5 but inside the blast's 2, so it loses 30 alone.
        Assert.Equal(1000f - 40f, target.health, 4);
        Assert.Equal(1000f - 40f, near.health, 4);
        Assert.Equal(1000f - 30f, blastOnly.health, 4);
        // Within reach of both but unharmed, so both count as bomb damage.
        Assert.Equal(1000f, proof.health);
        var splashes = new List<DestroyEffect>();
        s.Host.ActiveScene.FindAll(splashes);
        Assert.Single(splashes);
    }

    [Fact]
    public void A_rocket_that_loses_its_target_still_splits()
    {
        using var s = new VariantScene();
        var target = s.Still(new Vector3(3f, 0f, 0f), 0.5f, name: "target");
        var bystander = s.Still(new Vector3(0.5f, 0f, 0f), 0.5f, name: "bystander");
        var rocket = s.Host.Instantiate(s.Catalogue.replicatingRocket, Vector3.Zero).GetComponent<Rocket>()!;
        rocket.PopulateInfo(target, 30f, 4f);
        s.Step();
        Component.Destroy(target.SceneObject);
        s.Step(2);

        Assert.False(rocket.SceneObject.Exists);
        // Only the split's 10 is lost; without its target the rocket does not deal its own 30.
        Assert.Equal(990f, bystander.health, 4);
    }
}
