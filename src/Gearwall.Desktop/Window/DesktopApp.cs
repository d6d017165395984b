using Gearwall.Desktop.Audio;
using Gearwall.Desktop.Cli;
using Gearwall.Desktop.Rendering;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Window;

/// <summary>
/// The windowed program: opens the window, then each frame feeds input, runs the host's frame on the real clock,
/// mirrors its sounds and draws the world and the interface. Closing the window or a quit request ends it.
/// </summary>
public sealed class DesktopApp
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Gearwall";

    /// <summary>A stall (a breakpoint, a dragged window) is never allowed to make the world jump further than this.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly GameHost _host;
    private readonly LaunchOptions _launch;
    private readonly StatsText _stats = new();
    private readonly System.Numerics.Vector2? _startPointer;
    private readonly StartupTiming? _timing;

    /// <param name="startPointer">Where to put the mouse pointer once the window is open (a scripted moment may hang on it).</param>
    public DesktopApp(GameHost host, LaunchOptions launch, System.Numerics.Vector2? startPointer = null, StartupTiming? timing = null)
    {
        _timing = timing;
        _host = host;
        _launch = launch;
        _startPointer = startPointer;
    }

    /// <summary>Shown over the game for its first seconds (a data folder that cannot keep progress); none shows nothing.</summary>
    public string? StartNotice { get; init; }

    private const float NoticeSeconds = 10f;

    public static float ClampFrameTime(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxFrameTime) : 0f;

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling on the processor costs more than the whole scene: a software renderer goes without it.
        bool software = GraphicsProbe.SoftwareExpected();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (software ? 0 : ConfigFlags.Msaa4xHint));
        var (width, height) = _launch.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            _host.Log.Error("could not open a window (is there a display?)");
            return 1;
        }
        _timing?.Mark("window");
        var renderer = GraphicsProbe.RendererName();
        _host.Log.Info($"renderer: {renderer ?? "unknown"}{(software ? ", no multisampling" : "")}");
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, close panels), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_startPointer is { } pointer) Raylib.SetMousePosition((int)pointer.X, (int)pointer.Y);

        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, FontSet.RelativePath));
        var textures = new SpriteTextures(_host.Log);
        var world = new WorldRenderer(textures);
        var ui = new UiRenderer(fonts, textures);
        var audio = AudioPlayer.Start(_host.Log);
        _host.TextMeasurer = fonts;
        int exit = 0;
        ReportDisplay();
        try
        {
            SyncScreen();
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !_host.Platform.QuitRequested)
            {
                if (_host.Platform.TryTakeScreenRequest(out var request)) Apply(request);
                if (Raylib.IsWindowFullscreen() != _host.Platform.FullScreen) _host.Platform.ReportFullScreen(Raylib.IsWindowFullscreen());
                SyncScreen();
                InputPump.Feed(_host.InputDriver);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) world.ShowColliders = !world.ShowColliders;
                float frameTime = ClampFrameTime(Raylib.GetFrameTime());
                Game.Scenes.WindowRecorder.For(_host)?.NoteFrame(frameTime);
                _host.Frame(frameTime);
                audio.Sync(_host);
                textures.Sync(_host.Sprites);
                if (frames == 0) _timing?.Mark("first frame and pictures");

                Raylib.BeginDrawing();
                world.Draw(_host);
                ui.Draw(_host.UiDraw);
                if (world.ShowColliders) DrawStats(fonts, world);
                if (StartNotice is { } notice && Raylib.GetTime() < NoticeSeconds) DrawNotice(fonts, notice);
                frames++;
                bool last = _launch.Frames is int n && frames >= n;
                if (last && _launch.ScreenshotPath is { } path)
                {
                    if (ScreenCapture.SavePng(path, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                        _host.Log.Info($"saved screenshot {path}");
                    else
                    {
                        _host.Log.Error($"could not save screenshot '{path}'");
                        exit = 1;
                    }
                }
                Raylib.EndDrawing();
                if (frames == 1 && _timing is not null)
                {
                    _timing.Mark("drawn");
                    Console.Error.WriteLine(_timing.Format());
                }
                // The draw list is rebuilt every frame by the interface passes.
                _host.UiDraw.Clear();
                if (last) break;
            }
        }
        finally
        {
            Game.Scenes.WindowRecorder.For(_host)?.Finish(_host);
            audio.Dispose();
            textures.Dispose();
            fonts.Dispose();
            _host.TextMeasurer = EstimatedTextMeasurer.Instance;
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>Tells the platform what the monitor offers: its own mode and the common sizes that fit in it.</summary>
    private void ReportDisplay()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor), hz = Raylib.GetMonitorRefreshRate(monitor);
        if (hz > 0) _host.Platform.RefreshRate = hz;
        // Vsync is only a hint (a virtual screen has none): the frame rate is capped to the display's all the same.
        Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        _host.Platform.SetSupportedResolutions(DisplayModes.Fitting(mw, mh, hz > 0 ? hz : 60));
    }

    private void SyncScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != _host.Screen.Width || h != _host.Screen.Height) _host.Screen.Resize(w, h);
        Game.Persistence.PlayerSettings.ApplyInterfaceScale(_host);
    }

    private static void Apply(ScreenRequest request)
    {
        if (request.FullScreen != Raylib.IsWindowFullscreen())
        {
            if (request.FullScreen)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }
            Raylib.ToggleFullscreen();
        }
        if (!request.FullScreen && request.Width > 0 && request.Height > 0) Raylib.SetWindowSize(request.Width, request.Height);
    }

    private static void DrawNotice(FontSet fonts, string notice)
    {
        int w = Raylib.GetScreenWidth();
        float size = Math.Clamp(Raylib.GetScreenHeight() / 40f, 14f, 28f);
        // A long folder name shrinks the line to fit the window rather than running off it.
        float textWidth = fonts.MeasureWidth(notice, size);
        float room = w - 2f * size;
        if (textWidth > room && textWidth > 0f)
        {
            size = Math.Max(8f, size * room / textWidth);
            textWidth = fonts.MeasureWidth(notice, size);
        }
        Raylib.DrawRectangle(0, 0, w, (int)(size * 2f), new Raylib_cs.Color(120, 30, 20, 235));
        fonts.Draw(notice, new System.Numerics.Vector2((w - textWidth) / 2f, size / 2f), size, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void DrawStats(FontSet fonts, WorldRenderer world)
    {
        var text = _stats.Format(Raylib.GetFPS(), world.LastItemCount);
        fonts.Draw(text, new System.Numerics.Vector2(8, 8), 16, new Raylib_cs.Color(255, 255, 255, 220));
    }
}
