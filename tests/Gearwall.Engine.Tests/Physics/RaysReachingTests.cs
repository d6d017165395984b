using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>The rays to a whole list of candidates at once must answer as the rays asked one by one, whatever the
/// list's length against how far ahead its walk fetches, and for targets whose own colliders are not where their
/// object is.</summary>
public class RaysReachingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(60)]
    public void The_list_at_once_reaches_exactly_those_each_ray_reaches(int count)
    {
        using var host = TestHosts.Create();
        var blockers = new List<Collider2D>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * 15f * MathF.PI / 180f;
            blockers.Add(host.Circle("shield" + i, MathF.Cos(a) * 3f, MathF.Sin(a) * 3f, 0.35f, layer: 9));
        }
        var candidates = new List<Collider2D>();
        for (int i = 0; i < count; i++)
        {
            float a = i * 0.37f, d = 1.5f + i % 5 * 0.9f;
            var body = host.Circle("enemy" + i, MathF.Cos(a) * d, MathF.Sin(a) * d, 0.1f, layer: 8);
            switch (i % 4)
            {
                case 1:
                    // Its collider off its object: the ray aims at the object and may miss its own shape.
                    body.Offset = new Vector2(0.3f, -0.2f);
                    break;
                case 2:
                    // A second, wider collider of its own, nearer the tower than the first.
                    var wide = body.SceneObject.AddComponent<CircleCollider2D>();
                    wide.Radius = 0.4f;
                    break;
                case 3:
                    // Its only collider switched off: nothing of its own to reach.
                    if (i % 8 == 3) body.Enabled = false;
                    break;
            }
            candidates.Add(body);
        }
        host.Step();
        var fan = new BlockerFan();
        fan.Build(Vector2.Zero, blockers);

        var oneByOne = ReachedOneByOne(host, candidates, blockers);
        // Room for fewer than it finds, so that it grows as it goes.
        var reached = new int[1];
        int n = host.Physics.RaysReaching(Vector2.Zero, 8f, candidates, fan, ref reached);
        Assert.Equal(oneByOne, reached.Take(n));
        if (count >= 60) Assert.InRange(oneByOne.Count, 1, count - 1);
    }

    public enum SecondCollider
    {
        AddedLive,
        Cloned,
        Recycled,
    }

    /// <summary>The list's rays skip the walk over a target's components when the candidate is its only collider. A
    /// count gone wrong would aim at the far collider: a wide second one meets the ray at 3, before the shield at 3.5,
    /// so the target is reached; without it the small one meets the ray at 3.9, past the shield.</summary>
    [Theory]
    [InlineData(SecondCollider.AddedLive)]
    [InlineData(SecondCollider.Cloned)]
    [InlineData(SecondCollider.Recycled)]
    public void A_second_collider_counts_however_it_came_and_stops_counting_once_gone(SecondCollider how)
    {
        using var host = TestHosts.Create();
        var shield = host.Circle("shield", 3.5f, 0f, 0.2f, layer: 9);
        var fan = new BlockerFan();
        var template = new SceneObject("enemy") { Layer = 8, Recyclable = true };
        template.AddComponent<CircleCollider2D>().Radius = 0.1f;
        if (how != SecondCollider.AddedLive) template.AddComponent<CircleCollider2D>().Radius = 1f;
        var target = host.Instantiate(template, new Vector3(4f, 0f, 0f));
        if (how == SecondCollider.Recycled)
        {
            host.Step();
            Component.Destroy(target);
            host.Step();
            var again = host.Instantiate(template, new Vector3(4f, 0f, 0f));
            Assert.Same(target, again);
        }
        if (how == SecondCollider.AddedLive) target.AddComponent<CircleCollider2D>().Radius = 1f;
        host.Step();
        var colliders = target.Components.OfType<CircleCollider2D>().ToList();
        var small = colliders.Single(c => c.Radius < 0.5f);
        var wide = colliders.Single(c => c.Radius > 0.5f);

        Assert.Equal([true], Reached(small));
        Component.Destroy(wide);
        host.Step();
        Assert.Equal([false], Reached(small));

        bool[] Reached(Collider2D candidate)
        {
            fan.Build(Vector2.Zero, [shield]);
            var reached = new int[1];
            int n = host.Physics.RaysReaching(Vector2.Zero, 8f, [candidate], fan, ref reached);
            bool alone = host.Physics.RayReaches(Vector2.Zero, new Vector2(4f, 0f), 8f, target, [shield]);
            Assert.Equal(alone, n == 1);
            fan.Clear();
            return [n == 1];
        }
    }

    /// <summary>A blocker holding the origin meets every ray at 0, so it stops every target registered after it
    /// without a ray; those registered before it are still asked, and one whose own shape holds the origin too is
    /// met at 0 first and seen. Each answer as the ray asked one by one against the plain list.</summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 35f)]
    public void A_blocker_holding_the_origin_stops_exactly_what_each_ray_stops(bool box, float turn)
    {
        using var host = TestHosts.Create();
        var candidates = new List<Collider2D>();
        var blockers = new List<Collider2D>();
        void Crowd(int from, int count)
        {
            for (int i = from; i < from + count; i++)
            {
                float a = i * 0.61f, d = 0.6f + i % 6 * 0.8f;
                var body = host.Circle("enemy" + i, MathF.Cos(a) * d, MathF.Sin(a) * d, 0.15f, layer: 8);
                // Every fifth one's own collider spreads over the origin as well.
                if (i % 5 == 0) body.Radius = d + 0.2f;
                if (i % 7 == 3) body.Offset = new Vector2(0.2f, 0.1f);
                candidates.Add(body);
            }
        }
        Crowd(0, 20);
        blockers.Add(box
            ? host.Box("cover", 0.1f, -0.05f, 0.6f, 0.4f, turn, layer: 9)
            : host.Circle("cover", 0.1f, -0.05f, 0.3f, layer: 9));
        Crowd(20, 20);
        // A later blocker that holds the origin as well changes nothing: the earlier one stops all it could.
        blockers.Add(host.Circle("late cover", 0f, 0f, 0.2f, layer: 9));
        blockers.Add(host.Circle("wall", 2f, 0.5f, 0.4f, layer: 9));
        host.Step();
        var fan = new BlockerFan();
        fan.Build(Vector2.Zero, blockers);

        var oneByOne = ReachedOneByOne(host, candidates, blockers);
        var reached = new int[4];
        int n = host.Physics.RaysReaching(Vector2.Zero, 8f, candidates, fan, ref reached);
        Assert.Equal(oneByOne, reached.Take(n));
        Assert.Equal(oneByOne, Enumerable.Range(0, candidates.Count).Where(i => host.Physics.RayReachesCandidate(Vector2.Zero, 8f, candidates[i], fan)));
        // Both kinds are there: some of the earlier ones seen past the cover, none of the later.
        Assert.NotEmpty(oneByOne);
        Assert.All(oneByOne, i => Assert.True(i < 20));
    }

    /// <summary>The candidates, by index, that a ray of its own from the origin reaches through the blockers.</summary>
    private static List<int> ReachedOneByOne(GameHost host, List<Collider2D> candidates, List<Collider2D> blockers)
    {
        var reached = new List<int>();
        for (int i = 0; i < candidates.Count; i++)
        {
            var target = candidates[i].SceneObject;
            if (host.Physics.RayReaches(Vector2.Zero, target.Transform.Position.XY(), 8f, target, blockers)) reached.Add(i);
        }
        return reached;
    }
}
