namespace Gearwall.Desktop.Window;

/// <summary>
/// Turns what the window saw of one key or button during a frame into the edges the game is given, in order. The
/// window reports the state before and after the frame and how many presses it queued; a press and its release inside
/// one frame leave the state unchanged, so without the queued presses that tap would be lost.
/// </summary>
public static class EdgeTimeline
{
    /// <summary>Room for the edges of the most presses the window queues in one frame.</summary>
    public const int MaxEdges = 2 * MaxPresses + 1;
    public const int MaxPresses = 16;

    /// <summary>Writes the edges into <paramref name="edges"/> (true = down, false = up) and returns how many.</summary>
    /// <param name="wasDown">The state the game was last given.</param>
    /// <param name="presses">Presses the window queued this frame.</param>
    /// <param name="isDown">The state at the end of the frame; the game is left in it.</param>
    public static int Edges(bool wasDown, int presses, bool isDown, Span<bool> edges)
    {
        int n = 0;
        bool state = wasDown;
        for (int i = 0; i < Math.Min(presses, MaxPresses); i++)
        {
            // A key held from before and pressed again was released in between.
            if (state) edges[n++] = false;
            edges[n++] = true;
            state = true;
        }
        if (state != isDown) edges[n++] = isDown;
        return n;
    }
}
