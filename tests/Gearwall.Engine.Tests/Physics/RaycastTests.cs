/*
 * Checks ray queries by distances worked out by hand from small scenes. One table of rays runs
 * through the list, single and buffer forms of the query, which must agree on order and on misses;
 * the other tests build scenes of their own for normals, turned boxes and long rays over small
 * cells.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// Along y = 0 the shapes span x from -1 to 1, 3.5 to 4.5 and 7 to 9; "off-line" spans y from
    /// 2.5 to 3.5 above the middle one. The expected distances in the table follow from these
    /// edges.
    /// </summary>
    private static GameHost Row()
    {
        var host = TestHosts.Create();
        host.Circle("near", 0, 0, 1f);
        host.Circle("middle", 4, 0, 0.5f, layer: 8);
        host.Box("end", 8, 0, 2, 2);
        host.Circle("off-line", 4, 3, 0.5f);
        return host;
    }

    /// <summary>
    /// Columns: origin, direction, length, layer mask, expected names, expected distances. Length
    /// is in world units whatever the direction's length: from x = -5 along (2, 0) with 8.9, the
    /// hits at 4 and 8.5 count and the box at 12 does not.
    /// </summary>
    public static TheoryData<float, float, float, float, float, int, string[], float[]> Rays => new()
    {
        // From inside the first circle: it is hit at distance 0, the rest in ascending distance.
        { 0, 0, 1, 0, float.PositiveInfinity, Physics2D.AllLayers, new[] { "near", "middle", "end" }, new[] { 0f, 3.5f, 7f } },
        { 10, 0, -1, 0, float.PositiveInfinity, Physics2D.AllLayers, new[] { "end", "middle", "near" }, new[] { 1f, 5.5f, 9f } },
        // Inside the box.
        { 8.5f, 0, -1, 0, float.PositiveInfinity, Physics2D.AllLayers, new[] { "end", "middle", "near" }, new[] { 0f, 4f, 7.5f } },
        { -5, 0, 2, 0, 8.9f, Physics2D.AllLayers, new[] { "near", "middle" }, new[] { 4f, 8.5f } },
        { -5, 0, 1, 0, float.PositiveInfinity, 1 << 8, new[] { "middle" }, new[] { 8.5f } },
        { -5, 0, 1, 0, float.PositiveInfinity, ~(1 << 8), new[] { "near", "end" }, new[] { 4f, 12f } },
        { 4, -10, 0, 1, float.PositiveInfinity, Physics2D.AllLayers, new[] { "middle", "off-line" }, new[] { 9.5f, 12.5f } },
        // Pointing away, no direction, no length.
        { -5, 0, -1, 0, float.PositiveInfinity, Physics2D.AllLayers, Array.Empty<string>(), Array.Empty<float>() },
        { -5, 0, 0, 0, float.PositiveInfinity, Physics2D.AllLayers, Array.Empty<string>(), Array.Empty<float>() },
        { -5, 0, 1, 0, -1f, Physics2D.AllLayers, Array.Empty<string>(), Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_report_hits_nearest_first_and_a_start_inside_at_distance_zero(
        float ox, float oy, float dx, float dy, float distance, int mask, string[] names, float[] distances)
    {
        using var host = Row();
        var origin = new Vector2(ox, oy);
        var direction = new Vector2(dx, dy);

        var all = host.Physics.RaycastAll(origin, direction, distance, mask);
        Assert.Equal(names, all.Select(h => h.Collider!.Name));
        Assert.Equal(distances, all.Select(h => h.Distance), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // The reported point must lie on the ray at the reported distance. A zero direction, which
        // normalizes to NaN, expects no hits, so this body is not reached for it.
        foreach (var h in all) Assert.True(Vector2.Distance(origin + Vector2.Normalize(direction) * h.Distance, h.Point) < 1e-4f);

        var first = host.Physics.Raycast(origin, direction, distance, mask);
        Assert.Equal(names.FirstOrDefault(), first.Collider?.Name);
        Assert.Equal(names.Length > 0, first.Hit);

        // Shorter than the three hits some rows have, so it must hold the two nearest and not just
        // any two.
        var buffer = new RaycastHit2D[2];
        int n = host.Physics.RaycastNonAlloc(origin, direction, buffer, distance, mask);
        Assert.Equal(names.Take(2), buffer.Take(n).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void A_hit_reports_the_surface_normal()
    {
        using var host = Row();
        var circle = host.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX);
        Assert.Equal(new Vector2(-1, 0), circle.Normal);
        // Straight down onto the box's top edge at y = 1: 10 - 1 = 9.
        var box = host.Physics.Raycast(new Vector2(8, 10), -Vector2.UnitY);
        Assert.Equal(9f, box.Distance, 4);
        Assert.True(Vector2.Distance(new Vector2(0, 1), box.Normal) < 1e-5f);
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_own_outline()
    {
        using var host = TestHosts.Create();
        host.Box("diamond", 0, 0, 2, 2, rotation: 45f);
        var hit = host.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX);
        // The corner of the turned box points at the ray, half a diagonal (about 1.414) from the
        // centre, so the hit is at about 3.586 and not at 4 as for an upright box.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 4);
        // Through a corner of the bounding square that the turned box does not fill.
        Assert.False(host.Physics.Raycast(new Vector2(-5, 3.3f), new Vector2(1, -1)).Hit);
    }

    [Fact]
    public void A_long_ray_crosses_many_cells_and_negative_coordinates()
    {
        using var host = TestHosts.Create();
        // With cells this small the ray passes about 150 columns between the two circles.
        host.Physics.CellSize = 0.5f;
        host.Circle("a", -40.2f, -30.1f, 0.2f);
        host.Circle("b", 35.7f, 27.3f, 0.2f);
        var from = new Vector2(-40.2f, -30.1f);
        var dir = new Vector2(35.7f, 27.3f) - from;
        var hits = host.Physics.RaycastAll(from, dir);
        Assert.Equal(new[] { "a", "b" }, hits.Select(h => h.Collider!.Name));
        // Far from the origin the distance must not lose the radius to rounding.
        Assert.Equal(dir.Length() - 0.2f, hits[1].Distance, 3);
    }
}
