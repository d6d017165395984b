using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>A path: its children are the waypoints in walking order, followed by three children that are not waypoints.</summary>
public class Waypoints : Component
{
    /// <summary>The measured path in walking order; shared read-only by every enemy of the path.</summary>
    public List<Point> pointsByDistance = [];
    public Transform[] points = [];
}
