using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Where a collider will stand when a query planned ahead is really asked: says whether it then overlaps a
/// circle, by the same tests the query makes.</summary>
public interface IShiftedShapes
{
    bool Overlaps(Collider2D c, Vector2 center, float radius);
}

// Queries answered ahead of time, for a world that will have moved a little by then.
public sealed partial class Physics2D
{
    /// <summary>
    /// What <see cref="OverlapCircleAny"/> will answer once some colliders of the mask have shifted, each by less than
    /// <paramref name="reach"/>: a circle that overlaps the query by more than the reach at its place now overlaps it
    /// wherever it goes, one further than the reach from it cannot come to overlap, and every other collider near
    /// enough is judged by <paramref name="shapes"/> at the place it will stand. Only reads the grid, as any query does
    /// once it is up to date (<see cref="Settle"/>).
    /// </summary>
    public bool OverlapCircleAnyShifted<T>(Vector2 center, float radius, float reach, int layerMask, ref T shapes) where T : struct, IShiftedShapes
    {
        if (!(reach >= 0f)) throw new ArgumentOutOfRangeException(nameof(reach), reach, "the reach of a shift is a distance");
        var sink = new AnyShifted<T> { Center = center, Radius = QueryRadius(radius), Reach = reach, Mask = layerMask, Shapes = shapes };
        VisitCircle(center, sink.Radius + reach, ref sink);
        shapes = sink.Shapes;
        return sink.Found;
    }

    private struct AnyShifted<T> : ISink where T : struct, IShiftedShapes
    {
        public Vector2 Center;
        public float Radius, Reach;
        public int Mask;
        public T Shapes;
        public bool Found;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => Found;

        public void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) != 0 && Shapes.Overlaps(c, Center, Radius)) Found = true;
        }

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (!met || (Mask & e.LayerBit) == 0) return;
            if (e.IsCircle)
            {
                float d2 = Vector2.DistanceSquared(Center, e.Center);
                float outer = e.Radius + Radius + Reach;
                if (d2 > outer * outer) return;
                float inner = e.Radius + Radius - Reach;
                if (inner > 0f && d2 < inner * inner)
                {
                    Found = true;
                    return;
                }
            }
            if (Shapes.Overlaps(e.Collider, Center, Radius)) Found = true;
        }
    }
}
