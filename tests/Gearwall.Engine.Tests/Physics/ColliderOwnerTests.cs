/*
 * Checks the link from a collider to its owner, a component on the same object that OwnerAs
 * returns when it is alive and of the requested type. Template builds an object outside any host
 * whose hitbox is owned by its Brain, and the copying test shows that each copy's hitbox is linked
 * to that copy's own Brain. The other tests build their objects in a host and cover the fallback
 * search and the refusal of an owner from another object.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>A collider names the component that speaks for its object, so a query's caller reaches it directly.</summary>
public class ColliderOwnerTests
{
    private sealed class Brain : Component
    {
        public int Id;
    }

    private sealed class Other : Component;

    private static SceneObject Template(bool recyclable)
    {
        var root = new SceneObject("walker") { Recyclable = recyclable };
        var brain = root.AddComponent<Brain>();
        brain.Id = 7;
        var hitbox = root.AddComponent<CircleCollider2D>();
        hitbox.Owner = brain;
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_copy_of_a_template_points_at_its_own_owner(bool recyclable)
    {
        using var host = TestHosts.Create();
        var template = Template(recyclable);
        var first = host.Instantiate(template, Vector3.Zero);
        // The first copy is destroyed and the frame ended before the next two are made; without
        // this the recyclable case would have no used copy to refill.
        host.Destroy(first);
        host.Step();
        // A recyclable template's second copy is the first one refilled.
        var copies = new[] { host.Instantiate(template, Vector3.Zero), host.Instantiate(template, new Vector3(3f, 0f, 0f)) };

        foreach (var copy in copies)
        {
            var hitbox = copy.GetComponent<CircleCollider2D>()!;
            Assert.Same(copy.GetComponent<Brain>(), hitbox.Owner);
            Assert.Same(copy.GetComponent<Brain>(), hitbox.OwnerAs<Brain>());
        }
        Assert.Same(template.GetComponent<Brain>(), template.GetComponent<CircleCollider2D>()!.Owner);
    }

    [Fact]
    public void Without_a_live_owner_of_the_type_the_object_is_searched()
    {
        using var host = TestHosts.Create();
        var obj = host.CreateObject("walker");
        var other = obj.AddComponent<Other>();
        var brain = obj.AddComponent<Brain>();
        var hitbox = obj.AddComponent<CircleCollider2D>();

        Assert.Same(brain, hitbox.OwnerAs<Brain>());
        hitbox.Owner = other;
        Assert.Same(brain, hitbox.OwnerAs<Brain>());
        hitbox.Owner = brain;
        // This was the only Brain on the object, so once the step has removed it neither the owner
        // nor the search can supply one, and the Other component does not count.
        host.Destroy(brain);
        host.Step();
        Assert.Null(hitbox.OwnerAs<Brain>());
    }

    [Fact]
    public void An_owner_on_another_object_is_refused()
    {
        using var host = TestHosts.Create();
        var hitbox = host.CreateObject("walker").AddComponent<CircleCollider2D>();
        var stranger = host.CreateObject("stranger").AddComponent<Brain>();

        var error = Assert.Throws<ArgumentException>(() => hitbox.Owner = stranger);
        Assert.Contains("stranger", error.Message);
        Assert.Null(hitbox.Owner);
    }
}
