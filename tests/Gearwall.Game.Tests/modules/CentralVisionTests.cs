/*
 * Checks that the CentralVision module raises hasShieldVision on a tower and that removing it
 * lowers the flag again. Mounting and demounting take effect over the following frames, so the
 * number of steps before each assert is part of what is tested.
 */
using System.Numerics;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class CentralVisionTests
{
    [Fact]
    public void Vision_lets_the_tower_see_through_block_shields_and_is_cleared_when_removed()
    {
        using var s = new VariantScene();
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f, range: 4f));
        s.Scene.Shield("Shield Block", new Vector3(1f, 0f, 0f));
        var enemy = s.Still(new Vector3(2f, 0f, 0f), 0.5f);
        var vision = VariantScene.Module("vision", script: nameof(CentralVision));
        s.Step();
        // The enemy at x = 2 is within the range of 4, so the empty list is due to the shield at x
        // = 1.
        Assert.Empty(tower._targets);

        tower.MountUpgrade(vision);
        s.Step(2);
        Assert.True(tower.hasShieldVision);
        Assert.Equal([enemy.SceneObject], tower._targets);

        tower.DemountUpgrade(vision);
        s.Step();
        Assert.False(tower.hasShieldVision);
        // The flag is already down after the first frame; the target list follows one frame later.
        s.Step();
        Assert.Empty(tower._targets);
    }

    /// <summary>
    /// The flag is not counted per module. Removing a lowers it although b is still mounted, and b
    /// raises it again in the second frame.
    /// </summary>
    [Fact]
    public void With_two_vision_modules_removing_one_clears_the_flag_only_until_the_next_frame()
    {
        using var s = new VariantScene();
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), damage: 0f));
        var a = VariantScene.Module("a", script: nameof(CentralVision));
        var b = VariantScene.Module("b", script: nameof(CentralVision));
        tower.MountUpgrade(a);
        tower.MountUpgrade(b);
        s.Step();

        tower.DemountUpgrade(a);
        s.Step();
        Assert.False(tower.hasShieldVision);
        s.Step();
        Assert.True(tower.hasShieldVision);
    }
}
