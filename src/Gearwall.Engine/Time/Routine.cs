using System.Collections;

namespace Gearwall.Engine;

/// <summary>Yield from a routine to wait seconds of game time (does not advance at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield from a routine to wait seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield from a routine to wait until a condition holds (tested once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A timed routine owned by a component. Yield null to resume next frame, a wait object to resume at the first later
/// frame at which its time has passed, another <see cref="IEnumerator"/> to run it to its end first, or a
/// <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    internal double _resumeGameTime = double.NegativeInfinity;
    internal double _resumeRealTime = double.NegativeInfinity;
    internal long _earliestFrame;
    internal Func<bool>? _until;
    internal Routine? _awaiting;
    // Whether the runner's list still holds it; a stopped routine stays there until the runner's next step.
    internal bool _listed;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; private set; }

    /// <summary>A finished routine takes a new body, as a new routine would start.</summary>
    internal void Restart(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Clear();
        _stack.Push(body);
        _resumeGameTime = _resumeRealTime = double.NegativeInfinity;
        _earliestFrame = 0;
        _until = null;
        _awaiting = null;
        IsRunning = true;
    }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal static IEnumerator Delayed(float delay, Action action)
    {
        if (delay < 0f) delay = 0f;
        yield return new WaitForSeconds(delay);
        action();
    }

    internal bool IsWaiting(Clock clock)
    {
        if (clock.FrameCount < _earliestFrame) return true;
        if (clock.GameTime < _resumeGameTime) return true;
        if (clock.RealTime < _resumeRealTime) return true;
        if (_awaiting is not null && _awaiting.IsRunning) return true;
        if (_until is not null && !_until()) return true;
        return false;
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(Clock clock)
    {
        _resumeGameTime = _resumeRealTime = double.NegativeInfinity;
        _until = null;
        _awaiting = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (!IsRunning) break;
            // Every yield resumes on a later frame, never the one it was made in.
            _earliestFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    _resumeGameTime = clock.GameTime + Math.Max(0f, w.Seconds);
                    return true;
                case WaitForSecondsRealtime w:
                    _resumeRealTime = clock.RealTime + Math.Max(0f, w.Seconds);
                    return true;
                case WaitUntil w:
                    _until = w.Condition;
                    return true;
                case Routine r:
                    _awaiting = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
