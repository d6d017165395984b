using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Settings a host starts with.</summary>
public sealed record GameHostOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Where saves and preferences live; none keeps them in memory only (tests).</summary>
    public string? DataFolder { get; init; }
    /// <summary>The window's size in pixels (a headless host pretends to have one).</summary>
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    /// <summary>Frame time a headless step uses.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;
    public bool IsMobile { get; init; }
    /// <summary>A hook that throws is logged once and skipped, and the frame goes on (the program: nothing one component
    /// does wrong may crash the game). Off by default, so a test sees the exception itself.</summary>
    public bool ContainHookFailures { get; init; }
}

/// <summary>
/// Runs the game: owns the clock, random source, input, physics, scenes, interface, tweens, audio and platform
/// services of one game. One frame, in order: input snapshot → <c>OnBegin</c> of new components → <c>Tick</c> →
/// timed routines → fixed physics steps with zone events → pointer events and the immediate-mode pass → tweens →
/// deferred destruction (<c>OnRemoved</c>) → pending scene load. Nothing is static outside a host, so hosts can run
/// side by side on different threads; <see cref="Current"/> is the host running on this thread.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly List<Component> _components = new(256);
    private readonly List<Component> _pendingBegin = new(64);
    private List<SceneObject> _destroyQueue = new(32);
    private List<Component> _componentDestroyQueue = new(8);
    private readonly Dictionary<Type, object> _instances = new();
    private long _nextCreationIndex;
    private GameHost? _previousCurrent;
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        Random = new Rng(Options.Seed);
        Routines = new RoutineRunner(this);
        Physics = new Physics2D();
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Ui = new UiSystem(this);
        Gui = new ImmediateGui(this);
        Tweens = new TweenService(this);
        Audio = new AudioSystem(this);
        Platform = new PlatformServices(this, Options.DataFolder);
        MakeCurrent();
    }

    public static GameHost Current =>
        _current ?? throw new InvalidOperationException("no game host is running on this thread");

    public static GameHost? CurrentOrNone => _current;

    public GameHostOptions Options { get; }
    public Clock Time { get; } = new();
    public Rng Random { get; }
    public InputState Input { get; } = new();
    public InputDriver InputDriver { get; } = new();
    public Log Log { get; } = new();
    public RoutineRunner Routines { get; }
    public Physics2D Physics { get; }
    public SceneManager Scenes { get; } = new();
    public Screen Screen { get; }
    public UiSystem Ui { get; }
    public ImmediateGui Gui { get; }
    public TweenService Tweens { get; }
    public AudioSystem Audio { get; }
    public PlatformServices Platform { get; }
    public SpriteLibrary Sprites { get; } = new();

    /// <summary>What the interface wants drawn, filled each frame by the interface and immediate-mode passes.</summary>
    public UiDrawList UiDraw { get; } = new();

    /// <summary>Measures text for interface layout; the program replaces the estimate with its real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The scene now running (an empty one until a scene is loaded).</summary>
    public Scene ActiveScene { get; private set; } = null!;

    /// <summary>The camera drawing the world: the first enabled camera of the scene.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>Components of the running scene in creation order (live and pending removal).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Makes this the host that static instances resolve through on the calling thread.</summary>
    public void MakeCurrent()
    {
        if (_current != this) _previousCurrent = _current;
        _current = this;
        ActiveScene ??= new Scene(this, "empty", -1);
    }

    // ---- scene-wide instances (the game's static "instance" fields resolve here) ----

    public T? GetInstance<T>() where T : class => _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = value;
    }

    // ---- objects ----

    /// <summary>Creates a live object at the root of the running scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => ActiveScene.CreateObject(name, parent);

    internal void AdoptNewObject(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        obj.CreationIndex = _nextCreationIndex++;
        scene.AddRoot(obj);
    }

    /// <summary>Copies a template (or a live object) into the running scene at a world position and rotation, optionally
    /// under a parent. The whole copy exists before any of its <c>OnCreate</c> runs; all have run when this returns.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var obj = CloneIntoScene(template, parent, out var created);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        CreateAll(created);
        return obj;
    }

    /// <summary>Copies a template keeping its own local position, rotation and scale, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var obj = CloneIntoScene(template, parent, out var created);
        CreateAll(created);
        return obj;
    }

    public T Instantiate<T>(T templateComponent, Vector3 position, float rotation = 0f, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        if (templateComponent._destroyed) throw new InvalidOperationException($"cannot instantiate destroyed component {templateComponent}");
        // The copy leaves out components already removed from the template, so count only the ones it keeps.
        var source = templateComponent.SceneObject._components;
        int index = 0;
        for (int i = 0; i < source.Count && source[i] != templateComponent; i++)
        {
            if (!source[i]._destroyed) index++;
        }
        var obj = Instantiate(templateComponent.SceneObject, position, rotation, parent);
        return (T)obj._components[index];
    }

    private SceneObject CloneIntoScene(SceneObject template, Transform? parent, out List<SceneObject> created)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && (!parent.SceneObject.Exists || parent.SceneObject.Host != this))
            throw new InvalidOperationException($"cannot instantiate '{template.Name}' under '{parent.Name}': the parent is not a live object of this host");
        if (!template.Exists) throw new InvalidOperationException($"cannot instantiate destroyed object '{template.Name}'");
        created = _createdLists.Count > 0 ? _createdLists.Pop() : new List<SceneObject>(8);
        var root = Cloner.CloneTree(template, created, _cloneMap);
        var scene = ActiveScene;
        foreach (var o in created)
        {
            o.Scene = scene;
            o.CreationIndex = _nextCreationIndex++;
        }
        if (parent is not null) parent.AttachChildRaw(root.Transform);
        else scene.AddRoot(root);
        return root;
    }

    // Cloning scratch: one map (cloning runs no game code, so it is never re-entered) and a stack of lists, since an
    // OnCreate may instantiate again while its own tree's list is still being walked.
    private readonly Dictionary<object, object> _cloneMap = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<SceneObject>> _createdLists = new();

    private void CreateAll(List<SceneObject> created)
    {
        try
        {
            CreateEach(created);
        }
        finally
        {
            created.Clear();
            _createdLists.Push(created);
        }
    }

    private void CreateEach(List<SceneObject> created)
    {
        foreach (var o in created)
        {
            foreach (var c in o._components) RegisterNewComponent(c, callCreate: false);
        }
        foreach (var o in created)
        {
            // A component destroyed by an earlier OnCreate of the same tree still gets created: it exists until the frame ends.
            for (int i = 0; i < o._components.Count; i++) CallCreate(o._components[i]);
        }
    }

    internal void RegisterNewComponent(Component c, bool callCreate)
    {
        _components.Add(c);
        _pendingBegin.Add(c);
        c.OnAttachedToLiveObject();
        if (callCreate) CallCreate(c);
    }

    private static void CallCreate(Component c)
    {
        if (c._created) return;
        c._created = true;
        c.OnCreate();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj._destroyPending || obj._destroyed || obj.Scene is null) return;
        MarkDestroy(obj.Transform);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroy(Transform t)
    {
        t.SceneObject._destroyPending = true;
        foreach (var c in t.SceneObject._components) c._destroyPending = true;
        foreach (var child in t._children) MarkDestroy(child);
    }

    public void Destroy(Component c)
    {
        if (c._destroyPending || c._destroyed || c.SceneObject.Scene is null) return;
        c._destroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    internal void OnActivationChanged(SceneObject root, bool nowActive) => NotifyActivation(root.Transform, nowActive, isRoot: true);

    private static void NotifyActivation(Transform t, bool nowActive, bool isRoot)
    {
        var o = t.SceneObject;
        // A child that is itself switched off does not change state with its parent; the object switched is
        // notified whatever its own flag now says.
        if (!isRoot && !o.ActiveSelf) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (!nowActive) c.StopAllRoutines();
            c.OnActiveInHierarchyChanged(nowActive);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) NotifyActivation(children[i], nowActive, isRoot: false);
    }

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

    private void BeginNewComponents()
    {
        if (_pendingBegin.Count == 0) return;
        int count = _pendingBegin.Count;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingBegin[i];
            if (c._destroyed || c._begun) continue;
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c._destroyPending) { _pendingBegin[w++] = c; continue; }
            c._begun = true;
            try { c.OnBegin(); }
            catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.OnBegin), e); }
        }
        // Components created during the OnBegin calls above wait for the next frame.
        for (int i = count; i < _pendingBegin.Count; i++) _pendingBegin[w++] = _pendingBegin[i];
        _pendingBegin.RemoveRange(w, _pendingBegin.Count - w);
    }

    private void TickComponents()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c._begun || !c.Enabled || c._destroyPending || c._destroyed) continue;
            if (!c.SceneObject.ActiveInHierarchy) continue;
            try { c.Tick(); }
            catch (Exception e) when (Options.ContainHookFailures) { ReportHookFailure(c, nameof(Component.Tick), e); }
        }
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
                int count = _components.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = _components[i];
                    if (!c._begun || !c.Enabled || c._destroyPending || c._destroyed) continue;
                    if (!c.SceneObject.ActiveInHierarchy) continue;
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
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c._begun || !c.Enabled || c._destroyPending || c._destroyed) continue;
            if (!c.SceneObject.ActiveInHierarchy) continue;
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

    private void ProcessDestruction()
    {
        // OnRemoved may destroy more; keep going until nothing is queued. The queues swap with work lists so that
        // destruction asked for during a pass waits for the next pass, and nothing is allocated.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                (_componentDestroyQueue, _componentDestroyWork) = (_componentDestroyWork, _componentDestroyQueue);
                for (int i = 0; i < _componentDestroyWork.Count; i++) RemoveComponent(_componentDestroyWork[i]);
                _componentDestroyWork.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroyQueue, _destroyWork) = (_destroyWork, _destroyQueue);
                for (int i = 0; i < _destroyWork.Count; i++) RemoveTree(_destroyWork[i]);
                _destroyWork.Clear();
            }
        }
        CompactComponents();
    }

    private bool _needsCompact;
    private List<SceneObject> _destroyWork = new(32);
    private List<Component> _componentDestroyWork = new(8);
    private readonly List<SceneObject> _removalScratch = new(32);
    private bool _removalScratchInUse;

    private void RemoveComponent(Component c)
    {
        if (c._destroyed) return;
        // Zone overlaps end first, while the component still exists, so both sides hear the exit.
        if (c is Collider2D collider) Physics.EndZoneOverlaps(collider);
        c.StopAllRoutines();
        c._destroyed = true;
        _needsCompact = true;
        CallRemoved(c);
        c.OnDetachedFromLiveObject();
        c.SceneObject._components.Remove(c);
    }

    private void CallRemoved(Component c)
    {
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Error($"{c}: OnRemoved failed: {e.Message}"); }
    }

    /// <summary>Removes an object and its descendants: their zone overlaps end while every part of the tree still
    /// exists, then each component, parents first, ends its routines and hears <c>OnRemoved</c>.</summary>
    private void RemoveTree(SceneObject root)
    {
        if (root._destroyed) return;
        // A removal nested inside another (a scene load from OnRemoved) needs its own list.
        bool ownScratch = !_removalScratchInUse;
        var tree = ownScratch ? _removalScratch : new List<SceneObject>();
        _removalScratchInUse = true;
        try
        {
            CollectTree(root.Transform, tree);
            for (int i = 0; i < tree.Count; i++)
            {
                var comps = tree[i]._components;
                for (int j = 0; j < comps.Count; j++)
                {
                    if (comps[j] is Collider2D collider && !collider._destroyed) Physics.EndZoneOverlaps(collider);
                }
            }
            for (int i = 0; i < tree.Count; i++) RemoveHooks(tree[i]);
            if (root.Transform.Parent is null) root.Scene?.RemoveRoot(root);
            else root.Transform.DetachFromParentRaw();
            // Children given to the dying tree by its own OnRemoved hooks go with it.
            for (int i = 0; i < tree.Count; i++)
            {
                var children = tree[i].Transform._children;
                for (int j = children.Count - 1; j >= 0; j--)
                {
                    if (!children[j].SceneObject._destroyed) RemoveTree(children[j].SceneObject);
                }
            }
        }
        finally
        {
            tree.Clear();
            if (ownScratch) _removalScratchInUse = false;
        }
    }

    private static void CollectTree(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    private void RemoveHooks(SceneObject o)
    {
        // Index loop: a hook may still add a component to the dying object, which then goes too.
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            c.StopAllRoutines();
            c._destroyed = true;
            CallRemoved(c);
            c.OnDetachedFromLiveObject();
        }
        o._destroyed = true;
        _needsCompact = true;
    }

    private void CompactComponents()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        _components.RemoveAll(static c => c._destroyed);
        _pendingBegin.RemoveAll(static c => c._destroyed);
    }

    // ---- scenes ----

    /// <summary>Loads a scene at once (start-up and tests); during a frame use <see cref="SceneManager.LoadScene(string)"/>.</summary>
    public Scene LoadSceneNow(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'");
        return LoadSceneNow(i);
    }

    public Scene LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        // Ending the scene under a running frame would pull its objects out from under the loops walking them.
        if (InFrame) throw new InvalidOperationException("a scene cannot load in the middle of a frame; Scenes.LoadScene loads it at the end of the frame");
        return LoadScene(buildIndex);
    }

    private Scene LoadScene(int buildIndex)
    {
        MakeCurrent();
        UnloadActiveScene();
        var scene = new Scene(this, Scenes.NameOf(buildIndex), buildIndex);
        ActiveScene = scene;
        Scenes.BuilderOf(buildIndex)(scene);
        return scene;
    }

    private void LoadPendingScene()
    {
        if (!Scenes.HasPendingLoad) return;
        LoadScene(Scenes.TakePending());
    }

    private void UnloadActiveScene()
    {
        _reportedFailures.Clear();
        var old = ActiveScene;
        // Zone overlaps are dropped without exits: nothing of the old scene should react to its own ending.
        Physics.Clear();
        if (old is not null)
        {
            // OnRemoved hooks may still create objects in the old scene; they end with it too, up to a limit that
            // stops a hook that keeps spawning.
            int limit = old.Roots.Count * 4 + 1024;
            while (old.Roots.Count > 0 && limit-- > 0)
            {
                var root = old.Roots[0];
                if (root._destroyed) old.RemoveRoot(root);
                else RemoveTree(root);
            }
            if (old.Roots.Count > 0)
            {
                Log.Error($"scene '{old.Name}' kept creating objects while it ended; {old.Roots.Count} were dropped without OnRemoved");
                old.ClearRoots();
            }
        }
        Physics.Clear();
        _components.Clear();
        _pendingBegin.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _instances.Clear();
        Routines.Clear();
        Tweens.Reset();
        Physics.Clear();
        Ui.Clear();
        Audio.StopAll();
        MainCamera = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.StopAll();
        if (_current == this) _current = _previousCurrent;
    }
}
