using System.Numerics;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class ReservedSightTests
{
    [Fact]
    public void A_tower_readied_for_fewer_enemies_than_gather_in_its_range_still_picks_as_one_that_was_not()
    {
        // Both towers see the same crowd of 300; one had its buffers readied for 150 (past their first size), so they
        // must grow from there on its first look.
        using var s = new VariantScene();
        var kind = VariantScene.Kind(nameof(Tower), damage: 0f, range: 4f, shots: 3);
        var plain = s.Tower<Tower>(kind);
        var readied = s.Tower<Tower>(kind);
        readied.ReserveSight(150);
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            double a = random.NextDouble() * Math.PI * 2, r = Math.Sqrt(random.NextDouble()) * 3.5;
            s.Still(new Vector3((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r), 0f), progress: (float)random.NextDouble());
        }
        for (int frame = 0; frame < 3; frame++)
        {
            s.Step();
            Assert.Equal(3, plain._targets.Count);
            Assert.Equal(plain._targets, readied._targets);
        }
    }
}
