/*
 * Drives a live GameManager on a headless host and checks set-up, lives, money, difficulty choice,
 * wave numbers and tower cells. Each test builds its own TestLevel, registers wave generators
 * through the Generator helper, then steps a frame before it calls the manager and reads back its
 * fields and display texts. The generators have to be registered before that first step, because
 * set-up reads them to choose the difficulty and to fill the wave text.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// Adds a separate 10-unit path per call and files its generator under the given difficulty.
    /// The result comes from the instantiated path, not the template, so it is the same object the
    /// manager holds and can be compared by reference.
    /// </summary>
    private static WaveGenerator Generator(TestLevel level, int difficulty, int waves = 20) =>
        level.AddPath(TestLevel.Straight(10f), g => g.wavesCount = waves, difficulty)
            .GetComponentInChildren<WaveGenerator>()!;

    [Fact]
    public void Set_up_fills_the_lives_money_and_wave_texts()
    {
        using var level = new TestLevel(health: 25, money: 140);
        Generator(level, 1, waves: 30);
        level.Step();

        Assert.Equal(25, level.Game.startHealth);
        Assert.Equal(1f, level.Game.oldSpeed);
        Assert.Equal(25, level.Game.HealthBarMax);
        Assert.Equal("25/25", level.Game.HealthText);
        Assert.Equal("140", level.Game.MoneyText);
        Assert.Equal("Wave\n1/30", level.Game.WavesText);
        Assert.Same(level.Game, GameManager.instance);
    }

    /// <summary>
    /// Halves go to the even neighbour: 20 - 2.5 = 17.5 becomes 18, 18 - 3.5 = 14.5 becomes 14, and
    /// 14 - 0.5 = 13.5 becomes 14. Rounding halves up would give 15 at the second hit. The last hit
    /// costs no life, yet the shake count of 3 shows that it still shakes the camera.
    /// </summary>
    [Fact]
    public void Damage_to_lives_rounds_halves_to_even_and_shakes_the_camera_every_time()
    {
        using var level = new TestLevel(health: 20);
        Generator(level, 1);
        level.Step();

        level.Game.TakeDamage(2.5f);
        Assert.Equal(18, level.Game.health);
        level.Game.TakeDamage(3.5f);
        Assert.Equal(14, level.Game.health);
        level.Game.TakeDamage(0.5f);
        Assert.Equal(14, level.Game.health);

        Assert.Equal(3, level.Camera.shakes);
        Assert.Equal("14/20", level.Game.HealthText);
        Assert.Equal(14, level.Game.HealthBarValue);
    }

    /// <summary>
    /// The 5 damage exceeds the 3 lives, so an unclamped result would be -2. The second hit starts
    /// from zero and must not push the lives or the bar below it.
    /// </summary>
    [Fact]
    public void Lethal_damage_leaves_lives_at_zero_and_so_do_later_hits()
    {
        using var level = new TestLevel(health: 3);
        Generator(level, 1);
        level.Step();

        level.Game.TakeDamage(5f);
        Assert.Equal(0, level.Game.health);
        Assert.Equal("0/3", level.Game.HealthText);
        level.Game.TakeDamage(1f);
        Assert.Equal(0, level.Game.health);
        Assert.Equal(0, level.Game.HealthBarValue);
    }

    /// <summary>
    /// Whole units move into money and the fraction stays in rest with its sign. For 2.75 then 0.5:
    /// the first adds 2 and leaves 0.75, the second makes 1.25, which adds 1 and leaves 0.25, so
    /// 103 with 3 earned. For -0.25 then -0.5 the rest reaches -0.75 and no unit is taken, so the
    /// cut is toward zero, not downward. Spending 30 lowers money but leaves the earned count at 0.
    /// </summary>
    public static TheoryData<float[], int, float, int> MoneyCases => new()
    {
        // amounts, money after, rest after, money earned
        { [0.5f], 100, 0.5f, 0 },
        { [0.5f, 0.5f], 101, 0f, 1 },
        { [-30f], 70, 0f, 0 },
        { [-0.5f, 0.7f], 100, 0.2f, 0 },
        { [2.75f, 0.5f], 103, 0.25f, 3 },
        { [-0.25f, -0.5f], 100, -0.75f, 0 },
        { [0f], 100, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(MoneyCases))]
    public void Money_carries_fractions_and_counts_only_what_was_earned(float[] amounts, int money, float rest, int earned)
    {
        using var level = new TestLevel(money: 100);
        Generator(level, 1);
        level.Step();

        foreach (var amount in amounts) level.Game.AddMoney(amount);

        Assert.Equal(money, level.Game.money);
        // The tolerance is needed because sums such as -0.5f + 0.7f are not exactly 0.2f in single
        // precision.
        Assert.Equal(rest, level.Game.rest, 1e-5f);
        Assert.Equal(earned, level.Stats.moneyEarned);
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Game.MoneyText);
    }

    /// <summary>
    /// Looks between the two calls, which the table of cases can't do, since it checks only the
    /// final totals.
    /// </summary>
    [Fact]
    public void A_half_earns_nothing_until_the_second_half_makes_a_unit()
    {
        using var level = new TestLevel(money: 100);
        Generator(level, 1);
        level.Step();

        level.Game.AddMoney(0.5f);
        Assert.Equal((100, 0), (level.Game.money, level.Stats.moneyEarned));
        level.Game.AddMoney(0.5f);
        Assert.Equal((101, 1), (level.Game.money, level.Stats.moneyEarned));
    }

    /// <summary>
    /// The preference is stored before the manager is instantiated, so set-up finds 2 and keeps
    /// both generators filed under it, in the order they were added. The generators of difficulties
    /// 1 and 3 must no longer exist after the two frames.
    /// </summary>
    [Fact]
    public void The_chosen_difficulty_keeps_its_generators_in_order_and_destroys_the_rest()
    {
        using var level = new TestLevel(difficultyPreference: 2);
        var easy = Generator(level, 1);
        var mediumA = Generator(level, 2);
        var mediumB = Generator(level, 2);
        var hard = Generator(level, 3);
        level.Step(2);

        Assert.Equal(2, level.Game.difficulty);
        Assert.Equal([mediumA, mediumB], level.Game.waveGenerators);
        Assert.False(easy.Exists());
        Assert.False(hard.Exists());
        Assert.True(mediumB.Exists());
    }

    /// <summary>
    /// Only difficulties 1 and 2 have generators here, so 0, 7 and -1 each match none. The fallback
    /// then acts like a normal choice of 1: the medium generator is destroyed, and the warning
    /// quotes the stored value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_difficulty_without_generators_falls_back_to_easy_with_a_warning(int stored)
    {
        using var level = new TestLevel(difficultyPreference: stored);
        var easy = Generator(level, 1);
        var medium = Generator(level, 2);
        level.Step(2);

        Assert.Equal(1, level.Game.difficulty);
        Assert.Equal([easy], level.Game.waveGenerators);
        Assert.False(medium.Exists());
        Assert.True(level.Host.Log.Contains(LogLevel.Warning,
            $"Level has no wave generator for difficulty {stored}; playing difficulty 1 instead"));
    }

    /// <summary>
    /// currWave counts from zero while the text counts from one, so with 20 waves the valid range
    /// is 0 to 19. Asking for 100 is held at 19 and shown as 20/20; asking for -3 is held at 0 and
    /// shown as 1/20.
    /// </summary>
    [Theory]
    [InlineData(100, 19, "Wave\n20/20")]
    [InlineData(7, 7, "Wave\n8/20")]
    [InlineData(-3, 0, "Wave\n1/20")]
    public void Setting_the_wave_keeps_every_generator_within_the_level(int wave, int expected, string text)
    {
        using var level = new TestLevel();
        var a = Generator(level, 1, waves: 20);
        var b = Generator(level, 1, waves: 20);
        level.Step();

        level.Game.SetWave(wave);

        Assert.Equal(expected, a.currWave);
        Assert.Equal(expected, b.currWave);
        Assert.Equal(text, level.Game.WavesText);
    }

    [Fact]
    public void Cells_are_looked_up_by_position_and_released_by_their_tower()
    {
        using var level = new TestLevel();
        Generator(level, 1);
        level.Step();
        var first = level.Host.CreateObject("tower A").AddComponent<Tower>();
        var second = level.Host.CreateObject("tower B").AddComponent<Tower>();
        level.Game.towerCells.Add(new TowerCell(new Vector2(3, 4), first));
        level.Game.towerCells.Add(new TowerCell(new Vector2(5, 4), second));

        Assert.Same(second, level.Game.CheckCellState(new Vector2(5, 4)));
        // 4.000001f is a different float from 4f, so an exact comparison would miss the cell; the
        // lookup has to accept a tiny offset.
        Assert.Same(second, level.Game.ReturnTowerOnCell(new Vector2(5f, 4.000001f)));
        Assert.Null(level.Game.CheckCellState(new Vector2(4, 4)));

        // Release goes by tower, not by position, and must leave the other tower's cell occupied.
        level.Game.ReleaseCell(first);
        Assert.Null(level.Game.CheckCellState(new Vector2(3, 4)));
        Assert.Same(second, level.Game.CheckCellState(new Vector2(5, 4)));
    }

    /// <summary>
    /// The frame between Destroy and ReleaseCell means the manager is handed a reference to a tower
    /// that is already gone. The cell must still be freed, and the living tower's cell must not be
    /// taken for it.
    /// </summary>
    [Fact]
    public void Releasing_a_destroyed_tower_frees_the_cell_whose_tower_is_gone()
    {
        using var level = new TestLevel();
        Generator(level, 1);
        level.Step();
        var kept = level.Host.CreateObject("kept").AddComponent<Tower>();
        var sold = level.Host.CreateObject("sold").AddComponent<Tower>();
        level.Game.towerCells.Add(new TowerCell(new Vector2(1, 1), kept));
        level.Game.towerCells.Add(new TowerCell(new Vector2(2, 1), sold));

        Component.Destroy(sold.SceneObject);
        level.Step();
        level.Game.ReleaseCell(sold);

        Assert.Single(level.Game.towerCells);
        Assert.Same(kept, level.Game.CheckCellState(new Vector2(1, 1)));
    }
}
