using System.Numerics;

namespace Gearwall.Game.Content;

/// <summary>
/// The stretches of a path that enemies actually walk. A portal whose next point is waypoint k puts the enemy down at
/// its exit, so the segment into waypoint k is walked from the exit, not from waypoint k − 1.
/// </summary>
public static class PathShape
{
    public static List<(Vector2 From, Vector2 To, int Into)> WalkedSegments(PathDef path)
    {
        var result = new List<(Vector2, Vector2, int)>(path.Waypoints.Count);
        for (int i = 1; i < path.Waypoints.Count; i++)
        {
            var from = ContentConvert.ToVector2(path.Waypoints[i - 1]);
            foreach (var portal in path.Portals)
            {
                if (portal.NextPoint == i) from = ContentConvert.ToVector2(portal.Exit);
            }
            result.Add((from, ContentConvert.ToVector2(path.Waypoints[i]), i));
        }
        return result;
    }
}
