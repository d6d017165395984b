namespace Gearwall.Engine;

public sealed partial class GameHost
{
    // The tick walk's place while a component's tick runs, and how far it goes this frame; -1 outside the walk.
    private int _walkAt = -1, _walkCount;

    /// <summary>Where <paramref name="c"/> comes in the walk of each frame hook: components that joined the scene
    /// earlier tick first, so of two components the one with the smaller number ticks before the other. Work planned
    /// ahead of the walk orders itself by it.</summary>
    public static long TickOrderOf(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c._sequence;
    }

    /// <summary>The component whose tick the walk of this frame calls right after the tick of
    /// <paramref name="current"/> now running, as things stand: the next one that is live, if any. None when the walk
    /// is not running <paramref name="current"/>'s tick (called from elsewhere), or when it is the last.</summary>
    public Component? NextInWalk(Component current)
    {
        var tickers = _lists.Tickers;
        int at = _walkAt;
        if (at < 0 || at >= tickers.Count || !ReferenceEquals(tickers[at], current)) return null;
        int end = Math.Min(_walkCount, tickers.Count);
        for (int i = at + 1; i < end; i++)
        {
            var c = tickers[i];
            if (ComponentLists.IsLive(c)) return c;
        }
        return null;
    }

    // A tick failed: what it would have left waiting on the grid is filed as it would have been, and a failure that
    // leaves the frame also leaves the walk.
    private void EndWalkStep(bool leaving = false)
    {
        Physics.SettleHeld();
        if (leaving) _walkAt = -1;
    }
}
