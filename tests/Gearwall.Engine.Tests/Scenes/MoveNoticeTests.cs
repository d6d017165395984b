/*
 * Runs one theory over six ways a collider can end up two levels below a root, then moves, turns
 * and scales the tree and compares the collider's WorldCenter with its transform's position after
 * each change. Build turns an Arrival value into a live root and the collider to watch. Template
 * supplies the detached tree that the instantiating cases copy, and LeafCollider finds the copied
 * collider by path. Each case must return a root whose last child is the branch holding the
 * collider, because the test picks that child by position to scale it.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.Scenes;

/// <summary>
/// Moving an object tells the colliders below it, however they came to be there, and skips the branches that hold
/// none. A collider that misses the news keeps its old world shape, which these tests read back.
/// </summary>
public class MoveNoticeTests
{
    /// <summary>
    /// A value added here needs a case in Build and an InlineData line on the theory: without the
    /// case Build throws, and without the line the value is not run.
    /// </summary>
    public enum Arrival
    {
        AddedLive,
        BranchParentedIn,
        Instantiated,
        Recycled,
        SiblingColliderRemoved,
        MovedFromAnotherBranch,
    }

    /// <summary>A root with a branch of plain objects and a branch two levels deep ending in a collider.</summary>
    private static SceneObject Template(bool recyclable)
    {
        var root = new SceneObject("root") { Recyclable = recyclable };
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform, worldPositionStays: false);
        new SceneObject("plain leaf").Transform.SetParent(plain.Transform, worldPositionStays: false);
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform, worldPositionStays: false);
        // With the leaf's own offset this puts the leaf at (1, 2) from the root, so turning the
        // root or scaling mid shifts it and a missed notice shows up as a wrong centre.
        mid.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform, worldPositionStays: false);
        leaf.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        leaf.AddComponent<CircleCollider2D>();
        return root;
    }

    /// <summary>
    /// The path relies on the names given in Template. It also works on a different root once mid
    /// has been moved there, since mid keeps its name and its child.
    /// </summary>
    private static CircleCollider2D LeafCollider(SceneObject root) =>
        root.Transform.Find("mid/leaf")!.SceneObject.GetComponent<CircleCollider2D>()!;

    private static (SceneObject Root, CircleCollider2D Collider) Build(GameHost host, Arrival arrival)
    {
        switch (arrival)
        {
            case Arrival.AddedLive:
            {
                var root = host.CreateObject("root");
                host.CreateObject("plain", root.Transform);
                var mid = host.CreateObject("mid", root.Transform);
                mid.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                var leaf = host.CreateObject("leaf", mid.Transform);
                leaf.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                return (root, leaf.AddComponent<CircleCollider2D>());
            }
            case Arrival.BranchParentedIn:
            {
                var root = host.CreateObject("root");
                var mid = host.CreateObject("mid");
                var leaf = host.CreateObject("leaf", mid.Transform);
                // The collider exists before the branch has a parent above mid, so root can learn
                // of it only through the SetParent below.
                var collider = leaf.AddComponent<CircleCollider2D>();
                mid.Transform.SetParent(root.Transform);
                return (root, collider);
            }
            case Arrival.Instantiated:
            {
                var root = host.Instantiate(Template(recyclable: false), Vector3.Zero);
                return (root, LeafCollider(root));
            }
            case Arrival.Recycled:
            {
                var template = Template(recyclable: true);
                var first = host.Instantiate(template, Vector3.Zero);
                host.Step();
                Component.Destroy(first);
                host.Step();
                var again = host.Instantiate(template, Vector3.Zero);
                // Without this check a copy that was not reused would pass as a second run of the
                // Instantiated case.
                Assert.Same(first, again);
                return (again, LeafCollider(again));
            }
            case Arrival.SiblingColliderRemoved:
            {
                var root = host.Instantiate(Template(recyclable: false), Vector3.Zero);
                var mid = root.Transform.Find("mid")!.SceneObject;
                // This collider sits above the leaf's. Taking it away must not make mid's branch
                // count as empty while the leaf still holds one.
                var extra = mid.AddComponent<CircleCollider2D>();
                host.Step();
                Component.Destroy(extra);
                host.Step();
                return (root, LeafCollider(root));
            }
            case Arrival.MovedFromAnotherBranch:
            {
                var old = host.Instantiate(Template(recyclable: false), Vector3.Zero);
                var root = host.CreateObject("root");
                var mid = old.Transform.Find("mid")!;
                mid.SetParent(root.Transform);
                // The old tree has nothing left to tell, yet moving it must not lose the branch's news either.
                old.Transform.Position = new Vector3(-3f, 0f, 0f);
                return (root, LeafCollider(root));
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(arrival));
        }
    }

    [Theory]
    [InlineData(Arrival.AddedLive)]
    [InlineData(Arrival.BranchParentedIn)]
    [InlineData(Arrival.Instantiated)]
    [InlineData(Arrival.Recycled)]
    [InlineData(Arrival.SiblingColliderRemoved)]
    [InlineData(Arrival.MovedFromAnotherBranch)]
    public void A_collider_deep_below_follows_every_move_of_its_ancestors(Arrival arrival)
    {
        using var host = new GameHost();
        var (root, collider) = Build(host, arrival);
        host.Step();
        Assert.Equal(collider.Transform.Position.XY(), collider.WorldCenter);

        // No Step runs between a change and its check, so the world shape has to be right as soon
        // as it is read.
        root.Transform.Position = new Vector3(5f, -2f, 0f);
        Assert.Equal(collider.Transform.Position.XY(), collider.WorldCenter);
        root.Transform.Rotation = 90f;
        Assert.Equal(collider.Transform.Position.XY(), collider.WorldCenter);
        // Scaling the branch rather than the root tests a notice that starts partway down. With
        // Template's offsets the leaf goes from 2 to 6 units from mid.
        root.Transform.GetChild(root.Transform.ChildCount - 1).LocalScale = new Vector3(3f, 3f, 1f);
        Assert.Equal(collider.Transform.Position.XY(), collider.WorldCenter);
        host.Step();
        // The query must agree with the collider's own centre, so the physics side has to have
        // followed the moves too.
        Assert.Same(collider, host.Physics.OverlapCircle(collider.WorldCenter, 0.1f));
    }
}
