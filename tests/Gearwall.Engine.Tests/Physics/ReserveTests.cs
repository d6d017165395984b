/*
 * Checks that room reserved in the physics grid lets colliders move without allocating, and that
 * queries still find them afterwards. Each walking test warms up first, then measures further
 * steps of the same walk, and last looks at what a query returns. A separate test covers the
 * regions that are refused.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.Physics;

public class ReserveTests
{
    [Fact]
    public void A_crowd_walking_on_hands_the_room_of_the_cells_it_left_to_those_it_fills()
    {
        using var host = new GameHost();
        // Room for 4 in a cell against a crowd of 64, so each cell entered must get more room from
        // somewhere.
        host.Physics.Reserve(new Vector2(0, 0), new Vector2(80, 2), perCell: 4);
        var crowd = new List<CircleCollider2D>();
        for (int i = 0; i < 64; i++)
        {
            var o = host.CreateObject("w" + i);
            o.Layer = 8;
            o.Transform.Position = new Vector3(1f, 1f, 0f);
            var c = o.AddComponent<CircleCollider2D>();
            c.Radius = 0.1f;
            crowd.Add(c);
        }
        var found = new List<Collider2D>();
        // Captured by WalkOn and not reset, so each call goes on from where the last one stopped
        // into cells not yet walked.
        int cell = 0;
        // One walker at a time into the next cell: that cell outgrows its room while the one behind empties.
        void WalkOn(int cells)
        {
            for (int k = 0; k < cells; k++)
            {
                cell++;
                foreach (var c in crowd)
                {
                    c.Transform.Position = new Vector3(cell * 2f + 1f, 1f, 0f);
                    // Settled after each single move, not once per cell, so that the crowd is
                    // split between two cells while it crosses.
                    host.Physics.Settle();
                }
            }
        }
        // Growth in these first cells is left out of the measurement.
        WalkOn(3);

        long allocated = Allocation.Least(() => WalkOn(8), windows: 3);

        Assert.Equal(0, allocated);
        var at = new Vector2(cell * 2f + 1f, 1f);
        host.Physics.OverlapCircle(at, 0.5f, found, 256);
        // The order is checked too: the walkers enter each cell in crowd order and must be found
        // in it.
        Assert.Equal(crowd.Select(c => c.Name), found.Select(c => c.Name));
        // One cell back nobody may be left, and the list must lose the names of the query before.
        host.Physics.OverlapCircle(at - new Vector2(2f, 0f), 0.5f, found, 256);
        Assert.Empty(found);
    }

    [Fact]
    public void Colliders_walking_over_a_reserved_region_allocate_nothing_and_are_still_found()
    {
        using var host = new GameHost();
        host.Physics.Reserve(new Vector2(-2, -2), new Vector2(60, 10), perCell: 16);
        var walkers = new List<CircleCollider2D>();
        for (int i = 0; i < 40; i++)
        {
            var o = host.CreateObject("w" + i);
            o.Layer = 8;
            o.Transform.Position = new Vector3(i * 0.5f, 4f, 0f);
            walkers.Add(o.AddComponent<CircleCollider2D>());
        }
        var found = new List<Collider2D>();
        void Walk(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (var w in walkers) w.Transform.Position += new Vector3(0.1f, 0f, 0f);
                // No Settle here: the query has to take the moves into account itself. The same
                // list is passed each time, so that the test adds no allocation of its own.
                host.Physics.OverlapCircle(walkers[0].Transform.Position.XY(), 1f, found, 256);
            }
        }
        Walk(5);

        long allocated = Allocation.Least(() => Walk(100), windows: 3);

        Assert.Equal(0, allocated);
        Assert.Contains(walkers[0], found);
    }

    [Theory]
    [InlineData(0f, 0f, -1f, 5f)]
    [InlineData(0f, 0f, 1e6f, 1e6f)]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    public void A_region_that_is_inverted_endless_or_too_large_is_refused(float x0, float y0, float x1, float y1)
    {
        using var host = new GameHost();
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => host.Physics.Reserve(new Vector2(x0, y0), new Vector2(x1, y1)));
    }
}
