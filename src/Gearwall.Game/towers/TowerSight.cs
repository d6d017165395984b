using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>
/// Whether a tower sees a candidate enemy: a ray from the tower towards the candidate's position, of the tower's full
/// range, walked nearest hit first. A shield ends the walk unseen (unless the tower has shield vision and the shield's
/// name holds "Block"); other enemies are looked past; the candidate's own object ends it seen.
/// Two forms with one answer: <see cref="WalkEveryHit"/> collects every hit and walks them, as the rule reads;
/// <see cref="Sees"/> asks the physics for the candidate's own contact and for a shield nearer than it, which costs
/// nothing like the square of the crowd in range.
/// </summary>
public static class TowerSight
{
    private const string PassableShield = "Block";

    /// <summary>The fast form. <paramref name="shieldsNear"/> false (no shield anywhere near the tower's range) skips
    /// the shield search.</summary>
    public static bool Sees(Physics2D physics, Vector2 origin, Collider2D candidate, float range, bool shieldVision, bool shieldsNear)
    {
        var direction = candidate.Transform.Position.XY() - origin;
        var blocks = new ShieldBlocks(shieldVision);
        return physics.RayReaches(origin, direction, range, candidate.SceneObject, shieldsNear ? Tower.ShieldLayerMask : 0, ref blocks);
    }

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
                if (shieldVision && obj.Name.Contains(PassableShield, StringComparison.Ordinal)) continue;
                return false;
            }
            if (obj == target) return true;
        }
        return false;
    }

    private readonly struct ShieldBlocks(bool shieldVision) : IColliderFilter
    {
        public bool Blocks(Collider2D collider) =>
            !shieldVision || !collider.SceneObject.Name.Contains(PassableShield, StringComparison.Ordinal);
    }
}
