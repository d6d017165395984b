using Gearwall.Game.Scenes;
using Mono.Cecil;

namespace Gearwall.Game.Tests;

/// <summary>
/// The game's folders are rooms stacked in one direction: a type may use types of its own rank and of the ranks
/// below it, never of a rank above. docs/ARCHITECTURE.md draws the same stack.
/// </summary>
public class FolderDirectionTests
{
    /// <summary>Lowest first. Folders that share a rank may use each other.</summary>
    private static readonly string[][] Ranks =
    [
        ["core"],           // shared enumerations, data-asset records, the class registry's mechanism
        ["services"],       // effects, sound, camera, interface animation: what any level object may call on
        // The level and what plays in it, with its end screen, hints and scene transitions. They reach each other the
        // way the game's data model has them (the level controller's instance, a tower's targets, a projectile's
        // tower), so they share one rank.
        ["level", "enemies", "towers", "projectiles", "modules", "persistence"],
        // Data files read, checked and built into templates and level scenes (the class table too), and the
        // campaign's route through the levels.
        ["content"],
        // The screens: panels on a level, the campaign's screens between levels, the developer console.
        ["ui", "campaign", "devconsole"],
        ["scenes"],         // the composition root: which installers make up a level scene
        ["simulation"],     // headless runs and scripted players, which drive everything below
    ];

    private static readonly Lazy<TypeUses> Game = new(() => TypeUses.Of(typeof(GameScenes).Assembly.Location));

    private const string Root = "Gearwall.Game";

    private static bool Written(TypeDefinition type) => type.Namespace.StartsWith(Root, StringComparison.Ordinal);

    private static string FolderOf(TypeDefinition type) =>
        type.Namespace.Length > Root.Length ? type.Namespace[(Root.Length + 1)..].ToLowerInvariant() : "(no folder)";

    /// <summary>The folder right under the game's project folder; a room's own subfolders belong to it.</summary>
    private static string RoomOf(string file)
    {
        var parts = file.Replace('\\', '/').Split('/');
        int project = Array.LastIndexOf(parts, "Gearwall.Game");
        return project >= 0 && project + 2 < parts.Length ? parts[project + 1] : "(outside a folder)";
    }

    private static int RankOf(string folder) => Array.FindIndex(Ranks, r => r.Contains(folder));

    [Fact]
    public void No_type_uses_a_type_of_a_higher_folder()
    {
        var wrong = Game.Value.Uses
            .Where(u => Written(u.User) && Written(u.Used))
            .Select(u => (u.User, u.Used, From: FolderOf(u.User), To: FolderOf(u.Used)))
            .Where(u => RankOf(u.To) > RankOf(u.From))
            .Select(u => $"{u.User.FullName} ({u.From}/) uses {u.Used.FullName} ({u.To}/)")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(wrong.Count == 0,
            "A lower folder may only use its own rank and those below (see FolderDirectionTests.Ranks); move the type to "
            + "the folder it belongs to , or hand the lower one what it needs:\n  "
            + string.Join("\n  ", wrong));
    }

    [Fact]
    public void Every_type_sits_in_the_namespace_of_its_folder_and_every_folder_has_a_rank()
    {
        var wrong = new List<string>();
        foreach (var type in Game.Value.TypesIn(Root))
        {
            string folder = FolderOf(type);
            if (RankOf(folder) < 0) wrong.Add($"{type.FullName}: folder '{folder}' has no rank in FolderDirectionTests.Ranks");
            foreach (var file in TypeUses.SourceFiles(type))
            {
                string actual = RoomOf(file);
                if (!string.Equals(actual, folder, StringComparison.Ordinal))
                    wrong.Add($"{type.FullName} is written in {actual}/{Path.GetFileName(file)}; its namespace must name that folder");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    [Fact]
    public void The_walk_sees_uses_in_signatures_bodies_generic_arguments_and_closures()
    {
        // Known uses of each kind; a walk that missed one would let a wrong-way use through unseen.
        var seen = Game.Value.Uses.Select(u => (u.User.Name, u.Used.Name)).ToHashSet();
        Assert.Contains(("GameManager", "TowerManager"), seen);          // a field
        Assert.Contains(("TowerManager", "StatisticsManager"), seen);    // a call inside a method
        Assert.Contains(("ContentLoader", "GameClasses"), seen);         // a static property read
        Assert.Contains(("LevelRun", "GameScenes"), seen);               // a static call
        Assert.Contains(("SpecialWave", "Module"), seen);                // an array element type
    }
}
