/*
 * Gathers rule violations for a single content file into a list that the caller supplies and
 * keeps. A failed check appends an error and returns instead of throwing, so one pass can report
 * many problems. Several checkers may append to the same list, and their errors then stand in the
 * order the checks ran.
 */
namespace Gearwall.Game.Content;

/// <summary>Collects the errors of one content file as it is checked, each with its JSON path.</summary>
internal sealed class ContentChecker
{
    private readonly List<ContentError> _errors;

    public ContentChecker(List<ContentError> errors, string file)
    {
        _errors = errors;
        File = file;
    }

    public string File { get; }

    public void Error(string path, string message) => _errors.Add(new ContentError(File, path, message));

    public void Positive(float value, string path)
    {
        // Comparisons with NaN are false, so the negated test catches NaN too; IsFinite then turns
        // away positive infinity.
        if (!(value > 0f) || !float.IsFinite(value)) Error(path, $"must be a positive number (got {Text(value)})");
    }

    public void NotNegative(float value, string path)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) Error(path, $"must not be negative (got {Text(value)})");
    }

    public void InRange(float value, float min, float max, string path)
    {
        // Both bounds are allowed values, and NaN fails.
        if (!(value >= min && value <= max)) Error(path, $"must be between {Text(min)} and {Text(max)} (got {Text(value)})");
    }

    public void NotEmpty(string? text, string path)
    {
        if (string.IsNullOrWhiteSpace(text)) Error(path, "must not be empty");
    }

    public void Color(string text, string path)
    {
        if (!Engine.Color.TryParseHex(text, out _)) Error(path, $"'{text}' is not a colour (write #rrggbb or #rrggbbaa)");
    }

    public void Vector2(List<float> xy, string path)
    {
        if (xy.Count != 2) Error(path, $"must be a point [x, y] (got {xy.Count} numbers)");
    }

    /// <summary>Keys are [time, value] or [time, value, inTangent, outTangent], sorted by time.</summary>
    public void Curve(List<List<float>> keys, string path)
    {
        if (keys.Count == 0)
        {
            Error(path, "a curve needs at least one key");
            return;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.Count != 2 && k.Count != 4)
            {
                Error($"{path}[{i}]", $"a key is [time, value] or [time, value, inTangent, outTangent] (got {k.Count} numbers)");
                // Stops here because the next round reads this key's first number, which an empty
                // key does not have.
                return;
            }
            // Equal times pass: 0, 0.5, 0.5 is accepted, while 0.5 followed by 0.2 is an error at
            // the second key.
            if (i > 0 && k[0] < keys[i - 1][0])
                Error($"{path}[{i}]", $"curve keys must be sorted by time: key at {Text(k[0])} comes after key at {Text(keys[i - 1][0])}");
        }
    }

    /// <summary>Reports every id that appears more than once; the first holder keeps it.</summary>
    public void UniqueIds<T>(List<T> items, Func<T, string> id, string listPath, string what, Dictionary<string, T> into)
    {
        // Entries already in the dictionary count as holders, so passing one dictionary through
        // several calls finds repeats across them.
        for (int i = 0; i < items.Count; i++)
        {
            var key = id(items[i]);
            if (string.IsNullOrWhiteSpace(key)) { Error($"{listPath}[{i}]", $"{what} must not be empty"); continue; }
            if (!into.TryAdd(key, items[i])) Error($"{listPath}[{i}]", $"{what} '{key}' is used twice");
        }
    }

    /// <summary>
    /// The invariant culture keeps 0.5 from printing as 0,5 on some systems.
    /// </summary>
    private static string Text(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
