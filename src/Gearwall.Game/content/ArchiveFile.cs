using System.Text.Json;
using System.Text.Json.Serialization;
using Gearwall.Game.Core;

namespace Gearwall.Game.Content;

/// <summary>The lore archive's file: a tree of entries, each a page (a leaf) or a category of further entries.</summary>
public sealed record ArchiveFile
{
    /// <summary>The top-level entries, in the order of the side list.</summary>
    public required List<ArchiveEntryDef> Entries { get; init; }

    public const string FileName = "archive.json";
    /// <summary>Deeper nesting than this is a mistake, and would indent labels off their buttons.</summary>
    public const int MaxDepth = 6;

    /// <summary>Reads and checks the archive file; problems go into <paramref name="errors"/> and give none.</summary>
    internal static ArchiveInfo[]? Read(string directory, IReadOnlyDictionary<string, SpriteDef> sprites, List<ContentError> errors)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(FileName, "$", "the file is missing"));
            return null;
        }
        ArchiveFile? file;
        try
        {
            using var stream = File.OpenRead(path);
            file = JsonSerializer.Deserialize(stream, ArchiveJson.Default.ArchiveFile);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(FileName, e.Path ?? "$", ContentLoader.Explain(e)));
            return null;
        }
        catch (IOException e)
        {
            errors.Add(new ContentError(FileName, "$", "cannot be read: " + e.Message));
            return null;
        }
        if (file is null)
        {
            errors.Add(new ContentError(FileName, "$", "the file holds null instead of an object"));
            return null;
        }
        int before = errors.Count;
        var check = new ContentChecker(errors, FileName);
        if (file.Entries.Count == 0) check.Error("$.entries", "the archive needs at least one entry");
        var entries = Convert(file.Entries, "$.entries", 0, check, sprites);
        return errors.Count > before ? null : entries;
    }

    private static ArchiveInfo[] Convert(List<ArchiveEntryDef> defs, string path, int depth, ContentChecker check, IReadOnlyDictionary<string, SpriteDef> sprites)
    {
        var result = new ArchiveInfo[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var def = defs[i];
            string at = $"{path}[{i}]";
            check.NotEmpty(def.Name, at + ".name");
            if (def.Cover is { } cover && !sprites.ContainsKey(cover)) check.Error(at + ".cover", $"no sprite '{cover}'");
            var info = new ArchiveInfo { name = def.Name, cover = def.Cover, description = def.Description ?? "" };
            if (def.DropdownOptions is { Count: > 0 } options)
            {
                if (depth + 1 >= MaxDepth) check.Error(at + ".dropdownOptions", $"entries may nest at most {MaxDepth} deep");
                else info.dropdownOptions = Convert(options, at + ".dropdownOptions", depth + 1, check, sprites);
            }
            else
            {
                // A page needs something to show.
                check.NotEmpty(def.Description, at + ".description");
                if (def.Cover is null) check.Error(at + ".cover", "a page (an entry without sub-entries) needs a cover sprite");
            }
            result[i] = info;
        }
        return result;
    }
}

/// <summary>One entry of the archive file.</summary>
public sealed record ArchiveEntryDef
{
    /// <summary>Label of the entry's tab button.</summary>
    public required string Name { get; init; }
    /// <summary>Sprite id of the page's picture; a page must have one, a category may.</summary>
    public string? Cover { get; init; }
    /// <summary>Text of the page (rich text with colour tags); a page must have one.</summary>
    public string? Description { get; init; }
    /// <summary>Sub-entries, folded under this one; none makes it a page.</summary>
    public List<ArchiveEntryDef>? DropdownOptions { get; init; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ArchiveFile))]
internal sealed partial class ArchiveJson : JsonSerializerContext;
