/*
 * Tests the stamp that tells whether query results for a layer mask may have changed. Both tests
 * settle a small scene, read the stamp for layer 8, make changes and read it again. The first
 * makes one visible change per case and expects a different stamp; the second changes only other
 * layers and runs queries, and expects the same one.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>The change stamp of a layer must move with everything a query on it could see, and only then.</summary>
public class ChangeStampTests
{
    /// <summary>
    /// Layer masks carry one bit per layer, so this matches the colliders made with layer: 8.
    /// </summary>
    private const int Watched = 1 << 8;

    [Theory]
    [InlineData("move")]
    [InlineData("move the parent")]
    [InlineData("resize")]
    [InlineData("disable")]
    [InlineData("deactivate the parent")]
    [InlineData("rename")]
    [InlineData("leave the layer")]
    [InlineData("join the layer")]
    [InlineData("add a collider")]
    [InlineData("destroy")]
    public void Every_change_a_query_could_see_moves_the_stamp(string change)
    {
        using var host = TestHosts.Create();
        var parent = host.CreateObject("Parent");
        var watched = host.Circle("Watched", 1f, 1f, 0.5f, layer: 8, parent: parent.Transform);
        var other = host.Circle("Other", 3f, 1f, 0.5f, layer: 3);
        host.Step();
        // Settling before the first reading keeps the scene's own setup from passing for the
        // change under test.
        host.Physics.Settle();
        long before = host.Physics.ChangeStamp(Watched);
        // A change name without a case here would alter nothing and so fail the final assert.
        switch (change)
        {
            case "move": watched.Transform.Position += Vector3.UnitX; break;
            // The circle's own transform is not touched; the move must reach it through the
            // parent.
            case "move the parent": parent.Transform.Position += Vector3.UnitY; break;
            case "resize": watched.Radius = 2f; break;
            case "disable": watched.Enabled = false; break;
            case "deactivate the parent": parent.SetActive(false); break;
            // The shape stays as it was, yet a name counts as something a query can see.
            case "rename": watched.SceneObject.Name = "BlockWatched"; break;
            case "leave the layer": watched.SceneObject.Layer = 3; break;
            // Here the collider starts outside the mask, so entering a layer must count as well as
            // leaving it.
            case "join the layer": other.SceneObject.Layer = 8; break;
            case "add a collider": host.Circle("New", 0f, 0f, 0.5f, layer: 8); break;
            case "destroy": Component.Destroy(watched.SceneObject); host.Step(); break;
        }
        Assert.NotEqual(before, host.Physics.ChangeStamp(Watched));
    }

    [Fact]
    public void Changes_on_other_layers_and_queries_leave_it_alone()
    {
        using var host = TestHosts.Create();
        host.Circle("Watched", 1f, 1f, 0.5f, layer: 8);
        var other = host.Circle("Other", 3f, 1f, 0.5f, layer: 3);
        host.Step();
        host.Physics.Settle();
        long before = host.Physics.ChangeStamp(Watched);
        other.Transform.Position += Vector3.UnitX;
        other.Radius = 3f;
        host.Circle("New", 0f, 0f, 0.5f, layer: 4);
        // These queries take no mask, so they also look at the watched layer, and reading must not
        // count as a change.
        host.Physics.OverlapCircleAll(Vector2.Zero, 10f);
        host.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Equal(before, host.Physics.ChangeStamp(Watched));
    }
}
