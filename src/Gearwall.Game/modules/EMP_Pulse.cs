using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>
/// A pulse that grows to the tower's range and, once fully grown, hurts every enemy inside it; checked every
/// <see cref="cooldown"/> seconds. The hit ignores resistances and is stronger on an enemy that still has a wave bonus
/// or barrier left.
/// </summary>
public class EMP_Pulse : Component
{
    public const float GrowRate = 10f;
    public const float StrongHit = 0.7f;
    public const float WeakHit = 0.35f;

    public float precision = 0.05f;
    public float cooldown = 1.5f;
    /// <summary>The ring of this mounting; none once it is gone, even when a recycled ring comes back in its place.</summary>
    public LiveRef<SpriteRenderer> pulse;
    public Tower? parentTower;
    public float _timer;

    public override void OnBegin()
    {
        parentTower = GetComponent<Tower>();
        var template = GameManager.instance?.pulseEffect ?? ModuleEffectBuilder.BuildPulse();
        var obj = Instantiate(template, Transform.Position, 0f, Transform);
        var ring = obj.GetComponent<SpriteRenderer>() ?? obj.AddComponent<SpriteRenderer>();
        ring.Transform.LocalScale = Vector3.Zero;
        pulse = ring;
        _timer = cooldown;
    }

    public override void Tick()
    {
        var ring = pulse.Value;
        if (ring is null || parentTower is null) return;
        var t = ring.Transform;
        float range = parentTower.range;
        var full = new Vector3(range, range, range);
        var scale = t.LocalScale;
        scale += (full - scale) * Mathf.Clamp01(GrowRate * Time.DeltaTime);
        t.LocalScale = scale;

        if (_timer < 0f)
        {
            if (Vector3.Distance(scale, full) <= precision) Discharge(ring, scale.X);
            _timer = cooldown;
        }
        else
        {
            _timer -= Time.DeltaTime;
        }

        if (0.75f * range <= t.LocalScale.X)
        {
            var c = ring.Color;
            ring.Color = c with { A = c.A - 4f * Time.DeltaTime };
        }
    }

    private void Discharge(SpriteRenderer ring, float radius)
    {
        var scratch = ShotScratch.For(Host);
        var hits = scratch.RentList();
        int n = Host.Physics.OverlapCircle(Transform.Position.XY(), radius, hits, Tower.EnemyLayerMask);
        for (int i = 0; i < n; i++)
        {
            var enemy = hits[i].GetComponent<EnemyAi>();
            if (enemy is null) continue;
            enemy.TakeDamage(enemy.health > enemy.startHealth ? StrongHit : WeakHit, ProjectileType.None, parentTower);
        }
        scratch.Return(hits);
        ring.Transform.LocalScale = Vector3.Zero;
        ring.Color = Color.White;
    }

    public override void OnRemoved()
    {
        Destroy(pulse.Value?.SceneObject);
    }
}
