using Gearwall.Engine;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Projectiles;

/// <summary>
/// Builds beam object templates in code: a line renderer whose texture frames scroll, and the beam component. A
/// static beam also gets its end point as child 0, which its tower moves.
/// </summary>
public static class BeamBuilder
{
    public const int BeamSortingOrder = TowerPrefabBuilder.BodySortingOrder + 3;

    public static SceneObject Build(BeamSpec spec)
    {
        var root = new SceneObject(spec.name);
        var line = root.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = spec.width;
        line.WidthMultiplier = spec.startWidth;
        line.StartColor = line.EndColor = spec.colour;
        line.SortingOrder = BeamSortingOrder;
        line.Texture = spec.textures.Length > 0 ? spec.textures[0] : null;
        var animation = root.AddComponent<LaserAnimation>();
        animation.textures = spec.textures;
        animation.fps = spec.fps;
        Laser beam = spec.kind switch
        {
            nameof(Laser) => root.AddComponent<Laser>(),
            nameof(HeatRay) => root.AddComponent<HeatRay>(),
            nameof(StaticLaser) => root.AddComponent<StaticLaser>(),
            nameof(Flamethrower) => root.AddComponent<Flamethrower>(),
            _ => throw new ArgumentException($"beam '{spec.name}': no beam class named '{spec.kind}'", nameof(spec)),
        };
        beam.projectileType = spec.projectileType;
        beam._laser = line;
        if (beam is StaticLaser staticBeam)
        {
            var end = new SceneObject("Laser End");
            end.Transform.SetParent(root.Transform, worldPositionStays: false);
            staticBeam.laserEnd = end.Transform;
        }
        return root;
    }
}
