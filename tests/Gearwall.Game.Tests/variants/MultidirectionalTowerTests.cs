/*
 * Checks a tower whose beams turn about it instead of aiming: their on and off rhythm, their spin
 * and how modules reach them. The rate is the time in seconds that the beams are on, damage sets
 * the turning speed as well, and the targeting option only chooses the direction of spin. Cutter
 * builds the tower, and the tests sample its width or angle after stepping, then compare the beams
 * with it.
 */
using System.Numerics;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class MultidirectionalTowerTests
{
    private static MultidirectionalTower Cutter(VariantScene s, float damage, float rate, int shots, float range = 2f) =>
        s.Tower<MultidirectionalTower>(VariantScene.Kind(nameof(MultidirectionalTower), damage, range, rate, shots,
            bullet: s.Catalogue.beams["Cutter Beam"]));

    [Fact]
    public void The_beams_are_told_to_be_on_for_the_rate_and_off_for_half_of_it_in_turn()
    {
        using var s = new VariantScene();
        var tower = Cutter(s, damage: 3f, rate: 2f, shots: 4);
        var widths = new List<float>();
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            s.Step();
            widths.Add(tower.targetWidth);
        }

        // Runs of equal width, in frames: off for the first half period, then on 2 s, off 1 s, ...
        var runs = new List<(float Width, int Frames)>();
        foreach (var w in widths)
        {
            // A tuple in a list cannot be changed in place, so the last run is written back with
            // its count one higher: widths 0, 0, w become (0, 2) and (w, 1).
            if (runs.Count > 0 && runs[^1].Width == w) runs[^1] = (w, runs[^1].Frames + 1);
            else runs.Add((w, 1));
        }
        Assert.Equal(0f, runs[0].Width);
        Assert.InRange(runs[0].Frames, 59, 62);
        // The last run is left out because the recording may stop in the middle of it. With a rate
        // of 2, on runs last about 120 frames and off runs about 60, so 420 frames hold at least
        // four runs.
        for (int i = 1; i < runs.Count - 1; i++)
        {
            if (runs[i].Width == StaticLaser.OnWidth) Assert.InRange(runs[i].Frames, 119, 122);
            else Assert.InRange(runs[i].Frames, 59, 62);
        }
        Assert.True(runs.Count >= 4);
        Assert.All(tower.lasers[..4], beam => Assert.Equal(tower.targetWidth, beam.targetWidth));
    }

    [Theory]
    [InlineData(TargetSelectionOption.First, -1f)]
    [InlineData(TargetSelectionOption.Last, 1f)]
    public void Beams_turn_at_half_of_damage_plus_one_radians_per_second_evenly_spaced(TargetSelectionOption option, float sign)
    {
        using var s = new VariantScene();
        var tower = Cutter(s, damage: 3f, rate: 2f, shots: 4, range: 2f);
        tower.howToSelectTarget = option;
        // One frame runs before the angle is read, so the tower has begun and only the following
        // second is measured.
        s.Step();
        float start = tower.angle;
        s.StepSeconds(1f);

        // Damage 3 gives (3 + 1) / 2 = 2 radians in one second, negative for First and positive
        // for Last.
        Assert.Equal(sign * 2f, tower.angle - start, 3);
        var centre = tower.Transform.Position;
        for (int a = 0; a < 4; a++)
        {
            var end = tower.lasers[a].laserEnd!.Position - centre;
            Assert.Equal(2.35f, end.Length(), 4);
            // Four beams stand a quarter turn apart, so beam 2 is half a turn ahead of the tower's
            // angle; dividing the end's offset by its length 2.35 gives the cosine and sine to
            // compare.
            float expected = MathF.PI / 2f * a + tower.angle;
            Assert.Equal(MathF.Cos(expected), end.X / 2.35f, 4);
            Assert.Equal(MathF.Sin(expected), end.Y / 2.35f, 4);
            Assert.True(tower.lasers[a].SceneObject.ActiveSelf);
        }
        for (int a = 4; a < MultidirectionalTower.BeamCount; a++) Assert.False(tower.lasers[a].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// First and Last swap, and an option that is neither, such as Strongest, goes to First.
    /// </summary>
    [Theory]
    [InlineData(TargetSelectionOption.First, TargetSelectionOption.Last)]
    [InlineData(TargetSelectionOption.Last, TargetSelectionOption.First)]
    [InlineData(TargetSelectionOption.Strongest, TargetSelectionOption.First)]
    public void Changing_the_targeting_only_flips_the_spin(TargetSelectionOption from, TargetSelectionOption to)
    {
        using var s = new VariantScene();
        var tower = Cutter(s, damage: 1f, rate: 1f, shots: 2);
        tower.howToSelectTarget = from;
        tower.ChangeEnemyTargeting(false);
        Assert.Equal(to, tower.howToSelectTarget);
    }

    [Fact]
    public void Modules_reach_the_beams_and_a_swapped_beam_replaces_all_ten()
    {
        using var s = new VariantScene();
        var tower = Cutter(s, damage: 4f, rate: 2f, shots: 2);
        // The huge health keeps the enemy alive until a beam sets it burning.
        var enemy = s.Enemy(new Vector3(1.5f, 0f, 0f), health: 1_000_000f);
        tower.MountUpgrade(VariantScene.Module("focus", damage: 50f, range: 10f));
        // Damage is 4 plus 50 percent = 6 and range 2 plus 10 percent = 2.2. The beams that are
        // not in use must have the new stats too.
        Assert.All(tower.lasers, beam => Assert.Equal((6f, 2.2f, 2f), (beam.damage, beam.range, beam.rateOfFire)));

        tower.MountUpgrade(VariantScene.Module("nozzle", projectile: s.Catalogue.beams["Flame Jet"]));
        s.Step();
        // A count equal to BeamCount shows that the old beams have left the parent as well as that
        // new ones have come.
        Assert.Equal(MultidirectionalTower.BeamCount, tower.Transform.GetChild(1).ChildCount);
        Assert.All(tower.lasers, beam => Assert.IsType<Flamethrower>(beam));
        Assert.All(tower.lasers, beam => Assert.Equal(6f, beam.damage));

        // Two beams sweep the whole circle, so the enemy is crossed and set burning soon enough.
        Assert.True(s.Host.StepUntil(() => enemy.GetComponent<Fire>() is not null, 60 * 10));
    }
}
