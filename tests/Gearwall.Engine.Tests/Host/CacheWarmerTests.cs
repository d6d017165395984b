/*
 * Tests CacheWarmer, which measures objects and prefetches their memory, and the long component
 * walk that relies on it. The size tests compare SizeOf with field offsets measured through unsafe
 * references. The walk test moves 3000 objects while some of them destroy others just ahead, then
 * checks ticks, positions and physics queries against values worked out separately.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearwall.Engine.Tests.Host;

public class CacheWarmerTests
{
    /// <summary>
    /// Never created. Other objects are reinterpreted as this type, so that Value gives a reference
    /// to the first byte of their field data.
    /// </summary>
    private sealed class FirstByte
    {
        public byte Value = 1;
    }

    /// <summary>
    /// Fields of different sizes and a reference, so the runtime may lay them out in another order
    /// than declared.
    /// </summary>
    private sealed class Mixed
    {
        public object? Reference;
        public long A, B;
        public int C;
        public byte D, E;
    }

    private sealed class Single
    {
        public byte Value = 1;
    }

    // Where a field ends, counted from the object's start (its type pointer), one pointer before the first field.
    private static int EndOf<T>(object o, ref T field) =>
        IntPtr.Size + (int)Unsafe.ByteOffset(ref Unsafe.As<FirstByte>(o).Value, ref Unsafe.As<T, byte>(ref field)) + Unsafe.SizeOf<T>();

    [Fact]
    public void The_size_of_a_class_reaches_its_last_field_and_not_much_past_it()
    {
        var o = new Mixed();
        // The largest end is taken over all fields, since the last one declared need not be the
        // last in memory.
        int end = new[]
        {
            EndOf(o, ref o.Reference), EndOf(o, ref o.A), EndOf(o, ref o.B), EndOf(o, ref o.C), EndOf(o, ref o.D), EndOf(o, ref o.E),
        }.Max();

        int size = CacheWarmer.SizeOf<Mixed>();

        // The runtime rounds an object up to whole pointers; anything further off is a misread size.
        Assert.InRange(size, end, end + IntPtr.Size);
        // The smallest case: at least the type pointer and one byte, at most four pointers, so 9
        // to 32 bytes in a 64-bit process.
        Assert.InRange(CacheWarmer.SizeOf<Single>(), IntPtr.Size + 1, 4 * IntPtr.Size);
    }

    [Fact]
    public void Warming_nothing_or_a_whole_object_is_only_a_hint()
    {
        // Null must be accepted without throwing, and warming a real object must leave its
        // contents unchanged.
        CacheWarmer.WarmBytes(null, 64);
        var o = new Mixed { A = 7 };
        CacheWarmer.WarmBytes(o, CacheWarmer.SizeOf<Mixed>());
        Assert.Equal(7, o.A);
    }

    private sealed class Walker : Component
    {
        public static readonly Vector3 Step = new(0.01f, 0f, 0f);
        public int Ticks;
        public Walker? DestroyAhead;
        public CircleCollider2D? RemoveAhead;

        public override void Tick()
        {
            Ticks++;
            Transform.Position += Step;
            if (DestroyAhead is { } doomed) Destroy(doomed.SceneObject);
            if (RemoveAhead is { } removed) Destroy(removed);
            // Cleared after use, so each teardown is asked for in one tick only.
            DestroyAhead = null;
            RemoveAhead = null;
        }
    }

    [Fact]
    public void A_long_walk_that_fetches_ahead_moves_every_collider_even_as_objects_ahead_go()
    {
        // Long enough for the walk to fetch ahead; each walker carries its own collider and one on a child, as an
        // enemy carries its shield, and some ticks tear down what the fetching has already looked at a few turns ahead.
        using var host = new GameHost();
        var walkers = new List<Walker>();
        var children = new List<CircleCollider2D>();
        for (int i = 0; i < 3000; i++)
        {
            var obj = host.CreateObject($"walker {i}");
            obj.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            walkers.Add(obj.AddComponent<Walker>());
            obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var child = host.CreateObject($"shield {i}", obj.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var shield = child.AddComponent<CircleCollider2D>();
            shield.Radius = 0.25f;
            children.Add(shield);
        }
        // The first step lets every walker tick once before any teardown is set up.
        host.Step();
        // With i = 100, walker 100 destroys walker 103, and walker 101 removes the shield collider
        // of walker 105, whose object stays alive.
        for (int i = 100; i < 3000; i += 100)
        {
            walkers[i].DestroyAhead = walkers[i + 3 < 3000 ? i + 3 : 0];
            walkers[i + 1].RemoveAhead = children[i + 5 < 3000 ? i + 5 : 0];
        }

        host.Step(4);

        for (int i = 0; i < 3000; i++)
        {
            var w = walkers[i];
            if (!w.SceneObject.Exists) continue;
            var start = new Vector3(i * 3f, 0f, 0f);
            // Five separate additions, one for the first step and four for the later ones, repeat
            // the walkers' own rounding. A single 5 x Step could differ in the last bits and fail
            // the exact comparison.
            for (int k = 0; k < 5; k++) start += Walker.Step;
            var at = start.XY();
            Assert.Equal(5, w.Ticks);
            Assert.Equal(at, w.Transform.Position.XY());
            // Walkers stand 3 apart, and a shield reaches down only to 0.75 above its walker,
            // beyond the body's radius of 0.5. A tiny query circle therefore meets one collider at
            // most, and a stale position in physics would miss it.
            Assert.Same(w.GetComponent<CircleCollider2D>(), host.Physics.OverlapCircle(at, 0.01f));
            if (children[i].Exists) Assert.Same(children[i], host.Physics.OverlapCircle(at + new Vector2(0f, 1f), 0.01f));
            else Assert.Null(host.Physics.OverlapCircle(at + new Vector2(0f, 1f), 0.01f));
        }
    }
}
