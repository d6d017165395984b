using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Enemies;

/// <summary>
/// An enemy walking its path: slowed by slowing towers, damaged by damage type, paying money when killed and carrying
/// on as its child kind when it has one, costing lives when it reaches the end of the path.
/// </summary>
public class EnemyAi : Component
{
    /// <summary>Physics layer of every enemy collider.</summary>
    public const int EnemyLayer = 8;
    /// <summary>Physics layer of shields and sight blockers.</summary>
    public const int ShieldLayer = 9;
    private const float HitFlashSeconds = 0.1f;
    internal const float ShieldCoverRadius = 0.2f;
    private const float SamePointSqr = 9.9999994e-11f;
    /// <summary>Kinds whose children lead back to themselves could turn into each other forever in one hit.</summary>
    private const int MaxGenerationsPerHit = 64;

    /// <summary>Walking speed this frame, after slowing.</summary>
    public float currentSpeed;
    /// <summary>Unslowed speed: the kind's speed.</summary>
    public float startSpeed;
    /// <summary>Current health, wave bonus and barrier included.</summary>
    public float health;
    /// <summary>Barrier granted at spawn; 0 for none. Not worn down by damage; reset when the enemy is killed.</summary>
    public float barrier;
    /// <summary>Distance covered along the path, in the units of the path's point distances.</summary>
    public float howFar;
    public EnemyTemplate? enemyTemplate;
    /// <summary>The path's own measured list, set by the spawner; never changed here.</summary>
    public List<Point> points = [];
    public WaveGenerator? _waveGenerator;
    /// <summary>Boss health bar; stays hidden until a boss entrance shows it.</summary>
    public Transform? healthBar;
    public SceneObject? barrierEffect;
    public SceneObject[] shields = [];
    /// <summary>Slowing towers acting on the enemy; they add and remove themselves.</summary>
    public List<SlowTower> slows = [];
    // The slowing tower that found the enemy in its aura last, and in which of its passes.
    [NotCloned] internal SlowTower? _inAuraOf;
    internal int _inAuraPass;
    private GameManager? _gameManager;
    private EffectsManager? _effectsManager;
    private SpriteRenderer? _spriteRenderer;
    /// <summary>The waypoint the enemy walks to; none until its first tick.</summary>
    public Point? currTargetPoint;
    /// <summary>Reward multiplier, from the wave's money curve.</summary>
    public float moneyCap;
    /// <summary>Share of the path covered, 0 at the start and 1 at the end; the towers' ordering key.</summary>
    public float pathTraveled;
    /// <summary>Path length from the enemy's own starting position.</summary>
    public float pathLenght;
    /// <summary>The hit flash is showing.</summary>
    public bool isHit;
    private float _timer;
    /// <summary>Base health of the current kind, without bonus or barrier.</summary>
    public float startHealth;
    /// <summary>A shield covers the enemy this frame; static beams skip it.</summary>
    public bool isInvulnerable;

    private bool _isDead;
    // The host's cover plan, and where in its list this enemy is, if the entry there is this enemy. Kept to two fields:
    // every byte more pushes the fields a tick reads past what the walk fetches ahead.
    [NotCloned] internal EnemyCoverPlan? _coverPlan;
    internal int _listIndex;
    private int _generation;

    /// <summary>The enemy has died or left the path; it takes no more hits while its object lingers to the frame's end.</summary>
    public bool IsDead => _isDead;

    public override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        // A copy of a listed enemy is not listed itself.
        _listIndex = -1;
        _gameManager = GameManager.instance;
        _effectsManager = EffectsManager.instance;
        // Room for the auras of a crowded path from the start: a list that grows mid-wave is an allocation in play.
        slows = new List<SlowTower>(4);
        _timer = HitFlashSeconds;
    }

    public override void OnBegin()
    {
        if (points.Count == 0)
        {
            pathLenght = 0f;
            return;
        }
        float length = Mathf.DistanceXY(Transform.Position, points[0].waypoint.Position);
        for (int i = 1; i < points.Count; i++) length += Mathf.DistanceXY(points[i - 1].waypoint.Position, points[i].waypoint.Position);
        pathLenght = length;
    }

    /// <summary>Becomes an enemy of <paramref name="_enemyTemplate"/>, then takes <paramref name="damage"/> (negative for a
    /// wave's health bonus, positive for what a killed parent had left over).</summary>
    public void PopulateInfo(EnemyTemplate _enemyTemplate, float damage)
    {
        enemyTemplate = _enemyTemplate;
        if (_spriteRenderer is not null) _spriteRenderer.Sprite = _enemyTemplate.sprite;
        startHealth = _enemyTemplate.health;
        health = barrier + _enemyTemplate.health;
        if (barrier != 0f) barrierEffect?.SetActive(true);
        currentSpeed = startSpeed = _enemyTemplate.speed;
        var shield = _enemyTemplate.shield;
        for (int i = 0; i < shield.Length && i < shields.Length; i++) shields[i]?.SetActive(shield[i]);
        TakeDamage(damage, ProjectileType.None);
    }

    /// <param name="by">What dealt the damage (a tower, its projectile, beam or module effect), for the statistics.</param>
    public void TakeDamage(float damage, ProjectileType type, Engine.Component? by = null)
    {
        var kind = enemyTemplate;
        // An enemy killed earlier this frame still exists until the frame ends; it must not pay its reward again.
        if (kind is null || _isDead || SceneObject.IsDestroyPending) return;
        if (type != ProjectileType.None)
        {
            if (Resists(kind, type)) return;
            if (type == kind.vulnerability) damage *= 2f;
        }
        // What the enemy actually lost: a killing blow counts only the health it took.
        float dealt = MathF.Min(damage, MathF.Max(health, 0f));
        health -= damage;
        if (barrier != 0f && health <= startHealth) barrierEffect?.SetActive(false);
        if (damage > 0f) isHit = true;
        if (by is not null) _gameManager?.playStats?.Damage(by, dealt, health <= 0f);
        if (health <= 0f) Kill(kind);
    }

    private static bool Resists(EnemyTemplate kind, ProjectileType type)
    {
        var resistances = kind.resistances;
        for (int i = 0; i < resistances.Length; i++)
        {
            if (resistances[i] == type) return true;
        }
        return false;
    }

    private void Kill(EnemyTemplate kind)
    {
        barrier = 0f;
        _gameManager?.AddMoney(moneyCap * kind.reward);
        var stats = _gameManager?.statsManager;
        if (stats is not null) stats.enemiesDestroyed++;
        var next = kind.child.Length > 0 ? kind.child[0] : null;
        if (next is null)
        {
            PlayDeathSound(kind);
            Die();
            return;
        }
        if (_generation >= MaxGenerationsPerHit)
        {
            Host.Log.Error($"Enemy kind '{kind.name}' turned into its child {MaxGenerationsPerHit} times in one hit; its children lead back to it");
            PlayDeathSound(kind);
            Die();
            return;
        }
        _generation++;
        try
        {
            PopulateInfo(next, -health);
        }
        finally
        {
            _generation--;
        }
    }

    // The death sound marks a kill: an enemy that reaches the base leaves with its effect and the camera shake, not
    // with the sound the player earns by killing it.
    private static void PlayDeathSound(EnemyTemplate kind)
    {
        if (kind.onDieSound.Length != 0) AudioManager.instance?.Play(kind.onDieSound);
    }

    /// <summary>Leaves the level: the death effect, off the generator's list, and the object goes at the frame's end.</summary>
    public void Die()
    {
        var kind = enemyTemplate;
        if (kind is null || _isDead) return;
        _isDead = true;
        _effectsManager?.PlayEffect(kind.onDieEffect, Transform.Position);
        _waveGenerator?.enemiesAlive.Remove(Transform);
        Destroy(SceneObject);
    }

    public override void OnRemoved() => _coverPlan?.Forget(this);

    public override void WarmForTick()
    {
        // Whole, since a small object may still straddle two lines.
        CacheWarmer.WarmBytes(slows, CacheWarmer.SizeOf<List<SlowTower>>());
        CacheWarmer.WarmBytes(currTargetPoint, CacheWarmer.SizeOf<Point>());
        // A boss's tick sets its bar's length: the bar's transform is a chase away.
        if (enemyTemplate is { isBoss: true }) CacheWarmer.WarmBytes(healthBar, CacheWarmer.SizeOf<Transform>());
    }

    public override void Tick()
    {
        var plan = EnemyCoverPlan.For(this);
        bool planned = plan is not null && plan.Holds(this);
        isInvulnerable = planned ? plan!.CoverOf(this) : IsInvulnerable();
        UpdateHitFlash();
        UpdateSlowing();

        howFar = CalculateDistanceFromStart();
        pathTraveled = howFar / pathLenght;
        currTargetPoint = GetNextPoint();
        if (currTargetPoint is not null) Transform.Position = StepTowards(Transform.Position, currTargetPoint, currentSpeed, Time.DeltaTime);
        plan?.Ticked(this, planned);

        if (AtPathEnd)
        {
            bool boss = enemyTemplate is { isBoss: true };
            _gameManager?.playStats?.Leaked(enemyTemplate);
            _gameManager?.TakeDamage(boss ? enemyTemplate!.health : 1f);
            Die();
        }

        if (enemyTemplate is { isBoss: true } bossKind && healthBar is not null)
        {
            var scale = healthBar.LocalScale;
            healthBar.LocalScale = new Vector3(health / bossKind.health * 1.5f, scale.Y, 1f);
        }
    }

    /// <summary>Whether the enemy stands at the end of its path, where its tick makes it leak and die.</summary>
    internal bool AtPathEnd => points.Count > 0 && Vector3.DistanceSquared(Transform.Position, points[^1].waypoint.Position) < SamePointSqr;

    /// <summary>Whether the rest of this frame's tick, after the move, may change more than the enemy's own objects:
    /// a leak and a death at the path's end, or a boss's health bar hung elsewhere than below it.</summary>
    internal bool TickGoesOnAfterMove =>
        AtPathEnd || (enemyTemplate is { isBoss: true } && healthBar is not null && !healthBar.IsChildOf(Transform));

    private void UpdateHitFlash()
    {
        if (!isHit) return;
        if (_spriteRenderer is not null) _spriteRenderer.Color = Color.Red;
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            _timer = HitFlashSeconds;
            isHit = false;
            if (_spriteRenderer is not null) _spriteRenderer.Color = Color.White;
        }
    }

    private void UpdateSlowing()
    {
        if (slows.Count > 0)
        {
            // Slowing towers do not clean up after themselves when they are sold or destroyed.
            for (int i = slows.Count - 1; i >= 0; i--)
            {
                if (!slows[i].Exists()) slows.RemoveAt(i);
            }
        }
        currentSpeed = SlowedSpeed();
    }

    // Only reads, so that the speed a tick will walk at can be worked out ahead on another thread; slows that are gone
    // count as the tick's clean-up will leave them, not at all.
    private float SlowedSpeed()
    {
        var list = slows;
        bool any = false;
        float factor = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var slow = list[i];
            if (!slow.Exists()) continue;
            factor = any ? MathF.Min(factor, slow.slowPercentage) : slow.slowPercentage;
            any = true;
        }
        return any ? startSpeed * factor : startSpeed;
    }

    /// <summary>Distance from the start of the path, measured back from the waypoint being walked to.</summary>
    public float CalculateDistanceFromStart() => DistanceFromStart(currTargetPoint, Transform.Position);

    private static float DistanceFromStart(Point? target, Vector3 position) =>
        target is null ? 0f : target.distance - Mathf.DistanceXY(position, target.waypoint.Position);

    private static Vector3 StepTowards(Vector3 position, Point target, float speed, float deltaTime) =>
        new(Mathf.MoveTowards(position.XY(), target.waypoint.Position.XY(), speed * deltaTime), 0f);

    /// <summary>Where this frame's tick will leave the enemy, if nothing changes it before its turn: the tick's own
    /// steps, reading only, so work on other threads may ask it ahead of the walk.</summary>
    internal Vector3 NextPosition(float deltaTime)
    {
        var position = Transform.Position;
        var next = NextPointAfter(DistanceFromStart(currTargetPoint, position), out _);
        return next is null ? position : StepTowards(position, next, SlowedSpeed(), deltaTime);
    }

    // Where the last search for the next waypoint ended. The path's list is shared read-only, so while the enemy only
    // moves on, every point before that answer still lies behind it and the search can go on from there.
    [NotCloned] private List<Point>? _searchedPoints;
    private int _searchedCount, _nextIndex;
    private float _searchedAt;

    /// <summary>The first waypoint further along the path than the enemy; none past the last one.</summary>
    public Point? GetNextPoint()
    {
        var next = NextPointAfter(howFar, out int index);
        _searchedPoints = points;
        _searchedCount = points.Count;
        _searchedAt = howFar;
        _nextIndex = index;
        return next;
    }

    private Point? NextPointAfter(float far, out int index)
    {
        var list = points;
        int start = ReferenceEquals(_searchedPoints, list) && _searchedCount == list.Count && far >= _searchedAt ? _nextIndex : 0;
        for (int i = start; i < list.Count; i++)
        {
            if (list[i].distance > far)
            {
                index = i;
                return list[i];
            }
        }
        index = list.Count;
        return null;
    }

    /// <summary>Heads for the path point at <paramref name="nextPoint"/>; a transform that is not on the path changes nothing.</summary>
    public void SetNextPoint(Transform nextPoint)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].waypoint == nextPoint)
            {
                currTargetPoint = points[i];
                return;
            }
        }
    }

    public bool IsInvulnerable() =>
        Host.Physics.OverlapCircleAny(Transform.Position.XY(), ShieldCoverRadius, 1 << ShieldLayer);
}
