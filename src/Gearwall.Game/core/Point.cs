using Gearwall.Engine;

namespace Gearwall.Game.Core;

/// <summary>A waypoint with the path length from the first waypoint up to it (x-y plane).</summary>
public sealed class Point
{
    public Transform waypoint;
    public float distance;

    public Point(Transform newWaypoint, float newDistance)
    {
        waypoint = newWaypoint;
        distance = newDistance;
    }

    public override string ToString() => $"{waypoint.Name} at {distance}";
}
