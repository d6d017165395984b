using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Towers;

/// <summary>
/// Fires beams instead of projectiles. With a rate of 0 it burns up to five targets continuously, one beam each; with
/// any other rate it fires a single heavy pulse at its first target about every rate seconds. It stays locked on its
/// targets while the first of them is alive and in range.
/// </summary>
public class LaserTower : Tower
{
    public const int BeamCount = 5;
    /// <summary>Width a pulse's beam starts at before it fades.</summary>
    public const float PulseWidth = 4f;

    public Laser[] _laser = [];

    private bool IsContinuous => rateOfFire == 0f;

    public override void LimitStats()
    {
        rateOfFire = Mathf.Clamp(rateOfFire, 0f, 3f);
        shootsMultiplier = Math.Clamp(shootsMultiplier, 1, 5);
    }

    /// <summary>Rebuilds the five beams from the beam template; the projectile itself is not kept.</summary>
    public override void ChangeProjectile(SceneObject? newProjectile)
    {
        var holder = Holder;
        if (holder is null) return;
        for (int i = holder.ChildCount - 1; i >= 0; i--) Destroy(holder.GetChild(i).SceneObject);
        if (newProjectile is null)
        {
            _laser = [];
            return;
        }
        var beams = new Laser[BeamCount];
        for (int i = 0; i < BeamCount; i++)
        {
            var obj = Instantiate(newProjectile, Transform.Position, 0f, holder);
            var beam = obj.GetComponent<Laser>()
                ?? throw new InvalidOperationException($"beam template '{newProjectile.Name}' has no Laser component");
            beam._laser = obj.GetComponent<LineRenderer>();
            if (beam._laser is not null) beam._laser.PositionCount = 2;
            obj.SetActive(false);
            beams[i] = beam;
        }
        _laser = beams;
    }

    private Transform? Holder => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    public void HideLasers()
    {
        for (int i = 0; i < _laser.Length; i++)
        {
            if (_laser[i].Exists()) _laser[i].SceneObject.SetActive(false);
        }
    }

    public override void NoTargets()
    {
        if (IsContinuous) HideLasers();
    }

    public override void TargetSelection()
    {
        if (_targets.Count > 0)
        {
            var first = _targets[0];
            if (first.Exists() && Mathf.DistanceXY(Transform.Position, first.Transform.Position) <= range) return;
        }
        _targets.Clear();
        base.TargetSelection();
    }

    public override void Shoot()
    {
        if (_laser.Length == 0) return;
        if (!IsContinuous)
        {
            Pulse();
            return;
        }
        for (int i = 0; i < _laser.Length && i < _targets.Count; i++)
        {
            var beam = _laser[i];
            var target = _targets[i];
            if (target.Exists())
            {
                beam.PopulateInfo(target.GetComponent<EnemyAi>(), damage, range);
                beam.ChangePosition(target.Transform);
                beam.isMegaShot = false;
                beam.SceneObject.SetActive(true);
            }
            else
            {
                beam.SceneObject.SetActive(false);
            }
        }
    }

    // After a pulse the timer runs from 0 down to −rate, is then set to rate, and the next frame fires again.
    private void Pulse()
    {
        if (_shootTimer > 0f)
        {
            var beam = _laser[0];
            var target = _targets[0];
            var enemy = target.GetComponent<EnemyAi>();
            beam.PopulateInfo(enemy, 0f, range);
            beam.ChangePosition(target.Transform);
            beam.isMegaShot = true;
            if (beam._laser is not null) beam._laser.WidthMultiplier = PulseWidth;
            if (target.Exists()) enemy?.TakeDamage(damage, ProjectileType.Laser, this);
            beam.SceneObject.SetActive(true);
            _shootTimer = 0f;
        }
        else if (_shootTimer <= -rateOfFire)
        {
            _shootTimer = rateOfFire;
        }
    }

    public override bool UpgradeTower()
    {
        HideLasers();
        return base.UpgradeTower();
    }

    public override void DegradeTower()
    {
        HideLasers();
        base.DegradeTower();
    }

    public override void DestroyTower()
    {
        HideLasers();
        base.DestroyTower();
    }
}
