using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;

namespace Gearwall.Game.Tests;

/// <summary>A test level with paths whose generators are configured per test, plus the level's scene transitions and
/// end screen. Waves without enemy entries are spawned the moment they start.</summary>
internal sealed class WaveLevel : IDisposable
{
    public readonly TestLevel Level;
    public readonly EndScreen End;
    public readonly TransitionManager Transitions;

    public WaveLevel(int health = 20, int money = 100)
    {
        Level = new TestLevel(health, money);
        var end = Host.CreateObject("EndScreen");
        End = end.AddComponent<EndScreen>();
        End.panel = Host.CreateObject("EndPanel");
        End.panel.SetActive(false);
        End.title = end.AddComponent<Label>();
        Transitions = Host.CreateObject("Transitions").AddComponent<TransitionManager>();
        Game.endScreen = End;
        Game.transitionManager = Transitions;
    }

    public GameHost Host => Level.Host;
    public GameManager Game => Level.Game;

    /// <summary>A path of its own with one generator of <paramref name="wavesCount"/> waves.</summary>
    public WaveGenerator AddGenerator(int wavesCount, Enemy[]? enemies = null, int waveReward = 0, SpecialWave[]? specialWaves = null)
    {
        var path = Level.AddPath(TestLevel.Straight(1000f), g =>
        {
            g.wavesCount = wavesCount;
            g.moneyCapped = Curve.Constant(1f);
            g.waveReward = waveReward;
            g.enemies = enemies ?? [];
            g.specialWaves = specialWaves ?? [];
        });
        return path.GetComponentInChildren<WaveGenerator>()!;
    }

    /// <summary>An entry of <paramref name="count"/> enemies that stand still where they spawn.</summary>
    public static Enemy Standing(int count, EnemyTemplate? kind = null)
    {
        kind ??= TestLevel.Kind("standing", speed: 0f);
        return new Enemy { name = kind.name, enemy = kind, occurance = Curve.Constant(count / 100f), intervals = Curve.Constant(0f) };
    }

    public static void KillAll(WaveGenerator g)
    {
        for (int i = g.enemiesAlive.Count - 1; i >= 0; i--) g.enemiesAlive[i].SceneObject.GetComponent<EnemyAi>()!.TakeDamage(1e9f, ProjectileType.None);
    }

    public void Step(int frames = 1) => Level.Step(frames);

    public void Dispose() => Level.Dispose();
}
