namespace Gearwall.Desktop.Cli;

/// <summary>The command line could not be understood; the message names the argument at fault.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
