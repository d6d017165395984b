using System.Reflection;
using System.Text.Json.Serialization;
using System.Xml.Linq;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

/// <summary>
/// Every field of a content file carries a one-line description beside it: the record types are the files' only
/// reference for a designer. Read from the documentation the build writes next to the game's assembly.
/// </summary>
public class ContentFieldDocsTests
{
    [Fact]
    public void Every_field_of_every_content_file_is_described()
    {
        var game = typeof(ContentJson).Assembly;
        var docs = Described(Path.ChangeExtension(game.Location, ".xml"));
        var roots = game.GetTypes()
            .Where(t => typeof(JsonSerializerContext).IsAssignableFrom(t))
            .SelectMany(t => t.GetCustomAttributesData())
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!);
        var seen = new HashSet<Type>();
        var missing = new List<string>();
        foreach (var root in roots) Walk(root, game, docs, seen, missing);

        Assert.True(seen.Count > 10, "the walk should reach the records of every content file");
        Assert.True(missing.Count == 0, "describe these fields in a <summary> beside them:\n" + string.Join("\n", missing.Order(StringComparer.Ordinal)));
    }

    private static void Walk(Type type, Assembly game, HashSet<string> docs, HashSet<Type> seen, List<string> missing)
    {
        if (type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments()) Walk(argument, game, docs, seen, missing);
            return;
        }
        if (type.Assembly != game || type.IsEnum || !seen.Add(type)) return;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            if (!docs.Contains($"P:{p.DeclaringType!.FullName}.{p.Name}")) missing.Add($"{type.Name}.{p.Name}");
            Walk(p.PropertyType, game, docs, seen, missing);
        }
    }

    /// <summary>The members the documentation file gives a summary.</summary>
    private static HashSet<string> Described(string file) =>
        XDocument.Load(file).Descendants("member")
            .Where(m => !string.IsNullOrWhiteSpace((string?)m.Element("summary")))
            .Select(m => (string)m.Attribute("name")!)
            .ToHashSet(StringComparer.Ordinal);
}
