/*
 * Pairs the texts held by the base class with the delegate to run; DebugController.HandleInput
 * switches on the concrete type to choose the Invoke.
 */
namespace Gearwall.Game.Devconsole;

/// <summary>A console command without argument.</summary>
public sealed class DebugCommand : DebugCommandBase
{
    private readonly Action command;

    public DebugCommand(string id, string description, string format, Action command) : base(id, description, format) =>
        this.command = command;

    public void Invoke() => command();
}

/// <summary>A console command with one typed argument.</summary>
public sealed class DebugCommand<T1> : DebugCommandBase
{
    private readonly Action<T1> command;

    public DebugCommand(string id, string description, string format, Action<T1> command) : base(id, description, format) =>
        this.command = command;

    /// <summary>
    /// The console parses the argument first and skips this call when parsing fails.
    /// </summary>
    public void Invoke(T1 value) => command(value);
}
