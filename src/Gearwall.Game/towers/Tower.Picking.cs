using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Towers;

// Choosing the few targets without sorting every visible enemy. The full sorts decide the order among equal keys, so
// a short pick is taken only when no tie can reach it: its keys differ from each other and from the best key left
// out. Otherwise the full sort runs, and the answer is the same either way.
public partial class Tower
{
    /// <summary>Most targets a short pick looks for; more go through the full sort.</summary>
    private const int MaxShortPick = 16;

    [NotCloned] private float[] _pickedKeys = null!;

    /// <summary>The short pick's buffers at their full size, made before play rather than at the first pick.</summary>
    private void ReservePicks()
    {
        if (_picked.Length < MaxShortPick + 1) _picked = new EnemyAi[MaxShortPick + 1];
        _pickedKeys ??= new float[MaxShortPick + 1];
    }

    private void PickTargets(int n)
    {
        int m = shootsMultiplier;
        if (m <= 0) return;
        bool picked = howToSelectTarget switch
        {
            TargetSelectionOption.Last => PickExtremes(n, m, largest: false, byStrength: false),
            // Equally strong throughout, the strongest are the furthest along.
            TargetSelectionOption.Strongest => PickExtremes(n, m, largest: true, byStrength: !AllEquallyStrong(n)),
            _ => PickExtremes(n, m, largest: true, byStrength: false),
        };
        if (picked) return;
        // The full sort settles ties by position, so it starts from the circle query's own order.
        Array.Sort(_visibleOrder, _visible, 0, n);
        SortAndPick(n);
    }

    private bool AllEquallyStrong(int n)
    {
        float first = Strength(_visible, 0);
        for (int i = 1; i < n; i++)
        {
            if (Strength(_visible, i) != first) return false;
        }
        return true;
    }

    /// <summary>Appends the <paramref name="m"/> best of the visible enemies, best first, when no tie can change them;
    /// false (nothing appended) when one can.</summary>
    private bool PickExtremes(int n, int m, bool largest, bool byStrength)
    {
        int k = Math.Min(m, n);
        if (k > MaxShortPick) return false;
        // One more than the picks when some are left out: the best of those must fall strictly short of the last pick.
        int size = k < n ? k + 1 : k;
        if (_picked.Length < size) _picked = new EnemyAi[MaxShortPick + 1];
        _pickedKeys ??= new float[MaxShortPick + 1];
        int filled = 0;
        for (int i = 0; i < n; i++)
        {
            var enemy = _visible[i];
            float key = byStrength ? Strength(_visible, i) : enemy.pathTraveled;
            if (float.IsNaN(key)) return Abandon(filled);
            if (filled == size && !Better(key, _pickedKeys[filled - 1], largest)) continue;
            int at = filled < size ? filled++ : filled - 1;
            while (at > 0 && Better(key, _pickedKeys[at - 1], largest))
            {
                _picked[at] = _picked[at - 1];
                _pickedKeys[at] = _pickedKeys[at - 1];
                at--;
            }
            _picked[at] = enemy;
            _pickedKeys[at] = key;
        }
        for (int i = 1; i < size; i++)
        {
            if (!Better(_pickedKeys[i - 1], _pickedKeys[i], largest)) return Abandon(filled);
        }
        for (int i = 0; i < k; i++) _targets.Add(_picked[i].SceneObject);
        Array.Clear(_picked, 0, filled);
        return true;
    }

    private static bool Better(float key, float than, bool largest) => largest ? key > than : key < than;

    private bool Abandon(int filled)
    {
        Array.Clear(_picked, 0, filled);
        return false;
    }
}
