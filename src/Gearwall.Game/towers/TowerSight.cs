using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>
/// Whether a tower sees a candidate enemy: a ray from the tower towards the candidate's position, of the tower's full
/// range, walked nearest hit first. A shield ends the walk unseen (unless the tower has shield vision and the shield's
/// name holds "Block"); other enemies are looked past; the candidate's own object ends it seen.
/// Two forms with one answer: <see cref="WalkEveryHit"/> collects every hit and walks them, as the rule reads;
/// <see cref="SeenAmong"/> asks the physics for the candidate's own contact and tries only the shields near the tower
/// against it, which costs nothing like the square of the crowd in range.
/// </summary>
public static class TowerSight
{
    private const string PassableShield = "Block";

    // A shield that a ray of the range can meet lies inside the range's circle; the margin is against rounding.
    private const float BlockerSearchMargin = 0.05f;

    /// <summary>The shields that may hide an enemy from a tower this frame: those reaching into its range that it cannot
    /// see through, in no particular order, into <paramref name="into"/>.</summary>
    public static void CollectBlockers(Physics2D physics, Vector2 origin, float range, bool shieldVision, List<Collider2D> into)
    {
        into.Clear();
        if (!physics.AnyLive(Tower.ShieldLayerMask)) return;
        // Whether one blocks does not depend on the others, so their order does not matter.
        physics.OverlapCircleUnordered(origin, range + BlockerSearchMargin, into, Tower.ShieldLayerMask);
        if (!shieldVision) return;
        int w = 0;
        for (int i = 0; i < into.Count; i++)
        {
            if (!Passable(into[i].SceneObject)) into[w++] = into[i];
        }
        into.RemoveRange(w, into.Count - w);
    }

    /// <summary>The fast form for every candidate at once, given the tower's <see cref="CollectBlockers"/> of this frame
    /// filed around its position: the indices of the candidates seen go into <paramref name="seen"/>, in order, and
    /// their number is returned.</summary>
    public static int SeenAmong(Physics2D physics, Vector2 origin, List<Collider2D> candidates, float range, BlockerFan blockers, ref int[] seen) =>
        physics.RaysReaching(origin, range, candidates, blockers, ref seen);

    private static bool Passable(SceneObject shield) => shield.Name.Contains(PassableShield, StringComparison.Ordinal);

    /// <summary>The rule as it reads: every hit of the full ray, nearest first. <paramref name="hits"/> is grown as needed.</summary>
    public static bool WalkEveryHit(Physics2D physics, Vector2 origin, Collider2D candidate, float range, bool shieldVision, ref RaycastHit2D[] hits)
    {
        var direction = candidate.Transform.Position.XY() - origin;
        int count;
        while ((count = physics.RaycastNonAlloc(origin, direction, hits, range, Tower.SightMask)) == hits.Length)
        {
            // A full buffer may have cut off hits; grow it and ask again.
            Array.Resize(ref hits, hits.Length * 2);
        }
        var target = candidate.SceneObject;
        for (int h = 0; h < count; h++)
        {
            var hit = hits[h].Collider;
            if (hit is null) continue;
            var obj = hit.SceneObject;
            if (obj.Layer == Tower.ShieldLayer)
            {
                if (shieldVision && Passable(obj)) continue;
                return false;
            }
            if (obj == target) return true;
        }
        return false;
    }
}
