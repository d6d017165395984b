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

    // A burn that has ended is kept and lit again on the next enemy, with its wait, its ticks and its routine, so
    // lighting enemies mid-wave allocates nothing. It comes back as a new component would, last in the frame order.
    [NotCloned] private WaitForSeconds? _tick;
    [NotCloned] private BurnTicks? _ticks;
    [NotCloned] private Routine? _routine;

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
        if (Spent.For(target.Host).TryTake(out var kept))
        {
            target.SceneObject.AddAgain(kept).source = by;
            return;
        }
        // Burning is attached by name; a host with its own registry that lacks it still burns.
        if (!ClassRegistry.For(target.Host).TryAttach(target.SceneObject, nameof(Fire), out _)) target.SceneObject.AddComponent<Fire>();
        if (target.GetComponent<Fire>() is { } lit) lit.source = by;
    }

    /// <summary>Makes burns ahead of need until <paramref name="burns"/> wait to be lit, each with its flame, so that
    /// that many enemies alight at once cost no allocation later; returns how many it made. Only where a burn is
    /// this class itself: a host whose registry lights another kind keeps making that one.</summary>
    public static int Reserve(GameHost host, int burns)
    {
        var registered = ClassRegistry.For(host).TypeOf(nameof(Fire));
        if (registered is not null && registered != typeof(Fire)) return 0;
        var spent = Spent.For(host);
        int made = 0;
        while (spent.Count < burns)
        {
            var spare = Spare<Fire>();
            spare._tick = new WaitForSeconds(TickSeconds);
            spare._ticks = new BurnTicks(spare);
            spare._routine = spare.SpareRoutine();
            spent.Keep(spare);
            made++;
        }
        if (GameManager.instance?.fireEffect is { } flame) made += host.Prewarm(flame, burns);
        return made;
    }

    public override void OnCreate() => timer = BurnSeconds;

    public override void OnBegin()
    {
        timer = BurnSeconds;
        enemy = GetComponent<EnemyAi>();
        rend = GetComponent<SpriteRenderer>();
        _tick ??= new WaitForSeconds(TickSeconds);
        _ticks ??= new BurnTicks(this);
        _routine = StartRoutine(_ticks, _routine);
        var template = GameManager.instance?.fireEffect;
        if (template is not null)
        {
            var offset = template.Transform.LocalPosition;
            fire = Instantiate(template, Transform.Position + offset, template.Transform.LocalRotation, Transform);
        }
    }

    // Each tick comes as soon as the wait has passed, for as long as the component exists.
    private sealed class BurnTicks(Fire owner) : IEnumerator
    {
        public object? Current => owner._tick;

        public bool MoveNext()
        {
            var enemy = owner.enemy;
            if (enemy.Exists() && enemy!.enemyTemplate is { } kind) enemy.TakeDamage(kind.health / HealthShare, ProjectileType.Fire, owner.source);
            return true;
        }

        public void Reset() { }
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

    public override void OnRemoved()
    {
        // Back to what a new one holds, so nothing of this burn follows it to the next enemy.
        enemy = null;
        rend = null;
        fire = default;
        source = null;
        timer = 0f;
        if (GetType() == typeof(Fire)) Spent.For(Host).Keep(this);
    }

    /// <summary>The host's burns that have ended, waiting to be lit again.</summary>
    private sealed class Spent
    {
        private readonly Queue<Fire> _fires = new(64);

        public static Spent For(GameHost host)
        {
            var spent = host.GetInstance<Spent>();
            if (spent is null) host.SetInstance(spent = new Spent());
            return spent;
        }

        public int Count => _fires.Count;

        public void Keep(Fire fire) => _fires.Enqueue(fire);

        public bool TryTake(out Fire fire)
        {
            // The longest ended first: its removal has surely finished, and the routine runner has let go of its routine.
            if (_fires.TryPeek(out fire!) && fire.CanBeAddedAgain)
            {
                _fires.Dequeue();
                return true;
            }
            return false;
        }
    }
}
