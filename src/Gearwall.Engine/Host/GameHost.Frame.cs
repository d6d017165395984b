namespace Gearwall.Engine;

// The frame loop: one frame in the order the class summary gives, and the walks that call each frame hook.
public sealed partial class GameHost
{
    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Frame(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaTime);
            Input.BeginFrame(InputDriver);
            BeginNewComponents();
            TickComponents();
            Routines.StepAll();
            RunFixedSteps();
            Ui.ProcessFrame();
            Gui.RunPass();
            Tweens.Update();
            Audio.Update();
            ProcessDestruction();
            LoadPendingScene();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Headless stepping: <paramref name="frames"/> frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(Options.FixedFrameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(Options.FixedFrameTime);
        }
        return condition();
    }

    /// <summary>Steps frames covering at least <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Options.FixedFrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    private void BeginNewComponents() => _lists.RunBegins(this);

    internal void CallBegin(Component c)
    {
        try { c.OnBegin(); }
        catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.OnBegin), e); }
    }

    private void TickComponents()
    {
        // Components that join during the walk have not begun; they wait for the next frame.
        var tickers = _lists.Tickers;
        int count = tickers.Count;
        _walkCount = count;
        bool warm = count >= WarmFromTickers;
        for (int i = 0; i < count; i++)
        {
            if (warm) WarmAhead(tickers, i, count);
            var c = tickers[i];
            if (!ComponentLists.IsLive(c)) continue;
            _walkAt = i;
            try { c.Tick(); }
            catch (Exception e) when (Options.ContainHookFailures) { EndWalkStep(); ReportHookFailure(c, nameof(Component.Tick), e); }
            catch { EndWalkStep(true); throw; }
        }
        _walkAt = -1;
    }

    // How far ahead of the tick walk each step of the fetching runs: the component first, then each object it leads
    // to once the one before has arrived (its scene object, the transform, the list of colliders a move tells, those
    // colliders, their objects, their entries in the grid when the next tick files them). A step that reads what the
    // step before asked for at the same turn of the walk waits for it as a plain load would, so each read comes at
    // least a turn after its fetch. The colliders' slots, which only the filing reads, it asks for itself.
    private const int WarmComponent = 14, WarmObject = 11, WarmTransform = 8, WarmColliderList = 6, WarmColliders = 4,
        WarmColliderObjects = 2, WarmEntries = 1;
    // A behaviour with many fields, an enemy's say, spans several cache lines; its type is not known before it arrives.
    private const int WarmComponentLines = 5;
    // A shorter walk stays in the cache from frame to frame, and asking ahead only costs it time: about 5% of the frame
    // with 1,000 enemies, against 6% gained with 5,000 and 10% with 20,000.
    private const int WarmFromTickers = 2500;

    private void WarmAhead(List<Component> tickers, int i, int count)
    {
        if (i + WarmComponent < count) CacheWarmer.Warm(tickers[i + WarmComponent], WarmComponentLines);
        if (i + WarmObject < count) CacheWarmer.WarmBytes(tickers[i + WarmObject].SceneObject, CacheWarmer.SizeOf<SceneObject>());
        if (i + WarmTransform < count && tickers[i + WarmTransform].SceneObject is { } near) CacheWarmer.WarmBytes(near.Transform, CacheWarmer.SizeOf<Transform>());
        if (i + WarmColliderList < count && tickers[i + WarmColliderList] is { SceneObject: { } listed } c)
        {
            listed.Transform.WarmColliderList();
            // What the component's own tick reads beyond it may lie a chase away: asked for as early as its fields
            // are sure to have arrived.
            try { c.WarmForTick(); }
            catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.WarmForTick), e); }
        }
        if (i + WarmColliders < count && tickers[i + WarmColliders].SceneObject is { } nearer) nearer.Transform.WarmColliders();
        if (i + WarmColliderObjects < count && tickers[i + WarmColliderObjects].SceneObject is { } next) next.Transform.WarmColliderObjects();
        // While a run of enemies holds its filing back, the entries are written after the walk, not in the next tick.
        if (i + WarmEntries < count && !Physics.HoldsSettle && tickers[i + WarmEntries].SceneObject is { } nearest) nearest.Transform.WarmColliderEntries();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                var physicsTickers = _lists.PhysicsTickers;
                int count = physicsTickers.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = physicsTickers[i];
                    if (!ComponentLists.IsLive(c)) continue;
                    try { c.PhysicsTick(); }
                    catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.PhysicsTick), e); }
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Physics.UpdateZones();
        }
        if (steps == Time.MaxFixedStepsPerFrame && Time.FixedAccumulator > step) Time.FixedAccumulator = 0;
    }

    /// <summary>Runs the immediate-mode hooks of every live component (called by the GUI pass).</summary>
    internal void CallDebugGui()
    {
        var drawers = _lists.DebugGui;
        int count = drawers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = drawers[i];
            if (!ComponentLists.IsLive(c)) continue;
            try { c.OnDebugGui(); }
            catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.OnDebugGui), e); }
        }
    }

    private readonly HashSet<(Component, string)> _reportedFailures = new();

    /// <summary>Logs a failing hook the first time it fails (a Tick that throws would otherwise fill the log every frame).</summary>
    internal void ReportHookFailure(Component c, string hook, Exception e)
    {
        if (_reportedFailures.Count < 10_000 && _reportedFailures.Add((c, hook)))
            Log.Error($"{c}: {hook} failed and is skipped: {e}");
    }
}
