using Gearwall.Game.Tests;

// Prints the pairs of folders of an assembly's source whose types use each other both ways, each with one use of
// either direction as evidence. The folder of a type is where its code is written (read from the debug symbols), so
// the graph also reads builds from before the folders had namespaces of their own.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/foldergraph -- PATH/Gearwall.Game.dll (built with its .pdb beside it)");
    return 2;
}
var uses = TypeUses.Of(Path.GetFullPath(args[0]));
var edges = new Dictionary<(string From, string To), string>();
foreach (var (user, used) in uses.Uses)
{
    string? from = FolderOf(user), to = FolderOf(used);
    if (from is null || to is null || from == to) continue;
    edges.TryAdd((from, to), $"{user.Name} uses {used.Name}");
}
var pairs = edges.Keys.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && edges.ContainsKey((e.To, e.From)))
    .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();
Console.WriteLine($"{pairs.Count} pairs of folders use each other both ways");
foreach (var (a, b) in pairs) Console.WriteLine($"  {a} <-> {b}: {edges[(a, b)]}; {edges[(b, a)]}");
return 0;

// A type written in several folders (partial classes) counts for the first. One with no code of its own (an enum, a
// record of fields) has no source file in the symbols: its namespace names its folder, or, while the game had one
// namespace for all, it is left out.
static string? FolderOf(Mono.Cecil.TypeDefinition type)
{
    const string root = "Gearwall.Game.";
    foreach (var file in TypeUses.SourceFiles(type))
    {
        var parts = file.Replace('\\', '/').Split('/');
        int project = Array.LastIndexOf(parts, "Gearwall.Game");
        if (project >= 0 && project + 2 < parts.Length) return parts[project + 1];
    }
    return type.Namespace.StartsWith(root, StringComparison.Ordinal) ? type.Namespace[root.Length..].ToLowerInvariant() : null;
}
