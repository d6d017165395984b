namespace Gearwall.Engine;

/// <summary>A host's clock: one global time scale over game time, and real time beside it.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _fixedDeltaTime = 0.02f;
    private int _maxFixedSteps = 8;

    /// <summary>1 at normal speed; 0 stops game time (real time goes on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number, 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled duration of this frame, in seconds of game time; during a fixed physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Real duration of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the end of this frame's step (the sum of every frame time so far, this one included).</summary>
    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game seconds per fixed physics step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be a positive number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most fixed steps one frame may run, so a long frame never spirals.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedSteps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one fixed step per frame");
            _maxFixedSteps = value;
        }
    }

    /// <summary>True while the fixed physics steps run (<c>PhysicsTick</c> and zone events).</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        // A frame time that is negative or not a number cannot move the clocks.
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _deltaTime = realDelta * _timeScale;
        GameTime += _deltaTime;
        RealTime += realDelta;
        FixedAccumulator += _deltaTime;
    }
}
