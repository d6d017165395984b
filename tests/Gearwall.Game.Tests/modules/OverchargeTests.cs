/*
 * Lets a tower with the Overcharge module fire at a still enemy until the module disables it, then
 * watches how it comes back. The overheated state shows in tower.Enabled and in the colour of the
 * sprite, and ShootHandler counts the volleys. The rateOfFire given here is the time between
 * volleys in seconds, so a smaller number makes a faster tower.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class OverchargeTests
{
    /// <summary>
    /// Damage is 0, so the target lasts however long the tower fires. The module is returned
    /// because demounting needs the same object.
    /// </summary>
    private static (Tower Tower, Module Module) FastTower(VariantScene s)
    {
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f, range: 3f, rateOfFire: 0.1f, bullet: TowerScene.Shot()));
        var module = VariantScene.Module("overcharge", script: nameof(Overcharge));
        tower.MountUpgrade(module);
        s.Still(new Vector3(1f, 0f, 0f), 0.5f);
        return (tower, module);
    }

    [Fact]
    public void A_fast_tower_overheats_after_about_28_volleys_stops_for_about_five_thirds_of_a_second_then_resumes()
    {
        using var s = new VariantScene();
        var (tower, _) = FastTower(s);
        int volleys = 0;
        tower.ShootHandler += () => volleys++;

        Assert.True(s.Host.StepUntil(() => !tower.Enabled, 60 * 10));
        Assert.InRange(volleys, 27, 30);
        Assert.Contains("overcharge", s.Scene.Sounds());
        Assert.Contains("overcharge", s.Scene.Effects());
        s.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), tower._spriteRend!.Color);

        // The clock is read one step after the stop, so a sixtieth of a second is missing from the
        // five thirds: about 1.65 is measured.
        double stoppedAt = s.Host.Time.GameTime;
        int atStop = volleys;
        Assert.True(s.Host.StepUntil(() => tower.Enabled, 60 * 5));
        Assert.InRange(s.Host.Time.GameTime - stoppedAt, 1.55, 1.75);
        Assert.Equal(atStop, volleys);
        s.StepSeconds(0.5f);
        Assert.True(volleys > atStop);
    }

    [Fact]
    public void Demounting_while_overheated_restores_the_tower_at_once()
    {
        using var s = new VariantScene();
        var (tower, module) = FastTower(s);
        Assert.True(s.Host.StepUntil(() => !tower.Enabled, 60 * 10));
        s.Step();

        tower.DemountUpgrade(module);
        // Only two steps have passed since the stop, far short of the usual wait, so it must be
        // the demounting that enables the tower.
        s.Step();

        Assert.True(tower.Enabled);
        Assert.Equal(Color.White, tower._spriteRend!.Color);
        Assert.Null(tower.GetComponent<Overcharge>());
    }

    [Fact]
    public void A_tower_firing_less_than_once_a_second_never_overheats()
    {
        using var s = new VariantScene();
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f, rateOfFire: 1.05f, bullet: TowerScene.Shot()));
        tower.MountUpgrade(VariantScene.Module("overcharge", script: nameof(Overcharge)));
        s.Still(new Vector3(1f, 0f, 0f), 0.5f);
        // Forty seconds at 1.05 each allow about 38 volleys, well over the 28 that stop a fast
        // tower. Each frame is checked because a stop ends by itself and could otherwise be
        // missed.
        for (int i = 0; i < 60 * 40; i++)
        {
            s.Step();
            Assert.True(tower.Enabled);
        }
    }
}
