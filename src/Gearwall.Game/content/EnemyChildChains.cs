/*
 * Follows each enemy kind through its first child to the end of the chain, and reports a chain
 * that loops or a kind with fewer shield objects than the longest shield list on the way.
 */
namespace Gearwall.Game.Content;

/// <summary>What a killed enemy turns into must end somewhere, and its shield objects must cover every kind it becomes.</summary>
internal static class EnemyChildChains
{
    public static void Check(ContentChecker check, EnemyKindsFile enemies, IReadOnlyDictionary<string, EnemyKindDef> kinds)
    {
        for (int i = 0; i < enemies.Enemies.Count; i++) CheckChain(check, enemies.Enemies[i], kinds, $"$.enemies[{i}]");
    }

    private static void CheckChain(ContentChecker check, EnemyKindDef kind, IReadOnlyDictionary<string, EnemyKindDef> kinds, string p)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { kind.Id };
        int longest = kind.Shield.Count;
        string longestId = kind.Id;
        // An id missing from kinds ends the walk without an error here, and the shield check then
        // covers only the kinds reached so far.
        for (var cur = kind; cur.Child.Count > 0 && kinds.TryGetValue(cur.Child[0], out var next); cur = next)
        {
            if (!seen.Add(next.Id))
            {
                check.Error(p + ".child", $"the child chain of '{kind.Id}' comes back to '{next.Id}', so the enemy could never be killed");
                // A looping chain gets this one error, and its shield objects are not compared.
                return;
            }
            if (next.Shield.Count > longest) { longest = next.Shield.Count; longestId = next.Id; }
        }
        if (kind.ShieldObjects.Count < longest)
            check.Error(p + ".shieldObjects", $"has {kind.ShieldObjects.Count} shield objects but the shield list of '{longestId}' switches {longest}");
    }
}
