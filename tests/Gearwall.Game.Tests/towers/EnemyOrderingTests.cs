/*
 * Pins down how towers sort enemies, by path progress and by strength. The tests build bare
 * EnemyAi objects without a scene and call the sorts on inclusive index ranges, then read back
 * progress or names to see the order. Besides ascending order, they fix the exact order in which
 * ties come out.
 */
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class EnemyOrderingTests
{
    /// <summary>
    /// Names serve as labels that show where each enemy ended up; progress and strength are the two
    /// sort keys.
    /// </summary>
    private static EnemyAi At(float progress, string name = "", int strength = 0) =>
        new() { pathTraveled = progress, enemyTemplate = new EnemyTemplate { name = name, difficultyLevel = strength } };

    private static float[] Progress(EnemyAi[] a) => Array.ConvertAll(a, e => e.pathTraveled);
    private static string Names(EnemyAi[] a) => string.Concat(Array.ConvertAll(a, e => e.enemyTemplate!.name));

    [Fact]
    public void Median_of_three_orders_the_ends_and_middle_and_returns_the_middle()
    {
        var a = new[] { At(0.9f), At(0.1f), At(0.5f) };
        Assert.Equal(0.5f, Tower.MedianOfThree(a, 0, 2));
        Assert.Equal(new[] { 0.1f, 0.5f, 0.9f }, Progress(a));
        Tower.QuickSortByLenght(a, 0, 2);
        Assert.Equal(new[] { 0.1f, 0.5f, 0.9f }, Progress(a));
    }

    /// <summary>
    /// All keys are equal, so the result shows the exchanges alone. The sort is not stable, and
    /// another algorithm that orders correctly could still fail here.
    /// </summary>
    [Theory]
    [InlineData("ABC", "BCA")] // the partition swaps A and C, the recursion on the first two swaps C and B
    [InlineData("PQ", "QP")]
    [InlineData("A", "A")]
    public void Equal_progress_is_left_in_the_order_the_exchanges_give(string input, string expected)
    {
        var a = Array.ConvertAll(input.ToCharArray(), c => At(0.5f, c.ToString()));
        Tower.QuickSortByLenght(a, 0, a.Length - 1);
        Assert.Equal(expected, Names(a));
    }

    /// <summary>
    /// With no elements the last index is -1, below the first. Both sorts must return before they
    /// read a pivot; otherwise the array access throws.
    /// </summary>
    [Fact]
    public void An_empty_range_reads_nothing()
    {
        var empty = Array.Empty<EnemyAi>();
        Tower.QuickSortByLenght(empty, 0, -1);
        new Tower().QuickSortByStrenght(empty, 0, -1);
    }

    [Fact]
    public void Strength_sort_orders_by_difficulty_level()
    {
        var a = new[] { At(0f, "a", 1), At(0f, "c", 3), At(0f, "b", 2) };
        new Tower().QuickSortByStrenght(a, 0, 2);
        Assert.Equal("abc", Names(a));
    }

    [Fact]
    public void Both_sorts_order_any_array_ascending()
    {
        // The fixed seed makes a failure repeatable. Lengths run from 0 to 39, so empty and
        // single-element arrays can come up as well.
        var rng = new Random(7);
        var tower = new Tower();
        for (int round = 0; round < 200; round++)
        {
            int n = rng.Next(0, 40);
            var a = new EnemyAi[n];
            // Few distinct keys, so ties are common.
            for (int i = 0; i < n; i++) a[i] = At(rng.Next(0, 6) / 5f, "", rng.Next(0, 4));
            Tower.QuickSortByLenght(a, 0, n - 1);
            for (int i = 1; i < n; i++) Assert.True(a[i - 1].pathTraveled <= a[i].pathTraveled);
            // Sorts the array the first sort has just left in progress order, so its input is not
            // the raw random one.
            tower.QuickSortByStrenght(a, 0, n - 1);
            for (int i = 1; i < n; i++) Assert.True(a[i - 1].enemyTemplate!.difficultyLevel <= a[i].enemyTemplate!.difficultyLevel);
        }
    }
}
