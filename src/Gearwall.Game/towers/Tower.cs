using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;

namespace Gearwall.Game.Towers;

/// <summary>
/// Makes a scene object a tower: every frame it gathers the enemies in range that it can see, orders them by its
/// targeting option, keeps at most <see cref="shootsMultiplier"/> of them and fires a volley when its timer allows.
/// Layout of a tower object: its own body sprite and box collider; child 0 the range indicator, child 1 the holder
/// of beams or drones, child 2 the slow aura, the last child the barrel. Variants override the virtual operations.
/// </summary>
public partial class Tower : Component
{
    public const int EnemyLayerMask = 256;
    public const int ShieldLayerMask = 512;
    public const int ShieldLayer = 9;
    public const int SightMask = EnemyLayerMask | ShieldLayerMask;

    /// <summary>Raised after every volley; module effects subscribe.</summary>
    public delegate void ShootDelegate();

    private static readonly TargetSelectionOption[] Options =
        { TargetSelectionOption.First, TargetSelectionOption.Last, TargetSelectionOption.Strongest };

    public TowerTemplate? towerTemplate;
    public TargetSelectionOption howToSelectTarget;
    public bool isBuilding;
    public float damage;
    public float range;
    public float rateOfFire;
    public int shootsMultiplier;
    public SceneObject? _projectile;
    public List<Module> modules = new();
    public SpriteRenderer? _rangeIndicator;
    public SpriteRenderer? _spriteRend;
    public GameManager? _gameManager;
    public AudioManager? _audioManager;
    public EffectsManager? _effectsManager;
    public List<SceneObject> _targets = new();
    public SpriteRenderer? barrel;
    public float _shootTimer;
    public int _currLevelIndex;
    public TowerLevel? _currTowerLevel;
    public bool hasShieldVision;
    public event ShootDelegate? ShootHandler;

    // Per-frame scratch space for targeting: filled afresh every frame, never read across frames.
    [NotCloned] private EnemyAi[] _picked = null!;
    [NotCloned] private EnemyAi[] _visible = null!;
    [NotCloned] private int[] _visibleOrder = null!;

    public override void OnCreate()
    {
        _spriteRend = SceneObject.GetComponent<SpriteRenderer>();
        int children = Transform.ChildCount;
        _rangeIndicator = children > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
        barrel = children > 0 ? Transform.GetChild(children - 1).SceneObject.GetComponent<SpriteRenderer>() : null;
        _targets = new List<SceneObject>();
        modules = new List<Module>();
        ShootHandler += AfterShoot;
        _gameManager = GameManager.instance;
        if (_gameManager is not null)
        {
            _audioManager = _gameManager.GetComponent<AudioManager>();
            _effectsManager = _gameManager.GetComponent<EffectsManager>();
        }
        // Sized for a crowded path at once: a buffer that grows mid-wave is an allocation in the middle of play.
        _visible = new EnemyAi[128];
        _visibleOrder = new int[128];
        _picked = new EnemyAi[8];
        CreateSight();
    }

    public override void Tick()
    {
        if (isBuilding)
        {
            if (_rangeIndicator is not null && _spriteRend is not null) _rangeIndicator.Color = _spriteRend.Color;
            return;
        }
        if (barrel is not null) barrel.Transform.Position = Transform.Position;
        _shootTimer -= Time.DeltaTime;
        TargetSelection();
        if (_targets.Count == 0) NoTargets();
        else if (CanShoot()) Shoot();
    }

    public virtual void NoTargets() { }

    /// <summary>A shield-layer collider lying on the tower stops it from firing (it keeps targeting).</summary>
    public bool CanShoot() => !Host.Physics.OverlapCircleAny(Transform.Position.XY(), 0.2f, ShieldLayerMask);

    public virtual void Shoot()
    {
        if (_shootTimer > 0f) return;
        var position = Transform.Position;
        for (int k = 0; k < _targets.Count; k++)
        {
            var target = _targets[k];
            float angle = Mathf.FacingAngle(position, target.Transform.Position);
            if (barrel is not null) barrel.Transform.Rotation = angle;
            if (_projectile is not null)
            {
                var shot = Host.Instantiate(_projectile, position, angle);
                // The first target takes the full damage, each further one a share less.
                float share = damage * (1f - 1f / shootsMultiplier * k);
                if (shot.GetComponent<Bullet>() is { } bullet)
                {
                    bullet.PopulateInfo(target.GetComponent<EnemyAi>(), share, range);
                    bullet.firedBy = this;
                }
            }
            _audioManager?.Play("bullet");
        }
        _shootTimer = rateOfFire;
        ShootHandler?.Invoke();
    }

    /// <summary>Targeting the long way, exactly as the rule reads: every sight ray walks all its hits and the visible
    /// enemies are sorted in full. The fast way gives the same targets; this one stays as the reference it is checked
    /// and measured against.</summary>
    public bool UsesReferenceTargeting;

    public virtual void TargetSelection()
    {
        _targets.Clear();
        int n = GatherVisible();
        if (n == 0) return;
        if (UsesReferenceTargeting) SortAndPick(n);
        else PickTargets(n);
        // Drop the references so that nothing of this frame's targeting outlives it.
        Array.Clear(_visible, 0, n);
    }

    /// <summary>Orders the whole visible array by the targeting option and appends the picks.</summary>
    private void SortAndPick(int n)
    {
        int m = shootsMultiplier;
        switch (howToSelectTarget)
        {
            case TargetSelectionOption.Last:
                QuickSortByLenght(_visible, 0, n - 1);
                for (int i = 0; i < m; i++)
                {
                    if (i <= n - 1) _targets.Add(_visible[i].SceneObject);
                }
                break;
            case TargetSelectionOption.Strongest:
                QuickSortByStrenght(_visible, 0, n - 1);
                if (Strength(_visible, 0) == Strength(_visible, n - 1))
                    QuickSortByLenght(_visible, 0, n - 1);
                PickFromTheEnd(n, m);
                break;
            default:
                QuickSortByLenght(_visible, 0, n - 1);
                PickFromTheEnd(n, m);
                break;
        }
    }

    private void PickFromTheEnd(int n, int m)
    {
        for (int j = 1; j <= m; j++)
        {
            if (n - j >= 0) _targets.Add(_visible[n - j].SceneObject);
        }
    }

    public virtual void ChangeEnemyTargeting(bool next)
    {
        int i = Array.IndexOf(Options, howToSelectTarget);
        if (i < 0) i = 0;
        int n = Options.Length;
        howToSelectTarget = Options[next ? (i + 1) % n : (i + n - 1) % n];
    }

    /// <summary>Steps the option with the kind's own rule until its name matches. A name the kind never reaches
    /// stops once the steps come back round to where they began.</summary>
    public void LoadSavedTargeting(string option)
    {
        var start = howToSelectTarget;
        for (int steps = 0; steps < Options.Length && OptionName(howToSelectTarget) != option; steps++)
        {
            ChangeEnemyTargeting(true);
            if (howToSelectTarget == start) break;
        }
    }

    private static string OptionName(TargetSelectionOption option) => option switch
    {
        TargetSelectionOption.First => "First",
        TargetSelectionOption.Last => "Last",
        TargetSelectionOption.Strongest => "Strongest",
        _ => option.ToString(),
    };

    public void ResetTarget() => _targets.Clear();

    public void ShootHandlerFunc() => ShootHandler?.Invoke();

    public void AfterShoot() { }

    public void OnSelectTarget() => ShowRangeIndicator();

    public void OnDeselectTarget() => HideRangeIndicator();

    public virtual void ShowRangeIndicator()
    {
        UpdateRangeIndicator();
        _rangeIndicator?.SceneObject.SetActive(true);
    }

    public virtual void HideRangeIndicator() => _rangeIndicator?.SceneObject.SetActive(false);

    public virtual void UpdateRangeIndicator()
    {
        if (_rangeIndicator is null) return;
        float s = range + 0.35f;
        _rangeIndicator.Transform.LocalScale = new Vector3(s, s, s);
    }
}
