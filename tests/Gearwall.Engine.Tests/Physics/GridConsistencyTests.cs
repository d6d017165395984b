/*
 * Compares the physics world's grid queries with plain scans over lists of colliders. Scatter and
 * Shuffle make and disturb a seeded random crowd, and BruteOverlap and BruteRay scan it with the
 * colliders' own shape tests, so what is checked is which colliders the grid finds and in what
 * order. Ordered checks need the scan in creation order, so the lists only ever grow at the end.
 * Destroyed colliders stay in queries until the frame ends, so a test that destroys some steps the
 * host before it queries again.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>The grid must answer exactly as a scan over every collider would, however the colliders move.</summary>
public class GridConsistencyTests
{
    /// <summary>
    /// Names carry the index, as in b0 or c1, so they are unique and results can be compared by
    /// name. Layers run from 7 to 9. The modulo rules overlap on purpose-free indices: 0 is a box
    /// both disabled and inactive, 51 a disabled box with an offset. The huge box has to stay the
    /// last entry, because the test that draws a random target leaves it out by never drawing the
    /// final index.
    /// </summary>
    private static List<Collider2D> Scatter(GameHost host, Random random, int count, bool huge = true)
    {
        var all = new List<Collider2D>();
        for (int i = 0; i < count; i++)
        {
            float x = (float)(random.NextDouble() * 80 - 40), y = (float)(random.NextDouble() * 60 - 30);
            int layer = random.Next(0, 3) + 7;
            Collider2D c = (i % 3) switch
            {
                0 => host.Box($"b{i}", x, y, (float)random.NextDouble() * 3 + 0.1f, (float)random.NextDouble() * 2 + 0.1f, (float)random.NextDouble() * 360, layer),
                _ => host.Circle($"c{i}", x, y, (float)random.NextDouble() * 1.5f + 0.05f, layer),
            };
            // Shapes off their object's centre are filed where the shape is.
            if (i % 5 == 1) c.Offset = new Vector2(0.7f, -1.3f);
            if (i % 17 == 0) c.Enabled = false;
            if (i % 23 == 0) c.SceneObject.SetActive(false);
            all.Add(c);
        }
        if (!huge) return all;
        host.Box("huge", 0, 0, 90, 70, 10f, 7);
        all.Add(host.ActiveScene.Find("huge")!.GetComponent<Collider2D>()!);
        return all;
    }

    /// <summary>
    /// Draws 4 and 5 leave a collider as it is. The scale is set rather than multiplied, so drawing
    /// that case twice changes nothing more, while a second draw of case 3 brings a disabled
    /// collider back. The huge box is passed over, which keeps one live, oversized collider in
    /// every round that has it.
    /// </summary>
    private static void Shuffle(List<Collider2D> all, Random random)
    {
        foreach (var c in all)
        {
            if (c.Name == "huge") continue;
            switch (random.Next(6))
            {
                case 0: c.Transform.Position += new Vector3((float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 6 - 3, 0); break;
                case 1: c.Transform.Rotation += 33f; break;
                case 2: c.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
                case 3: c.Enabled = !c.Enabled; break;
            }
        }
    }

    /// <summary>
    /// Results come out in list order, which equals registration order as long as colliders are
    /// appended when made. A mask bit is tested per layer, so 1 &lt;&lt; 8 admits layer 8 alone.
    /// </summary>
    private static string[] BruteOverlap(List<Collider2D> all, Vector2 center, float radius, int mask) =>
        all.Where(c => c.IsLive && (mask & (1 << c.Layer)) != 0 && c.OverlapsCircle(center, radius)).Select(c => c.Name).ToArray();

    /// <summary>
    /// Each hit keeps its list index as a third value to break ties: two colliders struck at the
    /// same distance are reported in the order they were made, and the grid has to agree. The index
    /// is dropped from the result.
    /// </summary>
    private static (string, float)[] BruteRay(List<Collider2D> all, Vector2 origin, Vector2 dir, float distance, int mask)
    {
        var hits = new List<(string, float, int)>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsLive && (mask & (1 << c.Layer)) != 0 && c.Raycast(origin, dir, distance, out float d, out _)) hits.Add((c.Name, d, i));
        }
        return hits.OrderBy(h => h.Item2).ThenBy(h => h.Item3).Select(h => (h.Item1, h.Item2)).ToArray();
    }

    [Theory]
    [InlineData(0.5f, false, true)]
    [InlineData(2f, false, true)]
    [InlineData(7.3f, false, true)]
    // A reserved field over part of the ground: cells on it and off it answer alike.
    [InlineData(2f, true, true)]
    // No collider too large for the cells: nothing but the cells to walk.
    [InlineData(0.5f, false, false)]
    [InlineData(2f, false, false)]
    [InlineData(2f, true, false)]
    public void Grid_queries_match_a_scan_of_every_collider(float cellSize, bool reserve, bool huge)
    {
        using var host = TestHosts.Create();
        host.Physics.CellSize = cellSize;
        // The reserved rectangle spans x from -20 to 30 and y from -25 to 10. Colliders are
        // scattered over x within 40 and y within 30 of the origin, and query points reach 50 and
        // 40, so queries fall on the field, beside it and beyond the scattered centres.
        if (reserve) host.Physics.Reserve(new Vector2(-20f, -25f), new Vector2(30f, 10f));
        var random = new Random(1234);
        var all = Scatter(host, random, 400, huge);
        int[] masks = { Physics2D.AllLayers, 1 << 8, (1 << 7) | (1 << 9) };
        var fan = new BlockerFan();

        // Round 0 queries the layout as it was made; rounds 1 and 2 query it after one and two
        // shuffles, when the grid has to account for moved, turned, scaled and switched colliders.
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 150; q++)
            {
                var p = new Vector2((float)(random.NextDouble() * 100 - 50), (float)(random.NextDouble() * 80 - 40));
                int mask = masks[q % masks.Length];
                // One query in ten has a radius of 25 and so spans many cells at any of the tested
                // sizes; the others stay below 4.
                float radius = q % 10 == 0 ? 25f : (float)random.NextDouble() * 4;
                var overlap = BruteOverlap(all, p, radius, mask);
                Assert.Equal(overlap, PhysicsWorld.Names(host.Physics.OverlapCircleAll(p, radius, mask)));
                // Into a list that held something before, and the first of them alone.
                var into = new List<Collider2D> { all[0] };
                Assert.Equal(overlap.Length, host.Physics.OverlapCircle(p, radius, into, mask));
                Assert.Equal(overlap, PhysicsWorld.Names(into));
                Assert.Equal(overlap.FirstOrDefault(), host.Physics.OverlapCircle(p, radius, mask)?.Name);
                var unordered = new List<Collider2D>();
                host.Physics.OverlapCircleUnordered(p, radius, unordered, mask);
                // The unordered query promises the same set but no order, so both sides are sorted
                // by name before they are compared.
                Assert.Equal(overlap.Order(StringComparer.Ordinal), PhysicsWorld.Names(unordered).Order(StringComparer.Ordinal));
                // A list with room for every entry tested takes the cell walk rather than the general one: the same
                // colliders in the same order.
                var roomy = new List<Collider2D>(1024) { all[1] };
                host.Physics.OverlapCircleUnordered(p, radius, roomy, mask);
                Assert.Equal(PhysicsWorld.Names(unordered), PhysicsWorld.Names(roomy));
                Assert.Equal(overlap.Length > 0, host.Physics.OverlapCircleAny(p, radius, mask));

                float angle = (float)(random.NextDouble() * Math.PI * 2);
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // Axis-parallel rays have a direction component of exactly zero and never cross a
                // cell border on that axis, a case random angles would hardly ever give. Query 7
                // points straight down, query 14 along x, and query 28 along x with no distance
                // limit.
                if (q % 7 == 0) dir = q % 2 == 0 ? Vector2.UnitX : -Vector2.UnitY;
                dir /= dir.Length();
                float distance = q % 4 == 0 ? float.PositiveInfinity : (float)random.NextDouble() * 60;
                var expected = BruteRay(all, p, dir, distance, mask);
                var actual = host.Physics.RaycastAll(p, dir, distance, mask);
                Assert.Equal(expected.Select(h => h.Item1), actual.Select(h => h.Collider!.Name));
                // Distances are compared without tolerance, so the grid has to arrive at the very
                // same float as the collider's own ray test.
                Assert.Equal(expected.Select(h => h.Item2), actual.Select(h => h.Distance));
                Assert.Equal(expected.FirstOrDefault().Item1, host.Physics.Raycast(p, dir, distance, mask).Collider?.Name);

                // Reaching one object before a blocker (colliders on layer 9 whose names do not end in 7): the walk over
                // every hit, nearest first, gives the answer.
                var target = all[random.Next(all.Count - 1)];
                var toward = target.Transform.Position.XY() - p;
                // A target on layer 9 could itself be among the blockers, and a zero direction
                // cannot be normalised. Skipping here also skips the live counts at the end of the
                // loop body for this query.
                if (target.Layer == 9 || toward == Vector2.Zero) continue;
                // Hits that are neither the target's object nor a blocker are passed over, so a
                // layer 7 or 8 collider in between does not stop the ray. A target that is
                // disabled or inactive gives no hit, and the expected answer is then false. The
                // scan needs a unit direction, while RayReaches is handed the raw offset.
                var walk = BruteRay(all, p, Vector2.Normalize(toward), distance, Physics2D.AllLayers)
                    .Select(h => all.First(c => c.Name == h.Item1))
                    .FirstOrDefault(c => c.SceneObject == target.SceneObject || (c.Layer == 9 && !c.Name.EndsWith('7')));
                var blockers = all.Where(c => c.IsLive && c.Layer == 9 && !c.Name.EndsWith('7')).ToList();
                bool reaches = host.Physics.RayReaches(p, toward, distance, target.SceneObject, blockers);
                Assert.Equal(walk is not null && walk.SceneObject == target.SceneObject, reaches);
                // The same blockers filed by direction around the origin, and around another point.
                fan.Build(p, blockers);
                Assert.Equal(reaches, host.Physics.RayReaches(p, toward, distance, target.SceneObject, fan));
                // The ray still starts at p, one unit off the fan's centre on both axes, so the
                // answer may not depend on the fan having been built around the ray's origin.
                fan.Build(p + Vector2.One, blockers);
                Assert.Equal(reaches, host.Physics.RayReaches(p, toward, distance, target.SceneObject, fan));
                Assert.Equal(all.Any(c => c.IsLive && c.Layer == 9), host.Physics.AnyLive(1 << 9));
                Assert.Equal(all.Count(c => c.IsLive && c.Layer is 9 or 7), host.Physics.LiveCount((1 << 9) | (1 << 7)));
            }
            Shuffle(all, random);
        }
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ordered_overlaps_on_several_threads_at_once_answer_as_on_one(bool huge)
    {
        using var host = TestHosts.Create();
        var random = new Random(77);
        var all = Scatter(host, random, 400, huge);
        var queries = Enumerable.Range(0, 300)
            .Select(_ => (new Vector2((float)(random.NextDouble() * 100 - 50), (float)(random.NextDouble() * 80 - 40)), (float)random.NextDouble() * 8))
            .ToArray();
        // The expected answers are worked out on one thread before the parallel part begins, and
        // from then on this array is only read.
        var expected = queries.Select(q => BruteOverlap(all, q.Item1, q.Item2, Physics2D.AllLayers)).ToArray();
        // Settled, queries only read: each thread's answers must be its own, however they interleave.
        host.Physics.Settle();
        var wrong = new int[4];
        // Each of the four indices has its own list and its own slot in wrong, so neither needs a
        // lock. Mismatches are counted inside the loop and asserted after it, over 20 passes
        // through all 300 queries per index.
        Parallel.For(0, wrong.Length, new ParallelOptions { MaxDegreeOfParallelism = wrong.Length }, t =>
        {
            var into = new List<Collider2D>();
            for (int round = 0; round < 20; round++)
            {
                for (int q = 0; q < queries.Length; q++)
                {
                    host.Physics.OverlapCircle(queries[q].Item1, queries[q].Item2, into);
                    if (!PhysicsWorld.Names(into).SequenceEqual(expected[q])) wrong[t]++;
                }
            }
        });
        Assert.All(wrong, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_crowd_readied_for_bunches_tighter_than_that_and_still_answers_as_a_scan()
    {
        // Spare cell arrays are laid in for the crowd bunching four times as tight as the field was reserved for; this
        // crowd goes sixteen times as tight into one spot, so cells take the spares and then grow beyond them.
        using var host = TestHosts.Create();
        host.Physics.Reserve(new Vector2(-10f, -10f), new Vector2(10f, 10f), perCell: 4);
        var random = new Random(7);
        var all = new List<Collider2D>();
        for (int i = 0; i < 64; i++)
            all.Add(host.Circle($"c{i}", (float)(random.NextDouble() * 16 - 8), (float)(random.NextDouble() * 16 - 8), 0.1f, 7));
        host.Physics.ReserveCrowd();
        var found = new List<Collider2D>();
        for (int step = 0; step < 4; step++)
        {
            // Each step draws the crowd halfway in towards one spot.
            foreach (var c in all) c.Transform.Position *= 0.3f;
            // The factor 0.3 compounds: centres that start within 8 of the origin on each axis lie
            // within 2.4, 0.72, 0.216 and about 0.065 after the four steps. The circle of radius
            // 20 holds all 64 colliders each time, and by the last step the two smaller ones do as
            // well.
            foreach (var (center, radius) in new[] { (Vector2.Zero, 0.5f), (new Vector2(1f, -1f), 2f), (Vector2.Zero, 20f) })
            {
                found.Clear();
                host.Physics.OverlapCircle(center, radius, found);
                Assert.Equal(BruteOverlap(all, center, radius, ~0), found.Select(c => c.Name).ToArray());
            }
        }
        foreach (var c in all) Component.Destroy(c.SceneObject);
        // Ending the frame removes the whole crowd, so the query after it shows that no entry is
        // left behind in cells that had grown.
        host.Step();
        found.Clear();
        Assert.Equal(0, host.Physics.OverlapCircle(Vector2.Zero, 20f, found));
    }

    [Fact]
    public void Ordered_overlaps_keep_registration_order_while_colliders_come_and_go()
    {
        using var host = TestHosts.Create();
        var random = new Random(5);
        var live = new List<Collider2D>();
        var into = new List<Collider2D>();
        for (int round = 0; round < 6; round++)
        {
            // Mostly a few newcomers among older colliders, once a crowd far away: the orders found lie close together
            // at times and far apart at others.
            int made = round == 2 ? 3000 : 60;
            for (int i = 0; i < made; i++)
            {
                // In round 2 the first 20 colliders land in the queried area and the other 2980
                // about 5000 units away. The far ones never match a query, but they take up
                // registration orders, so later newcomers near the origin are numbered some 3000
                // past the older ones.
                bool far = round == 2 && i >= 20;
                float x = (float)random.NextDouble() * 12 + (far ? 5000 : 0), y = (float)random.NextDouble() * 12;
                live.Add(i % 4 == 0
                    ? host.Box($"b{round}_{i}", x, y, 0.8f, 0.5f, (float)random.NextDouble() * 90, 8)
                    : host.Circle($"c{round}_{i}", x, y, 0.4f, i % 3 == 0 ? 9 : 8));
            }
            // About a third leave each round. ToList fixes the choice before the loop starts,
            // because the body removes from live and a list may not change while it is being
            // enumerated.
            foreach (var c in live.Where(_ => random.Next(3) == 0).ToList())
            {
                Component.Destroy(c.SceneObject);
                live.Remove(c);
            }
            host.Step();
            for (int q = 0; q < 40; q++)
            {
                var p = new Vector2((float)random.NextDouble() * 12, (float)random.NextDouble() * 12);
                float radius = (float)random.NextDouble() * 5;
                int mask = q % 2 == 0 ? 1 << 8 : Physics2D.AllLayers;
                // No check for being alive is needed here: none of these colliders is disabled or
                // deactivated, and destroyed ones have already left the list.
                var expected = live.Where(c => (mask & (1 << c.Layer)) != 0 && c.OverlapsCircle(p, radius))
                    .OrderBy(c => c.RegistrationOrder).Select(c => c.Name);
                host.Physics.OverlapCircle(p, radius, into, mask);
                Assert.Equal(expected, PhysicsWorld.Names(into));
            }
        }
    }

    [Fact]
    public void Ordered_overlaps_answer_as_a_scan_as_the_crowd_empties_refills_and_its_orders_spread_far_apart()
    {
        using var host = TestHosts.Create();
        var random = new Random(11);
        var live = new List<Collider2D>();
        var into = new List<Collider2D>();
        // Steps first, so that colliders destroyed by the caller are gone from the grid as they
        // are from live. Only layer 8 is queried, which leaves the layer 9 circles as entries the
        // mask must reject.
        void Check()
        {
            host.Step();
            for (int q = 0; q < 30; q++)
            {
                var p = new Vector2((float)random.NextDouble() * 10, (float)random.NextDouble() * 10);
                float radius = (float)random.NextDouble() * 4;
                var expected = live.Where(c => c.Layer == 8 && c.OverlapsCircle(p, radius)).OrderBy(c => c.RegistrationOrder).Select(c => c.Name);
                host.Physics.OverlapCircle(p, radius, into, 1 << 8);
                Assert.Equal(expected, PhysicsWorld.Names(into));
            }
        }
        // Every fourth shape is a box on layer 8, and circles at multiples of 5 go to layer 9. Of
        // 80 shapes that makes 20 boxes and 60 circles, 12 of them on layer 9. The tag keeps names
        // unique between calls.
        void Add(int count, string tag)
        {
            for (int i = 0; i < count; i++)
            {
                float x = (float)random.NextDouble() * 10, y = (float)random.NextDouble() * 10;
                live.Add(i % 4 == 0 ? host.Box($"{tag}b{i}", x, y, 0.9f, 0.4f, 30f, 8) : host.Circle($"{tag}c{i}", x, y, 0.45f, i % 5 == 0 ? 9 : 8));
            }
        }
        Add(80, "first");
        Check();
        // Emptied and filled again with later colliders: what is marked lies past every earlier order.
        foreach (var c in live) Component.Destroy(c.SceneObject);
        live.Clear();
        host.Step();
        Add(80, "second");
        Check();
        // Orders tens of thousands apart among the live ones, then the oldest gone again.
        for (int i = 0; i < 40_000; i++) Component.Destroy(host.Circle($"gap{i}", 5, 5, 0.1f, 8).SceneObject);
        Add(30, "third");
        Check();
        // The first crowd was cleared earlier, so the first 80 entries are the second crowd and
        // the 30 left after the removal are the third.
        foreach (var c in live.Take(80)) Component.Destroy(c.SceneObject);
        live.RemoveRange(0, 80);
        Check();
    }

    [Fact]
    public void Colliders_far_from_the_rest_and_a_field_reserved_after_them_are_still_found()
    {
        using var host = TestHosts.Create();
        var near = host.Circle("near", 1f, 1f, 0.5f, 8);
        var far = host.Circle("far", 90000f, -70000f, 0.5f, 8);
        var into = new List<Collider2D>();
        // The probe sits 0.6 to the side of a circle of radius 0.5 and reaches 0.2, so it overlaps
        // the rim by 0.1 without touching the centre. That margin is well above float rounding at
        // a coordinate of 90000. Expecting a single name also shows that the other collider is not
        // reported.
        void Found(Collider2D c)
        {
            host.Physics.OverlapCircle(c.WorldCenter + new Vector2(0.6f, 0f), 0.2f, into);
            Assert.Equal([c.Name], PhysicsWorld.Names(into));
        }

        Found(near);
        Found(far);
        // Walking onto new ground on every side, then onto a field reserved after the grid had cells.
        for (int step = 1; step <= 40; step++)
        {
            // The position jumps between quadrants while moving outwards: step 1 is at (-2, 1.5),
            // step 6 at (18, -15), step 39 at (-78, -97.5) and step 40 at (120, 60).
            near.Transform.Position = new Vector3(step * (step % 2 == 0 ? 3f : -2f), step * (step % 3 == 0 ? -2.5f : 1.5f), 0f);
            Found(near);
        }
        // Both colliders lie outside the new field at this point, near at (120, 60), and must
        // still be found. The move to (5, 5) then brings near onto it.
        host.Physics.Reserve(new Vector2(-10f, -10f), new Vector2(40f, 20f));
        Found(near);
        Found(far);
        near.Transform.Position = new Vector3(5f, 5f, 0f);
        Found(near);
    }

    [Fact]
    public void Cells_crowded_past_64_entries_answer_as_a_scan_while_colliders_change_layer_move_and_leave()
    {
        // Large cells over a small patch: each holds well over 64 entries, of three layers, circles and boxes, so
        // removals move entries between runs of the cell's bit sets and layer changes move them between layers.
        using var host = TestHosts.Create();
        host.Physics.CellSize = 4f;
        var random = new Random(31);
        var all = new List<Collider2D>();
        int made = 0;
        // The counter goes up while the name is built, so the shape is chosen by the number after
        // it: n0 and n1 are circles and n2 is a box. Numbers are not used again after a removal,
        // which keeps names unique.
        Collider2D Make()
        {
            float x = (float)(random.NextDouble() * 10 - 5), y = (float)(random.NextDouble() * 10 - 5);
            int layer = 7 + random.Next(3);
            string name = $"n{made++}";
            return made % 3 == 0
                ? host.Box(name, x, y, 0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), (float)random.NextDouble() * 90, layer)
                : host.Circle(name, x, y, 0.1f + (float)random.NextDouble() * 0.5f, layer);
        }
        // With 600 centres on a 10 by 10 patch, a 4 by 4 cell that lies wholly inside it holds
        // about 96.
        for (int i = 0; i < 600; i++) all.Add(Make());
        int[] masks = { Physics2D.AllLayers, 1 << 8, (1 << 7) | (1 << 9) };
        var into = new List<Collider2D>();
        for (int round = 0; round < 8; round++)
        {
            for (int q = 0; q < 60; q++)
            {
                var p = new Vector2((float)(random.NextDouble() * 14 - 7), (float)(random.NextDouble() * 14 - 7));
                float radius = (float)random.NextDouble() * 5;
                int mask = masks[q % masks.Length];
                var expected = BruteOverlap(all, p, radius, mask);
                host.Physics.OverlapCircle(p, radius, into, mask);
                Assert.Equal(expected, PhysicsWorld.Names(into));
                // The list still holds the ordered answer to the same query, so a query that
                // appended instead of replacing would show up as doubled names.
                host.Physics.OverlapCircleUnordered(p, radius, into, mask);
                Assert.Equal(expected.Order(StringComparer.Ordinal), PhysicsWorld.Names(into).Order(StringComparer.Ordinal));
                Assert.Equal(expected.FirstOrDefault(), host.Physics.OverlapCircle(p, radius, mask)?.Name);
                Assert.Equal(expected.Length > 0, host.Physics.OverlapCircleAny(p, radius, mask));
                var dir = Vector2.Normalize(new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
                var hits = BruteRay(all, p, dir, 8f, mask);
                Assert.Equal(hits.Select(h => h.Item1), host.Physics.RaycastAll(p, dir, 8f, mask).Select(h => h.Collider!.Name));
            }
            // The loop runs over a copy because two of its cases change the list. Colliders leave
            // and join with equal chance, so the crowd stays near 600, and newcomers are appended,
            // which keeps the list in registration order for the scan. Draws 4 to 7 change
            // nothing.
            foreach (var c in all.ToList())
            {
                switch (random.Next(8))
                {
                    case 0: c.SceneObject.Layer = 7 + random.Next(3); break;
                    case 1: c.Transform.Position += new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, 0); break;
                    case 2:
                        all.Remove(c);
                        Component.Destroy(c.SceneObject);
                        break;
                    case 3: all.Add(Make()); break;
                }
            }
            host.Step();
        }
    }
}
