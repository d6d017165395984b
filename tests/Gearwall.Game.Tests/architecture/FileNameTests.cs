using System.Text.RegularExpressions;

namespace Gearwall.Game.Tests;

/// <summary>
/// A file's name is its main type: GameHost.cs holds GameHost, and a part of a type split across files says whose part
/// it is (GameHost.Frame.cs). A reader finds a type by its name, and a file whose name no type carries has no single
/// reason to change.
/// </summary>
public partial class FileNameTests
{
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)|\bdelegate\s+[\w<>\[\],.?\s]+?\s(\w+)\s*[<(]")]
    private static partial Regex TypeDeclaration();

    [Fact]
    public void Every_source_file_declares_the_type_it_is_named_for()
    {
        var root = SourceTree.Root();
        var wrong = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
            string type = Path.GetFileName(file).Split('.')[0];
            var declared = Declared(File.ReadAllText(file));
            if (!declared.Contains(type)) wrong.Add($"{relative} declares {string.Join(", ", declared.Order(StringComparer.Ordinal))}");
        }
        Assert.True(wrong.Count == 0, "name each file for its main type (or Type.Part.cs for a part of one):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_scan_reads_the_declarations_the_code_uses()
    {
        var declared = Declared("""
            public sealed partial class LevelData { }
            internal readonly record struct SaveMember(string Name);
            public static class Widgets<T> where T : class { }
            internal enum NrbfRecordType : byte { }
            public delegate void Changed(int to);
            """);

        Assert.Equal(["Changed", "LevelData", "NrbfRecordType", "SaveMember", "Widgets"], declared.Order(StringComparer.Ordinal));
    }

    private static HashSet<string> Declared(string source) =>
        TypeDeclaration().Matches(source).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).ToHashSet();
}
