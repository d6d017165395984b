/*
 * Drives a ring of beams held under the tower's second child, with the work of each frame done in
 * Tick. OnBegin or ChangeProjectile fills the holder through BuildBeams, which leaves its ten
 * beams switched off; Tick then switches on as many as shootsMultiplier asks for and places their
 * end points. Damage, range and rate reach the beams as copies, so CopyStatsToBeams has to follow
 * a change of stats or beams, while Tick reads the tower's own values.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Towers;

/// <summary>
/// Never aims: it spins up to ten static beams about itself, evenly spaced, and switches them on for rate seconds
/// and off for half of that, in turn. The targeting option only picks the spin direction.
/// </summary>
public class MultidirectionalTower : Tower
{
    public const int BeamCount = 10;
    private const float FullTurn = 6.2831855f;

    public StaticLaser[] lasers = [];
    /// <summary>Spin angle in radians.</summary>
    public float angle;
    /// <summary>Seconds left in the current on/off cycle.</summary>
    public float laserTimer;
    /// <summary>Width the beams are told to reach: on or off.</summary>
    public float targetWidth;

    public override void OnCreate()
    {
        base.OnCreate();
        UpdateRangeIndicator();
    }

    public override void OnBegin()
    {
        base.OnBegin();
        var holder = Holder;
        // A holder that ChangeProjectile has already filled is left alone, so the beams are not
        // built twice.
        if (holder is not null && holder.ChildCount == 0) BuildBeams(towerTemplate?.levels.Length > 0 ? towerTemplate.levels[0].bullet : null);
    }

    public override void ChangeProjectile(SceneObject? newProjectile)
    {
        var holder = Holder;
        if (holder is null) return;
        for (int i = holder.ChildCount - 1; i >= 0; i--) Destroy(holder.GetChild(i).SceneObject);
        BuildBeams(newProjectile);
    }

    private void BuildBeams(SceneObject? template)
    {
        var holder = Holder;
        if (template is null || holder is null)
        {
            lasers = [];
            return;
        }
        // All ten are built whatever shootsMultiplier is, so a later change only switches objects
        // on or off. The field is set after the loop, so a template without StaticLaser throws
        // before lasers changes.
        var beams = new StaticLaser[BeamCount];
        for (int i = 0; i < BeamCount; i++)
        {
            var obj = Instantiate(template, Transform.Position, 0f, holder);
            beams[i] = obj.GetComponent<StaticLaser>()
                ?? throw new InvalidOperationException($"beam template '{template.Name}' has no StaticLaser component");
            obj.SetActive(false);
        }
        lasers = beams;
        CopyStatsToBeams();
    }

    private Transform? Holder => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    public override void LimitStats() => rateOfFire = Mathf.Clamp(rateOfFire, 0f, 3f);

    public override void RemountUpgrades()
    {
        base.RemountUpgrades();
        CopyStatsToBeams();
    }

    private void CopyStatsToBeams()
    {
        for (int i = 0; i < lasers.Length; i++)
        {
            var beam = lasers[i];
            beam.rateOfFire = rateOfFire;
            beam.damage = damage;
            beam.range = range;
        }
    }

    /// <summary>Flips the spin direction: First becomes Last, anything else First.</summary>
    public override void ChangeEnemyTargeting(bool next) =>
        howToSelectTarget = howToSelectTarget == TargetSelectionOption.First ? TargetSelectionOption.Last : TargetSelectionOption.First;

    public override void Tick()
    {
        if (isBuilding)
        {
            if (_rangeIndicator is not null && _spriteRend is not null) _rangeIndicator.Color = _spriteRend.Color;
            return;
        }
        if (Transform.ChildCount == 1) return;
        float dt = Time.DeltaTime;
        laserTimer -= dt;
        if (laserTimer < 0f)
        {
            targetWidth = 0f;
            // With a rate of 2 the timer falls from 2 to 0 with the beams on, then to −1 with them
            // off, and restarts at 2. At rate 0 it restarts on the very frame it drops below 0, so
            // the beams stay on.
            if (laserTimer < -0.5f * rateOfFire)
            {
                laserTimer = rateOfFire;
                targetWidth = StaticLaser.OnWidth;
            }
        }
        float direction = howToSelectTarget == TargetSelectionOption.Last ? -1f : 1f;
        // The spin speed is (damage + 1) / 2 radians per second, so damage 3 turns 2 radians each
        // second; the angle falls unless Last is selected.
        angle += direction * (dt * (damage + 1f) * -0.5f);

        var centre = Transform.Position;
        int m = shootsMultiplier;
        float reach = range + 0.35f;
        for (int a = 0; a < lasers.Length; a++)
        {
            var beam = lasers[a];
            if (!beam.Exists()) continue;
            if (a >= m)
            {
                beam.SceneObject.SetActive(false);
                continue;
            }
            beam.SceneObject.SetActive(true);
            // Beams with a >= m were skipped above, so m is at least 1 here. With m = 4 the beams
            // stand a quarter turn apart.
            float theta = FullTurn / m * a + angle;
            var end = beam.Transform.ChildCount > 0 ? beam.Transform.GetChild(0) : null;
            if (end is not null) end.Position = centre + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * reach;
            beam.targetWidth = targetWidth;
        }
    }
}
