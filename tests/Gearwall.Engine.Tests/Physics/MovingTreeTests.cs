using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>
/// Moving an object moves the colliders of its whole tree. The transform remembers which colliders those are, so every
/// change to the tree (a collider added or removed, a child attached, detached or reordered, a copy recycled) must
/// reach that memory: afterwards each query finds each collider where its shape now is, and nowhere else.
/// </summary>
public class MovingTreeTests
{
    private static readonly Vector3 Step = new(5f, 3f, 0f);

    /// <summary>A walker with a collider of its own, a child with one at an offset, and a child without one whose own
    /// child has one.</summary>
    private static SceneObject Walker(GameHost host)
    {
        var root = host.CreateObject("walker");
        root.Transform.Position = new Vector3(1f, 1f, 0f);
        root.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var arm = host.CreateObject("arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        arm.AddComponent<CircleCollider2D>().Offset = new Vector2(0f, 0.5f);
        var bare = host.CreateObject("bare", root.Transform);
        bare.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        var tip = host.CreateObject("tip", bare.Transform);
        tip.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        tip.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        return root;
    }

    public static TheoryData<string> Changes => new() { "none", "collider added below", "child attached", "collider removed", "child detached", "children reordered", "child deactivated", "copy instantiated below" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_collider_is_found_where_its_shape_is_after_the_tree_changed_and_moved(string change)
    {
        using var host = TestHosts.Create();
        var root = Walker(host);
        // Moved once before the change, so the tree's colliders are already remembered.
        root.Transform.Position += Step;
        host.Physics.Settle();
        var bare = root.Transform.Find("bare")!.SceneObject;
        var arm = root.Transform.Find("arm")!.SceneObject;
        switch (change)
        {
            case "collider added below":
                bare.AddComponent<CircleCollider2D>().Radius = 0.3f;
                break;
            case "child attached":
                var stray = host.CreateObject("stray");
                stray.Transform.Position = new Vector3(-10f, -10f, 0f);
                stray.AddComponent<CircleCollider2D>().Radius = 0.25f;
                stray.Transform.SetParent(root.Transform);
                break;
            case "collider removed":
                host.Destroy(arm.GetComponent<CircleCollider2D>()!);
                host.Step();
                break;
            case "child detached":
                arm.Transform.SetParent(null);
                break;
            case "children reordered":
                arm.Transform.SetAsLastSibling();
                break;
            case "child deactivated":
                bare.SetActive(false);
                break;
            case "copy instantiated below":
                var template = new SceneObject("pod");
                template.AddComponent<CircleCollider2D>().Offset = new Vector2(0.3f, 0f);
                host.Instantiate(template, new Vector3(2f, -4f, 0f), 0f, bare.Transform);
                break;
        }
        // Filed where they are now, so that only the move can bring them up to date.
        host.Physics.Settle();
        var before = Shapes(host);
        root.Transform.Position += Step;
        root.Transform.Rotation = 30f;

        Assert.NotEmpty(before);
        foreach (var (c, was) in before)
        {
            var now = Centre(c);
            Assert.Equal(c.IsLive, Found(host, c, now));
            bool moves = c.Transform.IsChildOf(root.Transform);
            Assert.Equal(moves, now != was);
            if (moves && c.IsLive) Assert.False(Found(host, c, was), $"{c.Name} ({change}) still found where it was before the move");
        }
    }

    [Fact]
    public void A_recycled_copy_moves_the_colliders_of_its_children()
    {
        using var host = TestHosts.Create();
        var template = new SceneObject("bolt") { Recyclable = true };
        template.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var wing = new SceneObject("wing");
        wing.Transform.SetParent(template.Transform, worldPositionStays: false);
        wing.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        wing.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var first = host.Instantiate(template, Vector3.Zero);
        first.Transform.Position += Step;
        host.Destroy(first);
        host.Step();

        var second = host.Instantiate(template, new Vector3(-4f, 0f, 0f));
        Assert.Same(first, second);
        second.Transform.Position += Step;

        var wingCollider = second.Transform.Find("wing")!.SceneObject.GetComponent<CircleCollider2D>()!;
        Assert.True(Found(host, wingCollider, new Vector2(1f, 4f)));
        Assert.False(Found(host, wingCollider, new Vector2(-4f, 1f)));
    }

    private static IEnumerable<Transform> Tree(Transform t) => new[] { t }.Concat(Enumerable.Range(0, t.ChildCount).SelectMany(i => Tree(t.GetChild(i))));

    private static Dictionary<Collider2D, Vector2> Shapes(GameHost host) =>
        host.ActiveScene.Roots.SelectMany(r => Tree(r.Transform)).SelectMany(t => t.SceneObject.Components.OfType<Collider2D>()).ToDictionary(c => c, Centre);

    /// <summary>Where the collider's centre is by its transforms, worked out here rather than by the collider.</summary>
    private static Vector2 Centre(Collider2D c) => c.Transform.TransformPoint(new Vector3(c.Offset, 0f)).XY();

    private static bool Found(GameHost host, Collider2D c, Vector2 at)
    {
        var found = new List<Collider2D>();
        host.Physics.OverlapCircle(at, 0.01f, found);
        return found.Contains(c);
    }
}
