using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// The level controller: lives, money, the registry of occupied cells and the level's wave generators. Wave control,
/// speed, pause and the end of the level live in the other half of this class; saving and resuming in a third.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>Squared distance under which two cell positions are the same cell (the float square of 1e-5).</summary>
    private const float SameCellSqr = 9.9999994e-11f;

    /// <summary>The level's single instance, set in <see cref="OnCreate"/>; none outside a level.</summary>
    public static GameManager? instance => GameHost.CurrentOrNone?.GetInstance<GameManager>();

    /// <summary>Reward module panel; the generators open it after every fifth wave.</summary>
    public ModuleSelectionPanel? moduleSelectionPanel;
    /// <summary>Every wave generator of the level with its difficulty.</summary>
    public WavesDifficulty[] wavesDifficulty = [];
    public StatisticsManager? statsManager;
    /// <summary>Effect templates that the module effects instantiate.</summary>
    public SceneObject? pulseEffect, replicateEffect, swarmEffect, fireEffect;
    /// <summary>Remaining lives; the authored value is the starting lives.</summary>
    public int health;
    /// <summary>Current money; the authored value is the starting money.</summary>
    public int money;
    /// <summary>Fractional money not yet paid out; negative after paying fractions.</summary>
    public float rest;
    /// <summary>Occupied cells in order of placement.</summary>
    public List<TowerCell> towerCells = [];
    public CameraController? _cameraController;
    /// <summary>Animator of the money display ("nomoney" when a purchase is refused).</summary>
    public Animator? moneyAnim;
    /// <summary>Time scale to restore when the pause menu closes.</summary>
    public float oldSpeed;
    public bool isAutoPlay;
    public bool isSpeedUp;
    public int startHealth;
    /// <summary>The generators of the chosen difficulty; element 0 is the reference for wave counts.</summary>
    public List<WaveGenerator> waveGenerators = [];
    /// <summary>Chosen difficulty, 1..3.</summary>
    public int difficulty;

    /// <summary>What the lives bar shows: its maximum and value.</summary>
    public int HealthBarMax { get; private set; }
    public int HealthBarValue { get; private set; }
    /// <summary>The texts of the lives, money and wave labels. Each shows the values of its last refresh; the text
    /// itself is only made when something reads it, so a kill that nobody looks at writes no string.</summary>
    public string HealthText => _healthText ??= _shownHealth.ToString(CultureInfo.InvariantCulture) + "/" + _shownStartHealth.ToString(CultureInfo.InvariantCulture);
    public string MoneyText => _moneyText ??= _shownMoney.ToString(CultureInfo.InvariantCulture);
    public string WavesText => _wavesText ??= "Wave\n" + _shownWave.ToString(CultureInfo.InvariantCulture) + "/" + _shownWaveCount.ToString(CultureInfo.InvariantCulture);

    private string? _healthText = "", _moneyText = "", _wavesText = "";
    private int _shownHealth, _shownStartHealth, _shownMoney, _shownWave, _shownWaveCount;

    public override void OnCreate() => Host.SetInstance(this);

    public override void OnRemoved()
    {
        if (Host.GetInstance<GameManager>() == this) Host.SetInstance<GameManager>(null);
    }

    public override void OnBegin()
    {
        oldSpeed = 1f;
        startHealth = health;
        towerCells = [];
        HealthBarMax = health;
        HealthBarValue = health;
        SetHealthText();

        var prefs = Host.Platform.Prefs;
        difficulty = prefs.GetInt("Difficulty", 1);
        bool resuming = prefs.GetInt("LoadData", 0) == 1;
        if (resuming) ReadSavedDifficulty(ref difficulty);

        ChooseGenerators();

        if (resuming) RestoreLevel();
        ConnectHints();
        SetWavesText(ReferenceGenerator is { } g ? g.currWave + 1 : 1);
        SetMoneyText();
    }

    public override void Tick() => TickWaveControl();

    /// <summary>Keeps the generators of <see cref="difficulty"/> and destroys the others. A difficulty that no generator
    /// has (a stored value outside 1..3) falls back to easy, so a level always has its waves.</summary>
    private void ChooseGenerators()
    {
        if (!HasGeneratorsFor(difficulty))
        {
            int fallback = HasGeneratorsFor(1) || wavesDifficulty.Length == 0 ? 1 : wavesDifficulty[0].difficulty;
            Host.Log.Warning($"Level has no wave generator for difficulty {difficulty}; playing difficulty {fallback} instead");
            difficulty = fallback;
        }
        waveGenerators = [];
        foreach (var entry in wavesDifficulty)
        {
            if (entry.generator is null) continue;
            if (entry.difficulty == difficulty) waveGenerators.Add(entry.generator);
            else if (entry.generator.Exists()) Destroy(entry.generator.SceneObject);
        }
        if (waveGenerators.Count == 0) Host.Log.Error("Level has no wave generators at all");
    }

    private bool HasGeneratorsFor(int wanted)
    {
        foreach (var entry in wavesDifficulty)
        {
            if (entry.difficulty == wanted && entry.generator is not null) return true;
        }
        return false;
    }

    private WaveGenerator? ReferenceGenerator => waveGenerators.Count > 0 ? waveGenerators[0] : null;

    /// <summary>Takes lives: the damage rounded to the nearest whole life, halves to even.</summary>
    public void TakeDamage(float damage)
    {
        health -= Mathf.RoundToInt(damage);
        _cameraController?.TriggerShake();
        if (health <= 0)
        {
            OnLevelLost();
            health = 0;
        }
        HealthBarValue = health;
        SetHealthText();
    }

    /// <summary>Adds (or, negative, takes) money. Money is whole; fractions wait in <see cref="rest"/> until they make a
    /// unit. A negative fraction lowers <see cref="rest"/> and never borrows a unit from the money.</summary>
    public void AddMoney(float amount)
    {
        float truncated = MathF.Truncate(amount);
        int whole = (int)truncated;
        float r = rest + (amount - truncated);
        if (r >= 1f)
        {
            int carry = (int)r;
            whole += carry;
            r -= carry;
        }
        rest = r;
        money += whole;
        if (amount > 0f && statsManager is not null) statsManager.moneyEarned += whole;
        SetMoneyText();
    }

    /// <summary>Shows that a purchase was refused for lack of money.</summary>
    public void ShakeMoney()
    {
        MoneyRefused?.Invoke();
        if (moneyAnim is null) return;
        if (moneyAnim.HasState("nomoney")) moneyAnim.Play("nomoney");
        else Host.Log.Warning($"Money display '{moneyAnim.Name}' has no \"nomoney\" animation");
    }

    /// <summary>The tower on a cell, or none for a free cell.</summary>
    public Tower? CheckCellState(Vector2 cellPos)
    {
        foreach (var cell in towerCells)
        {
            if (Vector2.DistanceSquared(cell.cellPos, cellPos) < SameCellSqr) return cell.tower;
        }
        return null;
    }

    public Tower? ReturnTowerOnCell(Vector2 pos) => CheckCellState(pos);

    /// <summary>Frees the cell of a tower that is sold or destroyed. A destroyed tower counts as none, so it frees the
    /// first cell whose tower is gone.</summary>
    public void ReleaseCell(Tower? tower)
    {
        bool gone = !tower.Exists();
        for (int i = 0; i < towerCells.Count; i++)
        {
            var t = towerCells[i].tower;
            if (gone ? !t.Exists() : ReferenceEquals(t, tower))
            {
                towerCells.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Sets the current wave of every generator, kept within the level's waves.</summary>
    public void SetWave(int wave)
    {
        if (ReferenceGenerator is { } reference && wave > reference.wavesCount - 1) wave = reference.wavesCount - 1;
        // A damaged save or a console command must not leave a generator before its first wave.
        if (wave < 0) wave = 0;
        foreach (var g in waveGenerators) g.currWave = wave;
        SetWavesText(wave + 1);
    }

    private void SetHealthText()
    {
        _shownHealth = health;
        _shownStartHealth = startHealth;
        _healthText = null;
    }

    private void SetMoneyText()
    {
        _shownMoney = money;
        _moneyText = null;
    }

    /// <summary>Refreshes the wave counter with a 1-based wave number.</summary>
    public void SetWavesText(int waveNumber)
    {
        _shownWave = waveNumber;
        _shownWaveCount = ReferenceGenerator?.wavesCount ?? 0;
        _wavesText = null;
    }

    // Seams for the halves of this class that wave control, level save and the hints add.

    /// <summary>Every frame: close a finished wave, then start the next one under autoplay.</summary>
    partial void TickWaveControl();

    /// <summary>Lives reached zero: stop every wave and show the defeat screen.</summary>
    partial void OnLevelLost();

    /// <summary>Resuming: the difficulty the level was saved at.</summary>
    partial void ReadSavedDifficulty(ref int savedDifficulty);

    /// <summary>Resuming: towers, money, lives, wave and statistics from the save.</summary>
    partial void RestoreLevel();

    /// <summary>The hints follow the reference generator's waves.</summary>
    partial void ConnectHints();

    /// <summary>Writes the level's save: towers, modules, lives, money and wave.</summary>
    public void SaveData() => WriteLevelSave();

    partial void WriteLevelSave();

    /// <summary>Writes the player statistics after a closed wave.</summary>
    partial void SaveStatistics();

    /// <summary>Resuming the game closes the tower encyclopedia's panel.</summary>
    partial void CloseEncyclopedia();

    /// <summary>Resuming the game throws away settings edited but not saved.</summary>
    partial void DiscardUnsavedSettings();
}
