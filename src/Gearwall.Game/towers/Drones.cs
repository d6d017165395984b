using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>
/// Never fires itself: it flies drone towers on a circle round itself, and the drones target and fire as ordinary
/// towers with half its range. Its multishot is the number of drones out; the others fly home and are put away.
/// </summary>
public class Drones : Tower
{
    private const float FullTurn = 6.2831855f;
    public const float OutRate = 20f;
    public const float HomeRate = 40f;
    /// <summary>A returning drone is put away once this close to the tower.</summary>
    public const float HomeDistance = 0.3f;

    /// <summary>The drone towers, children of child 1, in child order.</summary>
    public Tower[] drones = [];
    /// <summary>Spin of the drone circle, radians per second.</summary>
    public float speed = 1f;
    /// <summary>Angle of the drone circle in radians.</summary>
    public float angle;

    public override void OnCreate()
    {
        base.OnCreate();
        if (Transform.ChildCount < 2) return;
        var holder = Transform.GetChild(1);
        if (holder.ChildCount == 0) return;
        var found = new List<Tower>(holder.ChildCount);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var drone = holder.GetChild(i).SceneObject.GetComponent<Tower>();
            if (drone is not null) found.Add(drone);
        }
        drones = found.ToArray();
    }

    public override void RemountUpgrades()
    {
        base.RemountUpgrades();
        for (int i = 0; i < drones.Length; i++)
        {
            var drone = drones[i];
            drone.damage = damage;
            drone.range = range * 0.5f;
            drone.rateOfFire = rateOfFire;
            drone.shootsMultiplier = 1;
        }
    }

    public override void ChangeEnemyTargeting(bool next)
    {
        base.ChangeEnemyTargeting(next);
        for (int i = 0; i < drones.Length; i++) drones[i].ChangeEnemyTargeting(next);
    }

    public override void ShowRangeIndicator()
    {
        base.ShowRangeIndicator();
        for (int i = 0; i < drones.Length; i++) drones[i].ShowRangeIndicator();
    }

    public override void HideRangeIndicator()
    {
        for (int i = 0; i < drones.Length; i++) drones[i].HideRangeIndicator();
        base.HideRangeIndicator();
    }

    public override void UpdateRangeIndicator()
    {
        for (int i = 0; i < drones.Length; i++) drones[i].UpdateRangeIndicator();
        base.UpdateRangeIndicator();
    }

    public override void Tick()
    {
        if (isBuilding)
        {
            if (_rangeIndicator is not null && _spriteRend is not null) _rangeIndicator.Color = _spriteRend.Color;
            return;
        }
        // Its own targets serve the module effects; the drones choose theirs themselves.
        TargetSelection();
        float dt = Time.DeltaTime;
        angle += speed * dt;
        var centre = Transform.Position;
        int m = shootsMultiplier;
        float reach = range + 0.35f;
        for (int i = 0; i < drones.Length; i++)
        {
            var drone = drones[i];
            var t = drone.Transform;
            if (i < m)
            {
                drone.SceneObject.SetActive(true);
                float theta = FullTurn / m * i + angle;
                var goal = centre + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * reach;
                t.Position = Vector3.Lerp(t.Position, goal, Mathf.Clamp01(dt * OutRate));
            }
            else
            {
                t.Position = Vector3.Lerp(t.Position, centre, Mathf.Clamp01(dt * HomeRate));
                if (Mathf.DistanceXY(t.Position, centre) <= HomeDistance) drone.SceneObject.SetActive(false);
            }
        }
    }
}
