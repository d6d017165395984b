/*
 * Sorts a stretch of an enemy array for the full targeting sort, either by pathTraveled or by the
 * template's difficulty level, where a missing template counts as 0. Each sort takes a pivot from
 * its median method, splits the range with its partition method and repeats on both sides. Bounds
 * are inclusive at both ends.
 */
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Towers;

// In-place quicksorts of enemies, ascending by path progress or by strength. Which of several equal enemies a tower
// picks depends on exactly how these move entries, so they stay hand-written: a library sort orders ties differently.
public partial class Tower
{
    public static void QuickSortByLenght(EnemyAi[] targets, int left, int right)
    {
        // Recurses into the left part and loops on the right. Partition returns at least left + 1,
        // so the range shrinks each round; empty and single-entry ranges end at once.
        while (left < right)
        {
            float pivot = MedianOfThree(targets, left, right);
            int p = Partition(targets, left, right, pivot);
            QuickSortByLenght(targets, left, p - 1);
            left = p;
        }
    }

    /// <summary>
    /// Also puts the three sampled entries in order, so 7, 3, 5 become 3, 5, 7 and 5 is returned;
    /// the ends then keep Partition's first scans inside the range.
    /// </summary>
    public static float MedianOfThree(EnemyAi[] arr, int left, int right)
    {
        int mid = left + (right - left) / 2;
        if (arr[left].pathTraveled > arr[mid].pathTraveled) SwapElements(arr, left, mid);
        if (arr[left].pathTraveled > arr[right].pathTraveled) SwapElements(arr, left, right);
        if (arr[mid].pathTraveled > arr[right].pathTraveled) SwapElements(arr, mid, right);
        return arr[mid].pathTraveled;
    }

    public static int Partition(EnemyAi[] targets, int left, int right, float pivot)
    {
        int i = left, j = right;
        while (i <= j)
        {
            while (targets[i].pathTraveled < pivot) i++;
            while (targets[j].pathTraveled > pivot) j--;
            if (i <= j)
            {
                SwapElements(targets, i, j);
                i++;
                j--;
            }
        }
        // Entries before i are now at most the pivot, and those from i on at least the pivot.
        return i;
    }

    public static void SwapElements(EnemyAi[] arr, int firstIndex, int secondIndex) =>
        (arr[firstIndex], arr[secondIndex]) = (arr[secondIndex], arr[firstIndex]);

    /// <summary>
    /// Once sorted, equal strength at both ends means all are equal, and SortAndPick then orders by
    /// path instead.
    /// </summary>
    public void QuickSortByStrenght(EnemyAi[] targets, int left, int right)
    {
        while (left < right)
        {
            float pivot = MedianOfThreeStrenght(targets, left, right);
            int p = PartitionStrenght(targets, left, right, pivot);
            QuickSortByStrenght(targets, left, p - 1);
            left = p;
        }
    }

    public float MedianOfThreeStrenght(EnemyAi[] arr, int left, int right)
    {
        int mid = left + (right - left) / 2;
        if (Strength(arr, left) > Strength(arr, mid)) SwapElements(arr, left, mid);
        if (Strength(arr, left) > Strength(arr, right)) SwapElements(arr, left, right);
        if (Strength(arr, mid) > Strength(arr, right)) SwapElements(arr, mid, right);
        return Strength(arr, mid);
    }

    /// <summary>
    /// Both scans stop on entries equal to the pivot and swap them, so equally strong enemies can
    /// change places.
    /// </summary>
    public int PartitionStrenght(EnemyAi[] targets, int left, int right, float pivot)
    {
        int i = left, j = right;
        while (i <= j)
        {
            while (Strength(targets, i) < pivot) i++;
            while (Strength(targets, j) > pivot) j--;
            if (i <= j)
            {
                SwapElements(targets, i, j);
                i++;
                j--;
            }
        }
        return i;
    }

    // Compared as floats against the float pivot, as the pivot is returned.
    private static float Strength(EnemyAi[] arr, int index) => arr[index].enemyTemplate?.difficultyLevel ?? 0;
}
