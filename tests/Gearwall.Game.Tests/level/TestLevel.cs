using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>A camera controller that only counts what the level asks of it.</summary>
internal sealed class RecordingCamera : CameraController
{
    public int shakes;
    public override void TriggerShake() => shakes++;
}

/// <summary>A reward panel that remembers the offers it was asked to show.</summary>
internal sealed class RecordingPanel : ModuleSelectionPanel
{
    public readonly List<Module[]> offers = [];
    public override void ShowPanel(Module[] modules) => offers.Add(modules);
}

/// <summary>
/// A tiny level built in code on a headless host: one object with the level controller and its services, and paths
/// added on demand. Frames are stepped by the tests.
/// </summary>
internal sealed class TestLevel : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly GameManager Game;
    public readonly StatisticsManager Stats;
    public readonly EffectsManager Effects;
    public readonly AudioManager Audio;
    public readonly RecordingCamera Camera;
    public readonly RecordingPanel Panel;

    public TestLevel(int health = 20, int money = 100, Effect[]? effects = null, Sound[]? sounds = null, Sound[]? themes = null,
        int? difficultyPreference = null)
    {
        Host = new GameHost(new GameHostOptions { Seed = 3 });
        if (difficultyPreference is { } d) Host.Platform.Prefs.SetInt("Difficulty", d);

        var template = new SceneObject("GameManager");
        var game = template.AddComponent<GameManager>();
        game.health = health;
        game.money = money;
        game.statsManager = template.AddComponent<StatisticsManager>();
        template.AddComponent<EffectsManager>().availableEffect = effects ?? [];
        var audio = template.AddComponent<AudioManager>();
        audio.sounds = sounds ?? [];
        audio.themes = themes ?? [];
        game.moduleSelectionPanel = template.AddComponent<RecordingPanel>();
        game._cameraController = template.AddComponent<RecordingCamera>();

        var live = Host.Instantiate(template, Vector3.Zero);
        Game = live.GetComponent<GameManager>()!;
        Stats = live.GetComponent<StatisticsManager>()!;
        Effects = live.GetComponent<EffectsManager>()!;
        Audio = live.GetComponent<AudioManager>()!;
        Panel = live.GetComponent<RecordingPanel>()!;
        Camera = live.GetComponent<RecordingCamera>()!;
    }

    /// <summary>A path through <paramref name="waypoints"/> with the three trailing children a path object has; when
    /// <paramref name="generator"/> is given, the first of them is a wave generator at the first waypoint, configured by it.</summary>
    public Waypoints AddPath(Vector3[] waypoints, Action<WaveGenerator>? generator = null, int difficulty = 1)
    {
        var template = new SceneObject("path");
        foreach (var p in waypoints) Child(template, "waypoint", p);
        // The children after the waypoints are the path's generators, one per difficulty; unused slots stay empty.
        int trailing = 0;
        if (generator is not null)
        {
            var g = Child(template, "generator", waypoints[0]).AddComponent<WaveGenerator>();
            generator(g);
            trailing++;
        }
        for (; trailing < Waypoints.TrailingChildren; trailing++) Child(template, "empty slot", Vector3.Zero);
        template.AddComponent<Waypoints>();
        var path = Host.Instantiate(template, Vector3.Zero).GetComponent<Waypoints>()!;
        if (generator is not null)
        {
            var live = path.GetComponentInChildren<WaveGenerator>()!;
            Game.wavesDifficulty = [.. Game.wavesDifficulty, new WavesDifficulty { difficulty = difficulty, generator = live }];
        }
        return path;
    }

    public static Vector3[] Straight(float length) => [Vector3.Zero, new Vector3(length, 0f, 0f)];

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>An enemy kind with its own object template: sprite, collider on the enemy layer, barrier visual and a
    /// hidden health bar.</summary>
    public static EnemyTemplate Kind(string name, float health = 10f, float speed = 1f, int reward = 1)
    {
        var prefab = new SceneObject(name) { Layer = EnemyAi.EnemyLayer, Tag = "Enemy" };
        prefab.AddComponent<SpriteRenderer>();
        prefab.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var ai = prefab.AddComponent<EnemyAi>();
        var barrier = Child(prefab, "barrier", Vector3.Zero);
        barrier.SetActive(false);
        ai.barrierEffect = barrier;
        var bar = Child(prefab, "healthBar", Vector3.Zero);
        bar.SetActive(false);
        ai.healthBar = bar.Transform;
        return new EnemyTemplate
        {
            name = name, health = health, speed = speed, reward = reward, sprite = name + "_sprite",
            scaleUpPercentage = 1f, onDieEffect = "pop", enemyPrefab = prefab,
        };
    }

    /// <summary>An enemy of <paramref name="kind"/> placed by hand on <paramref name="path"/> at its first waypoint.</summary>
    public EnemyAi Spawn(EnemyTemplate kind, Waypoints path, float moneyCap = 1f, float bonus = 0f, float barrier = 0f)
    {
        var ai = Host.Instantiate(kind.enemyPrefab!, path.points[0].Position).GetComponent<EnemyAi>()!;
        ai.barrier = barrier;
        ai.PopulateInfo(kind, -bonus);
        ai.points = path.pointsByDistance;
        ai.moneyCap = moneyCap;
        return ai;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.StepUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
