using System.Collections;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;

namespace Gearwall.Game.Enemies;

/// <summary>
/// Spawns the waves of one path at one difficulty, from the designer's curves (read at time = wave index × 0.1), and
/// closes them: the wave reward, the reward modules of every fifth wave and a boss at the end of every tenth.
/// The boss entrance lives in the other half of this class.
/// </summary>
public partial class WaveGenerator : Component
{
    /// <summary>Waves in a block that ends with a module offer.</summary>
    public const int WavesPerSpecialWave = 5;
    /// <summary>Waves in a block that ends with a boss and raises the health bonus.</summary>
    public const int WavesPerBoss = 10;
    /// <summary>Game seconds after a boss spawn before the wave counts as spawned.</summary>
    public const float BossSpawnWait = 0.75f;

    /// <summary>Reward multiplier of the enemies spawned in a wave.</summary>
    public Curve moneyCapped = new();
    /// <summary>Spawn list, spawned in array order.</summary>
    public Enemy[] enemies = [];
    /// <summary>Entry k belongs to the 1-based wave 5(k+1).</summary>
    public SpecialWave[] specialWaves = [];
    public int wavesCount;
    /// <summary>1-based wave number from which enemies get a barrier.</summary>
    public int enemyBarrierStart;
    /// <summary>Health bonus per completed block of ten waves.</summary>
    public float healthIncrement;
    /// <summary>Money paid when a wave is closed.</summary>
    public int waveReward;
    /// <summary>0-based index of the current wave.</summary>
    public int currWave;
    /// <summary>Design summary rows, one per wave.</summary>
    public Wave[] wavesInfo = [];
    /// <summary>The living enemies this generator spawned; they remove themselves when they go.</summary>
    public List<Transform> enemiesAlive = [];
    /// <summary>Per wave index: the wave has been spawned completely.</summary>
    public Dictionary<int, bool> waves = new();
    /// <summary>The last wave has been closed.</summary>
    public bool hasEnded;
    /// <summary>Arrows showing the path's direction until the first wave starts.</summary>
    public SceneObject? directionArrows;
    public GameManager? _gameManager;
    /// <summary>The path this generator spawns on: the generator's parent.</summary>
    public Waypoints? waypoints;
    public AudioManager? _audioManager;
    public CameraController? _camera;
    public bool _isGenerating;
    /// <summary>Health bonus of the wave being spawned.</summary>
    public float cumulativeHealth;

    public override void OnCreate()
    {
        // Lists and dictionaries of a template are not this generator's own until they are made here.
        enemiesAlive = [];
        waves = new Dictionary<int, bool>();
    }

    public override void OnBegin()
    {
        waypoints = Transform.Parent?.SceneObject.GetComponent<Waypoints>();
        if (waypoints is null) Host.Log.Error($"Wave generator '{Name}' is not a child of a path");
        _gameManager = GameManager.instance;
        _audioManager = _gameManager?.SceneObject.GetComponent<AudioManager>();
        _camera = Host.MainCamera?.SceneObject.GetComponent<CameraController>();
        for (int k = 0; k < wavesCount; k++) waves.TryAdd(k, false);
    }

    public float GetMoneyPercentage(int wave) => moneyCapped.Evaluate(wave * 0.1f);

    /// <summary>True when the generator may start a wave: nothing spawning, nothing alive.</summary>
    public bool CanStartWave() => enemiesAlive.Count == 0 && !_isGenerating;

    /// <summary>Spawns the current wave. An ended generator spawns its last wave again when asked.</summary>
    public void GenerateCurrentWave()
    {
        if (currWave < 0) currWave = 0;
        StartRoutine(GenerateWave(currWave));
        directionArrows?.SetActive(false);
    }

    /// <summary>True when the current wave has been spawned completely and all its enemies are gone.</summary>
    public bool IsReady()
    {
        // A damaged save or a forced wave can leave the index before the first wave.
        int wave = Math.Max(currWave, 0);
        return !_isGenerating && waves.TryGetValue(wave, out bool spawned) && spawned && enemiesAlive.Count == 0;
    }

    /// <summary>Closes the current wave: the reward modules of a fifth wave, the wave reward, and on to the next wave.
    /// The last wave pays nothing and only marks the generator as ended.</summary>
    public void EndWave()
    {
        if (currWave == wavesCount - 1)
        {
            hasEnded = true;
            return;
        }
        if (currWave != 0 && (currWave + 1) % WavesPerSpecialWave == 0)
        {
            int k = (currWave + 1) / WavesPerSpecialWave - 1;
            if (k < specialWaves.Length && specialWaves[k] is { } special) _gameManager?.moduleSelectionPanel?.ShowPanel(special.modules);
        }
        _gameManager?.AddMoney(waveReward);
        _audioManager?.Play("sell");
        currWave += 1;
    }

    /// <summary>The spawning routine of one wave: every entry's enemies in turn, spaced by its interval, then the boss of
    /// a tenth wave.</summary>
    public IEnumerator GenerateWave(int wave)
    {
        _isGenerating = true;
        cumulativeHealth = healthIncrement * (currWave / WavesPerBoss);
        foreach (var entry in enemies)
        {
            int count = entry.GetEnemyCount(wave);
            float interval = entry.GetIntervals(wave);
            for (int i = 0; i < count; i++)
            {
                SpawnEnemy(entry.enemy, Transform.Position);
                yield return new WaitForSeconds(interval);
            }
        }
        if (wave != 0 && (wave + 1) % WavesPerBoss == 0)
        {
            int k = (wave + 1) / WavesPerSpecialWave - 1;
            var boss = k < specialWaves.Length ? specialWaves[k]?.boss : null;
            if (boss is not null)
            {
                SpawnEnemy(boss, Transform.Position);
                yield return new WaitForSeconds(BossSpawnWait);
            }
        }
        waves[wave] = true;
        _isGenerating = false;
    }

    /// <summary>Spawns one enemy of <paramref name="enemy"/> with this wave's health bonus, barrier and reward.</summary>
    public void SpawnEnemy(EnemyTemplate enemy, Vector3 startPos)
    {
        if (enemy.enemyPrefab is null)
        {
            Host.Log.Error($"Enemy kind '{enemy.name}' has no object template; wave generator '{Name}' skips it");
            return;
        }
        var obj = Instantiate(enemy.enemyPrefab, startPos, 0f);
        var ai = obj.GetComponent<EnemyAi>();
        if (ai is null)
        {
            Host.Log.Error($"The object template of enemy kind '{enemy.name}' has no enemy behaviour; wave generator '{Name}' skips it");
            Destroy(obj);
            return;
        }
        float bonus = cumulativeHealth * enemy.scaleUpPercentage;
        if (currWave >= enemyBarrierStart - 1 && !enemy.cannotHaveBarrier) ai.barrier = bonus;
        ai.PopulateInfo(enemy, -bonus);
        if (waypoints is not null) ai.points = waypoints.pointsByDistance;
        ai._waveGenerator = this;
        enemiesAlive.Add(obj.Transform);
        GameManager.instance?.playStats?.Spawned();
        ai.moneyCap = GetMoneyPercentage(currWave);
        if (enemy.isBoss) StartBossEntrance(ai);
    }

    /// <summary>Fills the design summary rows from the curves; needs five spawn-list entries and a row per wave.</summary>
    public void CalculateWaveInfos()
    {
        if (enemies.Length < 5 || wavesInfo.Length < wavesCount)
        {
            Host.Log.Error($"Wave generator '{Name}' needs 5 spawn-list entries and {wavesCount} summary rows to fill them");
            return;
        }
        for (int w = 0; w < wavesCount; w++)
        {
            var row = wavesInfo[w] ??= new Wave();
            row.wave = w;
            row.greens = enemies[0].GetEnemyCount(w);
            row.yellows = enemies[1].GetEnemyCount(w);
            row.blues = enemies[2].GetEnemyCount(w);
            row.reds = enemies[3].GetEnemyCount(w);
            row.blacks = enemies[4].GetEnemyCount(w);
            row.enemiesTotal = row.greens + row.yellows + row.blues + row.reds + row.blacks;
            float weighted = row.greens + 2 * row.yellows + 3 * row.blues + 4 * row.reds + 5 * row.blacks;
            row.moneyTotal = (int)(GetMoneyPercentage(w) * weighted);
        }
    }

    /// <summary>A boss was just spawned: its entrance (slow motion, camera focus, the name shown) starts here.</summary>
    partial void StartBossEntrance(EnemyAi boss);
}
