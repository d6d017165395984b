using System.Numerics;
using System.Runtime.InteropServices;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Towers;

// A tower fires at its few best targets, and of a crowd in range it sees only a handful: casting a ray to every
// candidate to then keep one or two is most of a look's cost. So where the choice needs only the best few, the
// candidates are tried best first by the choice's own key, and the look stops once the picks are found and no tie can
// reach them. Ties are never settled here: where one touches the picks, every candidate is tried after all and the
// full sort settles it as before, so the targets are the same either way.
public partial class Tower
{
    /// <summary>What a ranked look's answer rests on besides the colliders: which key it ranked by.</summary>
    internal enum RankedBy : byte { Path, Strength, PathAtOneStrength }

    // The enemies a ranked look ranked and the bits of each one's key, in _visible and _visibleOrder (idle until the
    // look is taken): a planned answer holds only while every one of those keys is still the same. 0 when the answer
    // does not depend on keys (every candidate was tried).
    internal int _rankedCount;
    internal RankedBy _rankedBy;
    // Ranked by path because every candidate was equally strong: that strength.
    internal float _rankedStrength;
    // The last look saw fewer enemies than the tower has shots: a guess at how the next will go, per tower.
    private bool _sawFewerThanShots;
    // Looks left before ranking is tried again, after one that had to try every candidate after all.
    private int _rankRest;
    private const int RestAfterMiss = 8;

    private static float StrengthOf(EnemyAi enemy) => enemy.enemyTemplate?.difficultyLevel ?? 0;

    private static int Bits(float key) => BitConverter.SingleToInt32Bits(key);

    /// <summary>Tries the candidates best first and stops at the picks; false (nothing done) when the choice needs
    /// every visible enemy, and the caller tries them all.</summary>
    private bool SeeRanked(Physics2D physics, Vector2 origin, float range, BlockerFan fan, ShieldScratch scratch, TargetSelectionOption option, int shots)
    {
        var list = CollectionsMarshal.AsSpan(_candidates);
        int total = list.Length;
        if (shots < 1 || shots > MaxShortPick || total == 0) return false;
        // A tower that saw fewer than its picks last time most likely will again, and then every candidate needs its
        // ray whatever the order: the plain walk in the grid's order fetches them faster. One whose ranking came to
        // nothing rests from it a while. Which walk runs never changes the answer.
        if (_sawFewerThanShots) return false;
        if (_rankRest > 0)
        {
            _rankRest--;
            return false;
        }
        if (scratch.Keys.Length < total)
        {
            // Grown once, to every enemy there is, so that no thicker crowd makes it grow again.
            int size = Math.Max(total, physics.LiveCount(EnemyLayerMask));
            scratch.Keys = new float[size];
            scratch.Heap = new int[size];
        }
        if (_visible.Length < total)
        {
            Array.Resize(ref _visible, total);
            Array.Resize(ref _visibleOrder, total);
        }
        bool strongest = option == TargetSelectionOption.Strongest;
        var keys = scratch.Keys;
        var heap = scratch.Heap;
        int count = 0;
        bool oneStrength = true;
        float strength0 = 0f;
        for (int i = 0; i < total; i++)
        {
            if (i + 16 < total) CacheWarmer.Warm(list[i + 16]);
            if (i + 8 < total) CacheWarmer.Warm(list[i + 8].Owner);
            var enemy = list[i].OwnerAs<EnemyAi>();
            // Never a target: it needs no ray.
            if (enemy is null) continue;
            float key = enemy.pathTraveled;
            if (strongest)
            {
                float strength = StrengthOf(enemy);
                if (count == 0) strength0 = strength;
                else if (strength != strength0) oneStrength = false;
                // Kept apart until it is known which key ranks.
                _visibleOrder[count] = Bits(strength);
            }
            keys[i] = key;
            _visible[count] = enemy;
            heap[count++] = i;
        }
        var by = !strongest ? RankedBy.Path : oneStrength ? RankedBy.PathAtOneStrength : RankedBy.Strength;
        for (int r = 0; r < count; r++)
        {
            int i = heap[r];
            float key = by == RankedBy.Strength ? BitConverter.Int32BitsToSingle(_visibleOrder[r]) : keys[i];
            // An unordered key sends the choice to the full sort.
            if (float.IsNaN(key))
            {
                _rankRest = RestAfterMiss;
                Unranked(count);
                return false;
            }
            keys[i] = key;
            _visibleOrder[r] = Bits(key);
        }
        bool largest = option != TargetSelectionOption.Last;
        for (int at = count / 2 - 1; at >= 0; at--) SiftDown(heap, keys, at, count, largest);

        int seen = 0, rays = 0, left = count;
        float lastKey = 0f;
        while (left > 0)
        {
            int i = heap[0];
            float key = keys[i];
            // Every candidate left falls strictly short of the last pick.
            if (seen == shots && Better(lastKey, key, largest)) break;
            heap[0] = heap[--left];
            SiftDown(heap, keys, 0, left, largest);
            rays++;
            if (!physics.RayReachesCandidate(origin, range, list[i], fan)) continue;
            if (seen > 0 && key == lastKey)
            {
                // A tie among the picks or at their edge: the full sort settles it over everything visible, which the
                // plain walk finds faster than the rest of this one would.
                _rankRest = RestAfterMiss;
                Unranked(count);
                return false;
            }
            seen = Record(seen, i);
            lastKey = key;
        }
        _seenCount = seen;
        _sightWork = total / 4 + rays + (long)rays * fan.Count / 16;
        // With every candidate tried the answer is all that is visible, whatever the keys.
        if (left == 0)
        {
            _rankRest = RestAfterMiss;
            Unranked(count);
            return true;
        }
        _rankedCount = count;
        _rankedBy = by;
        _rankedStrength = strength0;
        return true;
    }

    private int Record(int seen, int candidate)
    {
        if (seen == _seen.Length) Array.Resize(ref _seen, Math.Max(4, seen * 2));
        _seen[seen] = candidate;
        return seen + 1;
    }

    /// <summary>Drops the record of keys: the answer in hand does not depend on them.</summary>
    private void Unranked(int recorded)
    {
        Array.Clear(_visible, 0, recorded);
        _rankedCount = 0;
    }

    private static void SiftDown(int[] heap, float[] keys, int at, int count, bool largest)
    {
        int item = heap[at];
        float key = keys[item];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count) break;
            if (child + 1 < count && Better(keys[heap[child + 1]], keys[heap[child]], largest)) child++;
            if (!Better(keys[heap[child]], key, largest)) break;
            heap[at] = heap[child];
            at = child;
        }
        heap[at] = item;
    }

    /// <summary>Whether every key the planned look ranked by is still the same, bit for bit.</summary>
    internal bool RankedKeysHold()
    {
        int n = _rankedCount;
        var enemies = _visible;
        var bits = _visibleOrder;
        switch (_rankedBy)
        {
            case RankedBy.Path:
                for (int r = 0; r < n; r++)
                {
                    if (Bits(enemies[r].pathTraveled) != bits[r]) return false;
                }
                return true;
            case RankedBy.Strength:
                for (int r = 0; r < n; r++)
                {
                    if (Bits(StrengthOf(enemies[r])) != bits[r]) return false;
                }
                return true;
            default:
                int strength = Bits(_rankedStrength);
                for (int r = 0; r < n; r++)
                {
                    if (Bits(enemies[r].pathTraveled) != bits[r] || Bits(StrengthOf(enemies[r])) != strength) return false;
                }
                return true;
        }
    }

    /// <summary>The record is only for the plan's check: dropped before the targeting fills the same buffers.</summary>
    private void ForgetRanking()
    {
        if (_rankedCount == 0) return;
        Array.Clear(_visible, 0, _rankedCount);
        _rankedCount = 0;
    }
}
