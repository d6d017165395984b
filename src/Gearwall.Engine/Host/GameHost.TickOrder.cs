namespace Gearwall.Engine;

public sealed partial class GameHost
{
    /// <summary>Where <paramref name="c"/> comes in the walk of each frame hook: components that joined the scene
    /// earlier tick first, so of two components the one with the smaller number ticks before the other. Work planned
    /// ahead of the walk orders itself by it.</summary>
    public static long TickOrderOf(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c._sequence;
    }
}
