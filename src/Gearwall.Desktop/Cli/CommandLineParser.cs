/*
 * Turns raw arguments into a ParsedCommandLine, driven by the option table given to the
 * constructor. Parse walks the arguments left to right, splits name from value, looks the name up
 * and passes the value through Check before storing it, and the first problem ends the parse.
 * Usage prints the same table. Parsing changes no field, so one instance can parse repeatedly.
 */
using System.Globalization;
using System.Text;

namespace Gearwall.Desktop.Cli;

/// <summary>
/// Reads "--name value", "--name=value" and bare flags against a table of options. Anything else (an unknown option,
/// a missing or malformed value, a stray word, an option given twice) is a <see cref="CommandLineException"/>
/// naming the argument.
/// </summary>
public sealed class CommandLineParser
{
    /// <summary>
    /// Lookup is ordinal, so case counts: "--Seed" does not match "--seed".
    /// </summary>
    private readonly Dictionary<string, OptionSpec> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the order of declaration for Options and Usage, which a dictionary does not promise.
    /// </summary>
    private readonly List<OptionSpec> _ordered = new();

    public CommandLineParser(IEnumerable<OptionSpec> options)
    {
        foreach (var o in options)
        {
            if (!o.Name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"option '{o.Name}' must start with --");
            if (!_byName.TryAdd(o.Name, o)) throw new ArgumentException($"option '{o.Name}' is declared twice");
            _ordered.Add(o);
        }
    }

    public IReadOnlyList<OptionSpec> Options => _ordered;

    public ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A bare "--" is refused too. A word with a single dash, such as "-5", gets here only
            // when no option before it took it as a value.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--record=a=b" gives the value "a=b". "--scene=" gives
            // an empty value, not a missing one.
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!_byName.TryGetValue(name, out var spec)) throw new CommandLineException($"unknown option '{name}'");
            if (values.ContainsKey(name)) throw new CommandLineException($"option '{name}' is given more than once");
            string? value = null;
            if (spec.TakesValue)
            {
                // An inline value wins and may itself start with "--". Otherwise the next argument
                // is taken, and ++i keeps the loop from reading it again: "--seed -5" yields "-5",
                // while "--scene --seed 3" fails on --scene.
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !IsOptionLike(args[i + 1])) value = args[++i];
                else throw new CommandLineException($"option '{name}' needs a value ({spec.ValueName ?? "VALUE"})");
                Check(spec, value);
            }
            else if (inline is not null)
            {
                throw new CommandLineException($"option '{name}' takes no value (got '{inline}')");
            }
            // A flag is stored with null, so Has finds it while Text returns null.
            values[name] = value;
        }
        return new ParsedCommandLine(values);
    }

    // A negative number is a value, not an option.
    private static bool IsOptionLike(string s) => s.StartsWith("--", StringComparison.Ordinal);

    private static void Check(OptionSpec spec, string value)
    {
        switch (spec.Kind)
        {
            case OptionKind.Text:
                if (value.Length == 0) throw new CommandLineException($"option '{spec.Name}' needs a non-empty value");
                break;
            case OptionKind.Integer:
                // Accepts "-5" and "+5"; refuses spaces, separators and numbers outside int.
                // ParsedCommandLine.Integer later parses with the same style and relies on this
                // check.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    throw new CommandLineException($"option '{spec.Name}': '{value}' is not a whole number");
                break;
            case OptionKind.Count:
                // Digits only, so even "+5" is refused; "0" parses but fails the lower bound.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new CommandLineException($"option '{spec.Name}': '{value}' is not a whole number of at least 1");
                break;
        }
    }

    /// <summary>The usage text: a synopsis line per mode, then every option with its help.</summary>
    public string Usage(string program)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(program).AppendLine(" [options]");
        sb.AppendLine();
        sb.AppendLine("With no options the game opens at its first scene.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // The longest synopsis sets the help column: if that is "--data-dir DIR" (14 characters),
        // every synopsis is padded to 16.
        int width = 0;
        foreach (var o in _ordered) width = Math.Max(width, o.Synopsis.Length);
        foreach (var o in _ordered)
        {
            sb.Append("  ").Append(o.Synopsis.PadRight(width + 2)).AppendLine(o.Help);
        }
        return sb.ToString();
    }
}
