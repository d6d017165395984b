using System.Numerics;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class SteadyFrameAllocationTests
{
    /// <summary>Bytes allocated over a second of steady frames after three seconds to settle; the least of three such
    /// seconds, so that one-off work of the runtime on this thread does not count.</summary>
    private static long SteadyBytes(bool withTowers)
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var c = s.Catalogue;
        for (int i = 0; i < 12; i++)
        {
            var enemy = s.Enemy(new Vector3(-4f + i * 0.7f, (i % 3) - 1f, 0f), health: 1000f);
            // Far more health than its kind, so nothing dies (a death is not a steady frame).
            enemy.health = 1e9f;
        }
        if (withTowers)
        {
            var laser = s.Tower<LaserTower>("Laser Emitter", new Vector3(-3f, 0f, 0f));
            laser.MountUpgrade(c.Module("Heat Lens"));
            laser.MountUpgrade(c.Module("Central Vision"));
            var lance = s.Tower<LaserTower>("Pulse Lance", new Vector3(3f, 0f, 0f));
            lance.MountUpgrade(c.Module("Microbot Hive"));
            var cutter = s.Tower<MultidirectionalTower>("Neon Cutter", new Vector3(0f, 2f, 0f));
            cutter.MountUpgrade(c.Module("Flame Nozzle"));
            var coil = s.Tower<SlowTower>("Frost Coil", new Vector3(0f, -2f, 0f));
            coil.MountUpgrade(c.Module("EMP Emitter"));
        }
        s.StepSeconds(3f);
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    // Measured against the same scene without towers, so that only what the beams, auras and effects add counts.
    [Fact]
    public void Beams_auras_pulses_swarms_vision_and_fires_add_no_allocation_to_a_steady_frame() =>
        Assert.Equal(SteadyBytes(withTowers: false), SteadyBytes(withTowers: true));
}
