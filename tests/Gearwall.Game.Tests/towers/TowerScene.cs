/*
 * Builds the small headless level the tower tests run in, and offers helpers that put enemies,
 * shields and towers into it. The constructor wires the game, manager, statistics and money
 * animation together and runs one frame, so a test receives a scene that has already ticked. From
 * then on the test advances time itself through Host.Step. No sounds or effects are registered,
 * which turns the host's log into the record that Sounds and Effects read. Disposing the scene
 * disposes the host.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>A headless level with a controller, a placement manager and hand-placed enemies that stand still.</summary>
internal sealed class TowerScene : IDisposable
{
    /// <summary>
    /// Used both as the ground object's layer and, shifted to a bit, as the manager's building
    /// mask; the two must agree or no spot counts as ground.
    /// </summary>
    public const int GroundLayer = 10;

    public GameHost Host { get; }
    public GameManager Game { get; }
    public TowerManager Manager { get; }
    public StatisticsManager Stats { get; }
    public Animator MoneyAnim { get; }
    public Camera Camera { get; }
    /// <summary>
    /// Built once per scene, before the constructor body runs, and shared by the manager and the
    /// Tower helper, so both ways of placing start from the same template object.
    /// </summary>
    public SceneObject TowerTemplateObject { get; } = TowerPrefabBuilder.BuildTower();

    public TowerScene(int money = 1000, bool ground = true, TowerManager? manager = null, GameHostOptions? options = null)
    {
        Host = new GameHost(options);
        GameClasses.Provide(Host);
        Camera = Host.CreateObject("Camera").AddComponent<Camera>();
        var level = Host.CreateObject("Level");
        Game = level.AddComponent<GameManager>();
        Game.money = money;
        level.AddComponent<AudioManager>();
        level.AddComponent<EffectsManager>();
        Stats = level.AddComponent<StatisticsManager>();
        Game.statsManager = Stats;
        MoneyAnim = level.AddComponent<Animator>();
        // The clip does nothing; it exists so that the animator has a state of this name for tests
        // to read.
        MoneyAnim.AddClip(new AnimationClip("nomoney", 0.5f, static (_, _) => { }));
        Game.moneyAnim = MoneyAnim;
        // Only the type of the given manager matters: a new component of that type is added, and
        // values set on the passed instance are not carried over.
        Manager = manager is null ? level.AddComponent<TowerManager>() : (TowerManager)level.AddComponent(manager.GetType());
        Manager.towerPrefab = TowerTemplateObject;
        Manager.buildingLayers = 1 << GroundLayer;
        if (ground)
        {
            var g = Host.CreateObject("Ground");
            g.Layer = GroundLayer;
            // Centred on the origin, so building is possible from -20 to 20 on both axes. Without
            // ground, towers can still be placed directly through Tower.
            g.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 40f);
        }
        // Runs the first frame here, after the references above are set, so components never tick
        // with them missing.
        Host.Step();
    }

    public static EnemyTemplate Kind(int difficultyLevel = 1, float health = 1000f, string name = "Walker") =>
        new() { name = name, health = health, difficultyLevel = difficultyLevel, speed = 1f };

    /// <summary>An enemy on the enemy layer that does not walk (its component is off), at a set progress.</summary>
    public EnemyAi Enemy(Vector3 position, float progress = 0f, int difficultyLevel = 1, float health = 1000f, string name = "Enemy")
    {
        var obj = Host.CreateObject(name);
        obj.Layer = 8;
        obj.Tag = "Enemy";
        obj.Transform.Position = position;
        obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var enemy = obj.AddComponent<EnemyAi>();
        // The template keeps its default name; the name argument goes to the scene object only.
        // Progress is written after the template is applied, and the component is switched off
        // before any frame can run it, so the progress stays as given until a test changes it.
        enemy.PopulateInfo(Kind(difficultyLevel, health), 0f);
        enemy.pathTraveled = progress;
        enemy.Enabled = false;
        return enemy;
    }

    /// <summary>A shield-layer collider.</summary>
    public SceneObject Shield(string name, Vector3 position, float radius = 0.3f)
    {
        var obj = Host.CreateObject(name);
        obj.Layer = 9;
        obj.Transform.Position = position;
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return obj;
    }

    /// <summary>
    /// The kind doubles as the object's name, while the projectile type stays Bullet whatever kind
    /// is asked for.
    /// </summary>
    public static SceneObject Shot(string kind = nameof(Bullet), float speed = 10f, string effect = "spark", string sound = "ping") =>
        TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
        {
            kind = kind, name = kind, speed = speed, onDestroyEffect = effect, onDestroySound = sound,
            projectileType = ProjectileType.Bullet,
        });

    /// <summary>A tower kind with one level per cost; each level's stats as given or plain defaults.</summary>
    public static TowerTemplate TowerKind(string name = "Gun", int[]? costs = null, float damage = 10f, float range = 3f,
        float rateOfFire = 1f, int shots = 1, SceneObject? shot = null)
    {
        // Only damage, module slots, cost and art vary by level: with the defaults, damage is 10,
        // 14, 18 and slots are 1, 2, 3. Art names count from one, so index 0 is "Gun_1". Levels
        // are new objects on each call, so a test may edit them freely, but they share one shot
        // object.
        costs ??= new[] { 50, 60, 80 };
        shot ??= Shot();
        var levels = new TowerLevel[costs.Length];
        for (int i = 0; i < costs.Length; i++)
        {
            levels[i] = new TowerLevel
            {
                damage = damage + 4 * i, range = range, rateOfFire = rateOfFire, shootsMultiplier = shots, moduleSlots = 1 + i,
                cost = costs[i], sprite = $"{name}_{i + 1}", barrel = $"{name}_barrel_{i + 1}", bullet = shot,
            };
        }
        return new TowerTemplate
        {
            name = name, levels = levels, defaultTargetingOption = TargetSelectionOption.Last,
            displayStats = new TowerStats { showDamage = true, showRange = true, showRateOfFire = true, showShootsMultiplier = true },
        };
    }

    /// <summary>
    /// Places the tower directly, with no ghost or pointer involved and the money left as it was.
    /// </summary>
    public Tower Tower(TowerTemplate kind, Vector3 position) =>
        TowerPrefabBuilder.PlaceTower(Host, TowerTemplateObject, kind, position);

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Host.ActiveScene.FindAll(list);
        return list;
    }

    /// <summary>The sounds asked for, in order (the scene's audio manager has none, so each ask is logged).</summary>
    public List<string> Sounds() => Logged(LogLevel.Error, "Sound: ", " not found!");

    /// <summary>The effects asked for, in order (none is registered, so each ask is logged).</summary>
    public List<string> Effects() => Logged(LogLevel.Warning, "No effect ", " found!");

    /// <summary>
    /// Scans the whole log since the host was created, so results accumulate and keep their order.
    /// Level, prefix and suffix must all match, and what lies between is the name: "Sound: build
    /// not found!" yields "build". If the wording of those messages changes, the lists silently
    /// come back empty.
    /// </summary>
    private List<string> Logged(LogLevel level, string prefix, string suffix)
    {
        var names = new List<string>();
        foreach (var e in Host.Log.Entries)
        {
            if (e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal) && e.Message.EndsWith(suffix, StringComparison.Ordinal))
                names.Add(e.Message[prefix.Length..^suffix.Length]);
        }
        return names;
    }

    /// <summary>The screen point over a world point, for the camera at the origin.</summary>
    public Vector2 ScreenOf(float x, float y) => Camera.WorldToScreenPoint(new Vector3(x, y, 0f));

    public void Dispose() => Host.Dispose();
}
