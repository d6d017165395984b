using System.Collections;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;

namespace Gearwall.Game.Modules;

/// <summary>
/// Burns an enemy: every 0.1 s it loses a seventieth of its current kind's base health as fire damage, for 5 s from
/// the last time a burning beam touched it. It carries on through a change into the enemy's child kind.
/// </summary>
public class Fire : Component
{
    public const float BurnSeconds = 5f;
    public const float TickSeconds = 0.1f;
    public const float HealthShare = 70f;

    public EnemyAi? enemy;
    public SpriteRenderer? rend;
    /// <summary>Seconds of burning left; burning beams set it back to 5.</summary>
    public float timer;
    /// <summary>The flame picture on the enemy.</summary>
    public LiveRef<SceneObject> fire;
    /// <summary>What set the enemy on fire, for the statistics.</summary>
    [NotCloned] public Component? source;

    // One wait object serves every tick of this fire.
    [NotCloned] private WaitForSeconds? _tick;

    /// <summary>Sets an enemy on fire, or restarts its burn if it already has one.</summary>
    /// <param name="by">What lit it; the burn's damage counts for that tower.</param>
    public static void SetOnFire(EnemyAi target, Component? by = null)
    {
        var burning = target.GetComponent<Fire>();
        if (burning is not null && burning.Exists)
        {
            burning.timer = BurnSeconds;
            burning.source = by ?? burning.source;
            return;
        }
        // Burning is attached by name; a host with its own registry that lacks it still burns.
        if (!ClassRegistry.For(target.Host).TryAttach(target.SceneObject, nameof(Fire), out _)) target.SceneObject.AddComponent<Fire>();
        if (target.GetComponent<Fire>() is { } lit) lit.source = by;
    }

    public override void OnCreate() => timer = BurnSeconds;

    public override void OnBegin()
    {
        timer = BurnSeconds;
        enemy = GetComponent<EnemyAi>();
        rend = GetComponent<SpriteRenderer>();
        _tick = new WaitForSeconds(TickSeconds);
        StartRoutine(FireDamage());
        var template = GameManager.instance?.fireEffect;
        if (template is not null)
        {
            var offset = template.Transform.LocalPosition;
            fire = Instantiate(template, Transform.Position + offset, template.Transform.LocalRotation, Transform);
        }
    }

    private IEnumerator FireDamage()
    {
        // Each tick comes as soon as the wait has passed, for as long as the component exists.
        while (true)
        {
            if (enemy.Exists() && enemy!.enemyTemplate is { } kind) enemy.TakeDamage(kind.health / HealthShare, ProjectileType.Fire, source);
            yield return _tick;
        }
    }

    public override void Tick()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        if (rend is not null) rend.Color = Color.White;
        Destroy(fire.Value);
        fire = default;
        Destroy(this);
    }
}
