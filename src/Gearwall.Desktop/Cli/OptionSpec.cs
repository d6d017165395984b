namespace Gearwall.Desktop.Cli;

/// <summary>What kind of value an option takes, so the parser can reject a bad one by name.</summary>
public enum OptionKind
{
    /// <summary>No value: present or absent.</summary>
    Flag,
    /// <summary>Any text.</summary>
    Text,
    /// <summary>A whole number, possibly negative.</summary>
    Integer,
    /// <summary>A whole number of at least 1.</summary>
    Count,
}

/// <summary>One command-line option: its name with the leading dashes, the placeholder shown in the usage text and a
/// one-line help.</summary>
public sealed record OptionSpec(string Name, OptionKind Kind, string Help, string? ValueName = null)
{
    public bool TakesValue => Kind != OptionKind.Flag;

    public string Synopsis => TakesValue ? $"{Name} {ValueName ?? "VALUE"}" : Name;
}
