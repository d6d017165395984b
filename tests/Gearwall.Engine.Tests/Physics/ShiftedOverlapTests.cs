/*
 * Checks answers worked out before a move against those found after it. For overlaps, the caller
 * passes a judge that knows each collider's coming shift, and a reach that says how far from its
 * present place a collider may end up. The physics asks the judge only where the shift could
 * change the answer. The last test does the same for a point below a root that is about to move.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>A query answered ahead for colliders that will have moved a little by the time it is asked.</summary>
public class ShiftedOverlapTests
{
    /// <summary>Judges each collider at its place after a shift of the given colliders, and counts what it was asked.</summary>
    private struct Shifts : IShiftedShapes
    {
        /// <summary>
        /// Both fields must be set before use. A collider missing from By counts as staying where
        /// it is.
        /// </summary>
        public Dictionary<Collider2D, Vector2> By;
        public List<string> Asked;

        public bool Overlaps(Collider2D c, Vector2 center, float radius)
        {
            Asked.Add(c.Name);
            // Other shapes are judged where they stand, so the tests must not put one in By: its
            // shift would be ignored.
            if (c is not CircleCollider2D circle) return c.OverlapsCircle(center, radius);
            var at = circle.WorldCenter + By.GetValueOrDefault(c);
            float r = circle.WorldRadius + radius;
            // Touching counts as overlapping.
            return Vector2.DistanceSquared(center, at) <= r * r;
        }
    }

    [Fact]
    public void The_answer_is_the_plain_query_once_the_colliders_have_moved()
    {
        var random = new Random(4);
        for (int round = 0; round < 40; round++)
        {
            using var host = TestHosts.Create();
            var shifts = new Dictionary<Collider2D, Vector2>();
            for (int i = 0; i < 30; i++)
            {
                var c = host.Circle("c" + i, (float)random.NextDouble() * 4f, (float)random.NextDouble() * 4f, 0.05f + (float)random.NextDouble() * 0.3f, layer: 9);
                // At most 0.1 on each axis, so at most about 0.141 in all, which stays within the
                // reach of 0.15 passed below. A larger shift could bring in a collider the query
                // never asked about.
                if (random.Next(2) == 0) shifts[c] = new Vector2((float)random.NextDouble() * 0.2f - 0.1f, (float)random.NextDouble() * 0.2f - 0.1f);
            }
            host.Box("wall", 2f, 2f, 0.1f, 1f, rotation: 30f, layer: 9);
            host.Physics.Settle();
            var center = new Vector2((float)random.NextDouble() * 4f, (float)random.NextDouble() * 4f);
            var shapes = new Shifts { By = shifts, Asked = [] };
            // Must come before the moves below, since the judge adds the shift to the present
            // centre; afterwards it would count twice.
            bool ahead = host.Physics.OverlapCircleAnyShifted(center, 0.2f, 0.15f, 1 << 9, ref shapes);

            foreach (var (c, by) in shifts) c.Transform.Position += new Vector3(by, 0f);
            Assert.Equal(host.Physics.OverlapCircleAny(center, 0.2f, 1 << 9), ahead);
        }
    }

    [Fact]
    public void Only_colliders_near_the_rim_are_judged_and_a_negative_reach_is_refused()
    {
        using var host = TestHosts.Create();
        // With a query radius of 0.1 and a reach of 0.05, "rim" surely overlaps up to a centre
        // distance of 0.55 and surely does not beyond 0.65. Only between the two does its shift
        // matter.
        host.Circle("deep", 0f, 0f, 0.3f, layer: 9);
        host.Circle("rim", 0.9f, 0f, 0.5f, layer: 9);
        host.Circle("beyond", 1.5f, 0f, 0.3f, layer: 9);
        host.Circle("other layer", 0.9f, 0f, 0.5f, layer: 8);
        var shapes = new Shifts { By = [], Asked = [] };

        // Circles only: the one deep inside answers at once, so look from where it is not.
        Assert.True(host.Physics.OverlapCircleAnyShifted(new Vector2(0.5f, 0f), 0.1f, 0.05f, 1 << 9, ref shapes));
        // Drops whatever the first call asked, so that the next check sees the second call alone.
        shapes.Asked.Clear();
        // About 1.08 from the centre of "rim", well past 0.65, and further from the other two than
        // their sizes allow, so the answer is no without asking.
        Assert.False(host.Physics.OverlapCircleAnyShifted(new Vector2(0.3f, 0.9f), 0.1f, 0.05f, 1 << 9, ref shapes));
        Assert.Empty(shapes.Asked);
        // 0.58 from the centre of "rim", inside the doubtful band, and the judge finds 0.58 within
        // 0.6. The twin on layer 8 is masked out and must not be asked.
        Assert.True(host.Physics.OverlapCircleAnyShifted(new Vector2(0.9f, 0.58f), 0.1f, 0.05f, 1 << 9, ref shapes));
        Assert.Equal(["rim"], shapes.Asked);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Physics.OverlapCircleAnyShifted(Vector2.Zero, 0.1f, -1f, 1 << 9, ref shapes));
    }

    [Fact]
    public void A_point_worked_out_for_a_moved_root_is_where_the_move_puts_it()
    {
        using var host = TestHosts.Create();
        var root = host.CreateObject("root");
        root.Transform.Rotation = 33f;
        // Uneven scale above a turned child makes the order of scaling, turning and moving matter.
        root.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var mid = host.CreateObject("mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0.3f, -0.7f, 0f);
        mid.Transform.LocalRotation = -71f;
        var leaf = host.CreateObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.11f, 0.42f, 0f);
        var local = new Vector3(0.25f, -0.125f, 0f);
        var to = new Vector3(12.345f, -6.789f, 0f);

        var ahead = leaf.Transform.TransformPointWithRootAt(local, to);
        root.Transform.Position = to;
        // Compared without tolerance, so the point worked out ahead must round just as the real
        // move does.
        Assert.Equal(leaf.Transform.TransformPoint(local), ahead);
    }
}
