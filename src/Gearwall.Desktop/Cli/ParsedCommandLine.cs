using System.Globalization;

namespace Gearwall.Desktop.Cli;

/// <summary>The options given on the command line, already checked against their kinds.</summary>
public sealed class ParsedCommandLine
{
    private readonly Dictionary<string, string?> _values;

    internal ParsedCommandLine(Dictionary<string, string?> values) => _values = values;

    public static ParsedCommandLine Empty { get; } = new(new Dictionary<string, string?>(StringComparer.Ordinal));

    public bool Has(string option) => _values.ContainsKey(option);

    public string? Text(string option) => _values.TryGetValue(option, out var v) ? v : null;

    /// <summary>The option's number; the parser has already checked it is one.</summary>
    public int? Integer(string option) =>
        _values.TryGetValue(option, out var v) && v is not null ? int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : null;

    public IEnumerable<string> Names => _values.Keys;
}
