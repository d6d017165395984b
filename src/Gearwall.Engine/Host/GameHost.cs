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
    /// <summary>Walk every component for every frame hook, overridden or not: the baseline the benchmarks measure the
    /// dense hook lists against. Play is the same either way.</summary>
    public bool DispatchEveryComponent { get; init; }
    /// <summary>Threads that read-only work of a frame may spread over (<see cref="GameHost.Workers"/>); 1 keeps it all on
    /// the frame's own thread. Play is the same for any number.</summary>
    public int WorkerThreads { get; init; } = 1;
    /// <summary>Fill the interface's draw list each frame. A run that nobody watches (headless) turns it off: layout,
    /// hit testing, pointer events and the immediate-mode pass go on as ever, only the painting is left out.</summary>
    public bool PaintInterface { get; init; } = true;
}

/// <summary>
/// Runs the game: owns the clock, random source, input, physics, scenes, interface, tweens, audio and platform
/// services of one game. One frame, in order: input snapshot → <c>OnBegin</c> of new components → <c>Tick</c> →
/// timed routines → fixed physics steps with zone events → pointer events and the immediate-mode pass → tweens →
/// deferred destruction (<c>OnRemoved</c>) → pending scene load. Nothing is static outside a host, so hosts can run
/// side by side on different threads; <see cref="Current"/> is the host running on this thread.
/// Its rooms: the services and scene loading here; the frame loop and hook dispatch in GameHost.Frame.cs;
/// instantiation and destruction in GameHost.Objects.cs; the components and which of them hear each hook in
/// <see cref="ComponentLists"/>.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    private readonly ComponentLists _lists;
    private readonly Dictionary<Type, object> _instances = new();
    private GameHost? _previousCurrent;
    private bool _disposed;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        _lists = new ComponentLists(Options.DispatchEveryComponent);
        Random = new Rng(Options.Seed);
        Routines = new RoutineRunner(this);
        // The physics shares the frame's workers for long re-filings.
        Workers = new ParallelWork(Options.WorkerThreads);
        Physics = new Physics2D(Workers);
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
    /// <summary>Spreads read-only work over <see cref="GameHostOptions.WorkerThreads"/> threads.</summary>
    public ParallelWork Workers { get; }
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
    public IReadOnlyList<Component> AllComponents => _lists.All;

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
        _lists.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        ClearPools();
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
        Workers.Dispose();
        if (_current == this) _current = _previousCurrent;
    }
}
