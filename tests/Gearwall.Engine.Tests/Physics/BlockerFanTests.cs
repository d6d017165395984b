using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>Filing blockers by direction must never lose one that a ray could meet: at the seam of the angles (straight
/// to −x), at the edge of a blocker, and for one that covers the origin.</summary>
public class BlockerFanTests
{
    [Theory]
    // Straight to −x, where the angle wraps round from π to −π, and just either side of it.
    [InlineData(180f)]
    [InlineData(179.9f)]
    [InlineData(-179.9f)]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(33.3f)]
    public void Filed_blockers_hide_exactly_what_the_plain_list_hides(float degrees)
    {
        using var host = TestHosts.Create();
        var blockers = new List<Collider2D>();
        // A ring of walls, more than one sector holds, around the origin; some boxes among them.
        for (int i = 0; i < 72; i++)
        {
            float a = i * 5f * MathF.PI / 180f, d = 3f + i % 3;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            blockers.Add(i % 4 == 0
                ? host.Box("wall" + i, at.X, at.Y, 0.3f, 0.2f, i * 7f, layer: 9)
                : host.Circle("wall" + i, at.X, at.Y, 0.12f, layer: 9));
        }
        var fan = new BlockerFan();
        fan.Build(Vector2.Zero, blockers);
        var r = degrees * MathF.PI / 180f;
        // Targets along the direction and a little either side of it, nearer and further than the walls.
        for (int k = -20; k <= 20; k++)
        {
            float turn = r + k * 0.004f;
            var direction = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            foreach (float distance in new[] { 2f, 7f })
            {
                var target = host.Circle("target", direction.X * distance, direction.Y * distance, 0.05f, layer: 8);
                bool plain = host.Physics.RayReaches(Vector2.Zero, direction, 10f, target.SceneObject, blockers);
                Assert.Equal(plain, host.Physics.RayReaches(Vector2.Zero, direction, 10f, target.SceneObject, fan));
                Component.Destroy(target.SceneObject);
                host.Step();
            }
        }
    }

    [Fact]
    public void A_blocker_over_the_origin_hides_every_direction()
    {
        using var host = TestHosts.Create();
        var blockers = new List<Collider2D>();
        for (int i = 0; i < 30; i++) blockers.Add(host.Circle("far" + i, 50f + i, 50f, 0.1f, layer: 9));
        blockers.Add(host.Circle("over", 0.2f, 0f, 0.5f, layer: 9));
        var fan = new BlockerFan();
        fan.Build(Vector2.Zero, blockers);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var target = host.Circle("target", direction.X * 3f, direction.Y * 3f, 0.1f, layer: 8);
            Assert.False(host.Physics.RayReaches(Vector2.Zero, direction, 10f, target.SceneObject, fan));
            Component.Destroy(target.SceneObject);
            host.Step();
        }
    }
    [Theory]
    // Blockers passing close by span more directions than any one filed by sector; a fan built first from a handful
    // and then from far more than it had room for must still hide the same.
    [InlineData(1.2f, 20, 200)]
    [InlineData(2f, 20, 200)]
    [InlineData(4f, 17, 400)]
    public void A_fan_regrown_for_a_thicker_crowd_of_close_blockers_hides_what_the_plain_list_hides(float radii, int first, int then)
    {
        using var host = TestHosts.Create();
        var fan = new BlockerFan();
        foreach (int count in new[] { first, then })
        {
            var blockers = new List<Collider2D>(count);
            for (int i = 0; i < count; i++)
            {
                float a = i * 2f * MathF.PI / count, radius = 0.05f + i % 5 * 0.04f;
                // Some close enough to span a wide angle, others far out.
                float d = i % 3 == 0 ? radius * radii + 0.01f : 3f + i % 7;
                blockers.Add(host.Circle("wall" + i, MathF.Cos(a) * d, MathF.Sin(a) * d, radius, layer: 9));
            }
            fan.Build(Vector2.Zero, blockers);
            for (int k = 0; k < 180; k++)
            {
                float turn = k * 2f * MathF.PI / 180f + 0.003f;
                var direction = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
                foreach (float distance in new[] { 0.5f, 2.5f, 9f })
                {
                    var target = host.Circle("target", direction.X * distance, direction.Y * distance, 0.05f, layer: 8);
                    bool plain = host.Physics.RayReaches(Vector2.Zero, direction, 12f, target.SceneObject, blockers);
                    Assert.Equal(plain, host.Physics.RayReaches(Vector2.Zero, direction, 12f, target.SceneObject, fan));
                    Component.Destroy(target.SceneObject);
                }
                host.Step();
            }
            fan.Clear();
            foreach (var b in blockers) Component.Destroy(b.SceneObject);
            host.Step();
        }
    }

    [Fact]
    public void A_fan_rebuilt_from_fewer_blockers_forgets_the_one_that_stopped_its_last_ray()
    {
        using var host = TestHosts.Create();
        var many = new List<Collider2D>();
        for (int i = 0; i < 40; i++) many.Add(host.Circle("far" + i, -30f - i, 30f, 0.1f, layer: 9));
        // The last of the list stands across the ray to +x.
        many.Add(host.Circle("across", 2f, 0f, 0.3f, layer: 9));
        var target = host.Circle("target", 4f, 0f, 0.1f, layer: 8);
        var fan = new BlockerFan();
        fan.Build(Vector2.Zero, many);
        Assert.False(host.Physics.RayReaches(Vector2.Zero, Vector2.UnitX, 10f, target.SceneObject, fan));

        var few = many.GetRange(0, 20);
        fan.Build(Vector2.Zero, few);
        Assert.True(host.Physics.RayReaches(Vector2.Zero, Vector2.UnitX, 10f, target.SceneObject, fan));
        // And the blocker that stops a ray is still found when the rays before it met none.
        fan.Build(Vector2.Zero, many);
        Assert.True(host.Physics.RayReaches(Vector2.Zero, -Vector2.UnitY, 10f, host.Circle("below", 0f, -4f, 0.1f, layer: 8).SceneObject, fan));
        Assert.False(host.Physics.RayReaches(Vector2.Zero, Vector2.UnitX, 10f, target.SceneObject, fan));
    }
}
