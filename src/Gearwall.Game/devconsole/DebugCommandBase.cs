namespace Gearwall.Game.Devconsole;

/// <summary>What every console command has: the word that triggers it, a one-line description and its usage.</summary>
public abstract class DebugCommandBase
{
    private readonly string _commandId;
    private readonly string _commandDescription;
    private readonly string _commandFormat;

    protected DebugCommandBase(string id, string description, string format)
    {
        _commandId = id;
        _commandDescription = description;
        _commandFormat = format;
    }

    public string commandId => _commandId;
    public string commandDescription => _commandDescription;
    public string commandFormat => _commandFormat;
}
