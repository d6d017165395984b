namespace Gearwall.Engine;

/// <summary>A host's clock: one global time scale over game time, and real time beside it.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>1 at normal speed; 0 stops game time (real time goes on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled duration of this frame, in seconds of game time.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of this frame's step.</summary>
    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game seconds per fixed physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed steps one frame may run, so a long frame never spirals.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        GameTime += DeltaTime;
        RealTime += realDelta;
        FixedAccumulator += DeltaTime;
    }
}
