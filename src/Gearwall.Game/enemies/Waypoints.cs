using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Enemies;

/// <summary>A path: its children are the waypoints in walking order, followed by three children that are not waypoints.
/// The path is measured once, when it is created.</summary>
public class Waypoints : Component
{
    /// <summary>Children of a path object after its waypoints.</summary>
    public const int TrailingChildren = 3;

    /// <summary>The measured path in walking order; shared read-only by every enemy of the path.</summary>
    public List<Point> pointsByDistance = [];
    public Transform[] points = [];

    public override void OnCreate()
    {
        pointsByDistance = [];
        int n = Transform.ChildCount - TrailingChildren;
        if (n < 0)
        {
            Host.Log.Error($"Path '{Name}' has {Transform.ChildCount} children; it needs its waypoints and {TrailingChildren} more");
            n = 0;
        }
        points = new Transform[n];
        for (int index = 0; index < n; index++)
        {
            points[index] = Transform.GetChild(index);
            float distance = index == 0
                ? 0f
                : Mathf.DistanceXY(points[index - 1].Position, points[index].Position) + pointsByDistance[^1].distance;
            pointsByDistance.Add(new Point(points[index], distance));
        }
    }
}
