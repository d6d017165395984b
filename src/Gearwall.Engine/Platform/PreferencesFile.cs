/*
 * Converts between the preferences dictionary and the bytes of its file, leaving disk access and
 * logging to the caller. Format feeds each save; Parse runs at load and reports malformed content
 * as a returned reason, which Preferences puts in its warning. ParseObject does the strict
 * reading, while Parse wraps it to turn exceptions into a reason and undo a partial fill.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Gearwall.Engine;

/// <summary>The preferences file: one JSON object of whole numbers, keys sorted, e.g. <c>{ "Difficulty": 2 }</c>.
/// Reading accepts exactly that and nothing else.</summary>
internal static class PreferencesFile
{
    public static byte[] Format(Dictionary<string, int> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        // Dictionary order is not guaranteed, so sorting makes equal stores give identical bytes.
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it, so the buffer is complete only after this block.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var k in keys) writer.WriteNumber(k, values[k]);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; on any fault returns the reason and leaves it empty.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        // Utf8JsonReader rejects a byte order mark, which some editors add.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[3..];
        string? error;
        try
        {
            error = ParseObject(bytes, into);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            error = "it is not valid JSON";
        }
        // Entries read before the fault are already in the dictionary.
        if (error is not null) into.Clear();
        return error;
    }

    private static string? ParseObject(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
        while (true)
        {
            if (!reader.Read()) return "it ends too early";
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var key = reader.GetString()!;
            if (!reader.Read()) return "it ends too early";
            // The type is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 2.5 or 3000000000.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                return $"the value of \"{Shorten(key)}\" is not a whole number";
            if (!into.TryAdd(key, value)) return $"the key \"{Shorten(key)}\" appears twice";
        }
        if (reader.Read()) return "there is more after the object";
        return null;
    }

    private static string Shorten(string key)
    {
        var clean = new StringBuilder(Math.Min(key.Length, 40));
        foreach (var ch in key)
        {
            // A 40-character key stays whole; a 41-character one becomes 40 plus the ellipsis.
            if (clean.Length == 40) { clean.Append('…'); break; }
            clean.Append(char.IsControl(ch) ? '?' : ch);
        }
        return clean.ToString();
    }
}
