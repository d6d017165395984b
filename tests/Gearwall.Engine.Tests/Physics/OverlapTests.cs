/*
 * Checks circle overlap queries against small layouts whose answers can be worked out by hand.
 * World builds the shared scene, and the Queries table gives circles, masks and the names expected
 * from it, which one theory puts to each form of the query. The remaining tests cover full
 * buffers, changes made between queries, destruction and a collider much larger than a cell.
 * Expected names are in creation order, so the order of the calls in World matters.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class OverlapTests
{
    private const int Enemy = 1 << 8, Shield = 1 << 9;

    /// <summary>
    /// Three of the eight colliders start out of play: one disabled, one on an inactive object and
    /// one under an inactive parent. All three cover the origin, so a query there that names only
    /// the enemy shows that they were left out.
    /// </summary>
    private static GameHost World()
    {
        var host = TestHosts.Create();
        host.Circle("enemy", 0, 0, 0.5f, layer: 8);
        host.Box("shield", 1.2f, 0, 0.4f, 2f, layer: 9);
        host.Circle("far", 10, 10, 0.5f, layer: 8);
        host.Circle("disabled", 0.2f, 0, 0.5f, layer: 8).Enabled = false;
        host.Circle("inactive", -0.2f, 0, 0.5f, layer: 8).SceneObject.SetActive(false);
        var parent = host.CreateObject("parent");
        parent.SetActive(false);
        host.Circle("under-inactive", 0, 0.2f, 0.5f, layer: 8, parent: parent.Transform);
        host.Circle("negative", -3.5f, -3.5f, 0.25f);
        host.Box("tilted", -6, 0, 4f, 0.2f, rotation: 45f);
        return host;
    }

    /// <summary>
    /// Each row is x, y, radius, mask and expected names. At (0.6, 0) a radius of 0.5 spans x from
    /// 0.1 to 1.1, reaching the enemy's rim at 0.5 and the shield's side at 1.0. The point (-3.2,
    /// -3.2) is about 0.424 from the centre of negative, so radius 0.2 hits (0.25 + 0.2 = 0.45) and
    /// 0.1 misses. A radius of -1 still finds the enemy around the point.
    /// </summary>
    public static TheoryData<float, float, float, int, string[]> Queries => new()
    {
        { 0, 0, 0.1f, Physics2D.AllLayers, new[] { "enemy" } },
        { 0.6f, 0, 0.5f, Physics2D.AllLayers, new[] { "enemy", "shield" } },
        { 0.6f, 0, 0.5f, Enemy, new[] { "enemy" } },
        { 0.6f, 0, 0.5f, Shield, new[] { "shield" } },
        { 0.6f, 0, 0.5f, Enemy | Shield, new[] { "enemy", "shield" } },
        { 0.6f, 0, 0.5f, 0, Array.Empty<string>() },
        { 1.2f, 0.99f, 0f, Physics2D.AllLayers, new[] { "shield" } },
        { 1.2f, 1.01f, 0f, Physics2D.AllLayers, Array.Empty<string>() },
        { -3.2f, -3.2f, 0.2f, Physics2D.AllLayers, new[] { "negative" } },
        { -3.2f, -3.2f, 0.1f, Physics2D.AllLayers, Array.Empty<string>() },
        // Inside the tilted box's bounding square but off the box itself.
        { -5f, -1f, 0.2f, Physics2D.AllLayers, Array.Empty<string>() },
        { -5f, 1f, 0.2f, Physics2D.AllLayers, new[] { "tilted" } },
        { 0, 0, 100f, Enemy, new[] { "enemy", "far" } },
        { 0, 0, -1f, Physics2D.AllLayers, new[] { "enemy" } },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Every_overlap_query_finds_the_live_colliders_on_the_masked_layers(float x, float y, float radius, int mask, string[] expected)
    {
        using var host = World();
        var center = new Vector2(x, y);
        // The null entry must be gone after the query, and the array has more room than the
        // longest expected answer, so nothing is cut off.
        var list = new List<Collider2D> { null! };
        var array = new Collider2D[8];

        Assert.Equal(expected, PhysicsWorld.Names(host.Physics.OverlapCircleAll(center, radius, mask)));
        Assert.Equal(expected.Length, host.Physics.OverlapCircle(center, radius, list, mask));
        Assert.Equal(expected, PhysicsWorld.Names(list));
        int n = host.Physics.OverlapCircleNonAlloc(center, radius, array, mask);
        Assert.Equal(expected, PhysicsWorld.Names(array.Take(n)));
        Assert.Equal(expected.FirstOrDefault(), host.Physics.OverlapCircle(center, radius, mask)?.Name);
    }

    [Fact]
    public void A_full_buffer_keeps_the_first_colliders_and_reports_how_many_it_holds()
    {
        using var host = TestHosts.Create();
        // All five circles overlap the query, yet the call returns 3, the number stored, not the
        // number that matched.
        for (int i = 0; i < 5; i++) host.Circle($"c{i}", i * 0.1f, 0);
        var array = new Collider2D[3];
        Assert.Equal(3, host.Physics.OverlapCircleNonAlloc(Vector2.Zero, 1f, array));
        Assert.Equal(new[] { "c0", "c1", "c2" }, PhysicsWorld.Names(array));
        Assert.Equal(0, host.Physics.OverlapCircleNonAlloc(Vector2.Zero, 1f, Array.Empty<Collider2D>()));
    }

    [Fact]
    public void Colliders_are_found_where_they_are_now_after_moving_scaling_or_switching()
    {
        using var host = World();
        var far = host.ActiveScene.Find("far")!;
        var disabled = host.ActiveScene.Find("disabled")!.GetComponent<CircleCollider2D>()!;
        var parent = host.ActiveScene.Find("parent")!;
        // The spot is shown to be empty first, so finding the circle there later can only come
        // from the move.
        Assert.Empty(host.Physics.OverlapCircleAll(new Vector2(0, 3), 0.1f));

        far.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(new[] { "far" }, PhysicsWorld.Names(host.Physics.OverlapCircleAll(new Vector2(0, 3), 0.1f)));
        Assert.Null(host.Physics.OverlapCircle(new Vector2(10, 10), 1f));

        // Moving and scaling a parent carries its child's collider along.
        var holder = host.CreateObject("holder");
        host.Circle("held", 0, 0, 0.5f, parent: holder.Transform);
        holder.Transform.Position = new Vector3(20, -20, 0);
        Assert.Equal("held", host.Physics.OverlapCircle(new Vector2(20, -20), 0.1f)?.Name);
        // The point is 2.5 from the circle's centre, beyond 0.5 + 0.1. Scaling the parent by 6
        // makes the radius 3, which covers it.
        Assert.Null(host.Physics.OverlapCircle(new Vector2(22.5f, -20), 0.1f));
        holder.Transform.LocalScale = new Vector3(6, 6, 1);
        Assert.Equal("held", host.Physics.OverlapCircle(new Vector2(22.5f, -20), 0.1f)?.Name);

        // A layer change counts at once.
        var enemy = host.ActiveScene.Find("enemy")!;
        enemy.Layer = 9;
        Assert.Null(host.Physics.OverlapCircle(Vector2.Zero, 0.1f, Enemy));
        Assert.False(host.Physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 3f, Enemy).Hit);
        Assert.Equal("enemy", host.Physics.Raycast(new Vector2(-2, 0), Vector2.UnitX, 3f, Shield).Collider?.Name);
        // Put back because the last query of this test looks on the enemy layer only.
        enemy.Layer = 8;

        disabled.Enabled = true;
        parent.SetActive(true);
        // The colliders just switched on take their places by creation, not by when they came into
        // play. The one on the inactive object also covers this point but stays out.
        Assert.Equal(new[] { "enemy", "disabled", "under-inactive" },
            PhysicsWorld.Names(host.Physics.OverlapCircleAll(new Vector2(0, 0.1f), 0.05f, Enemy)));
    }

    [Fact]
    public void A_destroyed_collider_takes_part_until_the_frame_ends()
    {
        using var host = World();
        var enemy = host.ActiveScene.Find("enemy")!;
        Component.Destroy(enemy);
        Assert.Equal("enemy", host.Physics.OverlapCircle(Vector2.Zero, 0.1f)?.Name);
        host.Step();
        Assert.Null(host.Physics.OverlapCircle(Vector2.Zero, 0.1f));
        // Eight colliders were made and one is gone; the count includes those that are disabled or
        // inactive.
        Assert.Equal(7, host.Physics.ColliderCount);
    }

    [Fact]
    public void A_collider_far_larger_than_a_cell_is_still_found_everywhere_on_it()
    {
        using var host = TestHosts.Create();
        host.Physics.CellSize = 1f;
        host.Box("floor", 0, 0, 500, 500);
        host.Circle("dot", 3, 3, 0.1f);
        // The floor reaches 250 from the origin each way, so this point is near its corner,
        // hundreds of cells from its centre.
        Assert.Equal(new[] { "floor" }, PhysicsWorld.Names(host.Physics.OverlapCircleAll(new Vector2(-240, 240), 1f)));
        Assert.Equal(new[] { "floor", "dot" }, PhysicsWorld.Names(host.Physics.OverlapCircleAll(new Vector2(3, 3), 0.05f)));
        Assert.Equal("floor", host.Physics.Raycast(new Vector2(-300, 0), Vector2.UnitX).Collider?.Name);
    }
}
