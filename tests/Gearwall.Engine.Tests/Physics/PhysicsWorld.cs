/*
 * Puts a placed object with one collider into a host in a single call and returns the collider,
 * through which a test reaches the object, its transform and its layer.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>Builds colliders in a host for physics tests.</summary>
public static class PhysicsWorld
{
    public static CircleCollider2D Circle(this GameHost host, string name, float x, float y, float radius = 0.5f, int layer = 0, Transform? parent = null)
    {
        var obj = host.CreateObject(name, parent);
        obj.Layer = layer;
        // Set after the parent is given, and as the world position, so x and y mean the same with
        // or without a parent.
        obj.Transform.Position = new Vector3(x, y, 0);
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    public static BoxCollider2D Box(this GameHost host, string name, float x, float y, float width, float height, float rotation = 0f, int layer = 0)
    {
        var obj = host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.Transform.Rotation = rotation;
        var b = obj.AddComponent<BoxCollider2D>();
        // Full width and height, not halves: a 2 by 2 box at x = 8 spans 7 to 9.
        b.Size = new Vector2(width, height);
        return b;
    }

    public static string[] Names(IEnumerable<Collider2D> colliders) => colliders.Select(c => c.Name).ToArray();
}
