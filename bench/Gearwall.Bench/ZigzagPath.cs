/*
 * Lays out waypoints that carry their running distance from the start, which PointAlong then uses
 * to turn a distance into a position.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Bench;

/// <summary>The benchmarks' long path: a zig-zag of legs 10 units across and 3 up, and points at a distance along it.</summary>
internal static class ZigzagPath
{
    /// <summary>
    /// Makes legs + 1 waypoints, since both ends count; each leg is √109 ≈ 10.44 long.
    /// </summary>
    public static List<Point> Build(GameHost host, int legs, out float length)
    {
        var points = new List<Point>();
        length = 0f;
        Vector3 previous = default;
        for (int i = 0; i <= legs; i++)
        {
            var p = new Vector3(i % 2 == 0 ? 0f : 10f, i * 3f, 0f);
            if (i > 0) length += Mathf.DistanceXY(previous, p);
            var w = host.CreateObject("Waypoint " + i);
            w.Transform.Position = p;
            points.Add(new Point(w.Transform, length));
            previous = p;
        }
        return points;
    }

    /// <summary>
    /// Needs distances in ascending order. Distance 15 falls on the second leg, t ≈ 0.44, near
    /// (5.6, 4.3); past the end it returns the last waypoint.
    /// </summary>
    public static Vector3 PointAlong(List<Point> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            if (path[i].distance >= distance)
            {
                var a = path[i - 1];
                float t = (distance - a.distance) / (path[i].distance - a.distance);
                return Vector3.Lerp(a.waypoint.Position, path[i].waypoint.Position, t);
            }
        }
        return path[^1].waypoint.Position;
    }
}
