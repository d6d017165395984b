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
    private readonly StartupTiming? _timing;
    private FontSet? _fonts;
    private SpriteTextures? _textures;
    private AudioPlayer? _audio;
    private bool _open;
    private Task? _pictureReport;
    private string _frameCap = "";
    private Texture2D? _warmTexture;
    // The kinds WarmUpLater has drawn; none are left to draw when there was no warm-up.
    private int _laterWarmUp = 2;

    public DesktopApp(GameHost host, LaunchOptions launch, StartupTiming? timing = null)
    {
        _timing = timing;
        _host = host;
        _launch = launch;
    }

    /// <summary>Shown over the game for its first seconds (a data folder that cannot keep progress); none shows nothing.</summary>
    public string? StartNotice { get; init; }

    /// <summary>Where rasterised sprites are kept between runs; none draws them every start.</summary>
    public SpriteCache? SpriteCache { get; init; }

    /// <summary>What the start is still waiting for beside the window (the content and the first scene); none if nothing.</summary>
    public Task? Loading { get; set; }

    private const float NoticeSeconds = 10f;

    public static float ClampFrameTime(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxFrameTime) : 0f;

    /// <summary>
    /// Opens the window, hidden, with its fonts and sound device, so that it can open while the content still loads;
    /// it shows with the first frame. False (and logged) when no window can be had.
    /// </summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling on the processor costs more than the whole scene: a software renderer goes without it.
        bool software = GraphicsProbe.SoftwareExpected();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | (software ? 0 : ConfigFlags.Msaa4xHint));
        var (width, height) = _launch.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            _host.Log.Error("could not open a window (is there a display?)");
            return false;
        }
        _open = true;
        _timing?.Mark("window");
        var renderer = GraphicsProbe.RendererName();
        _host.Log.Info($"renderer: {renderer ?? "unknown"}{(software ? ", no multisampling" : "")}");
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, close panels), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, FontSet.RelativePath));
        _audio = AudioPlayer.Start(_host.Log);
        _timing?.Mark("fonts and sound");
        // Only worth it while the content keeps the start waiting anyway.
        if (Loading is { IsCompleted: false }) WarmUp();
        return true;
    }

    /// <summary>
    /// Draws one throwaway frame in the hidden window with what the first screen draws (sprites on a sheet, a shape,
    /// text): a software renderer compiles its shaders on first use, and this is first use while the scenes are still
    /// being made instead of in the first real frame. Each kind costs a compilation, so only those; what later screens
    /// add (a sprite with a texture of its own, a line) is compiled after the first frame is up, see
    /// <see cref="WarmUpLater"/>.
    /// </summary>
    private void WarmUp()
    {
        var sample = new RasterImage(16, 16, 1f);
        Array.Fill(sample.Rgba, (byte)200);
        var picture = MipChain.Build(sample);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var tint = new Raylib_cs.Color(255, 255, 255, 128);
        _warmTexture = SpriteTextures.UploadPicture(picture, TextureFilter.Trilinear, mipmaps: true).Texture;
        _laterWarmUp = 0;
        // Without sheets the world's sprites are drawn from textures of their own from the first frame on.
        if (Textures.Sheets is { } sheets) sheets.WarmUp(picture, new Rectangle(120, 40, 37, 23), tint);
        else WarmUpLater(tint);
        Raylib.DrawRectangle(10, 10, 30, 20, tint);
        Raylib.DrawRectangleRounded(new Rectangle(10, 40, 60, 20), 0.3f, 8, tint);
        _fonts!.Draw("Gearwall 0123", new System.Numerics.Vector2(10, 70), 16f, tint);
        Raylib.EndDrawing();
        _timing?.Mark("renderer warmed up");
    }

    /// <summary>
    /// The rest of the warm-up, one kind per frame from the second on so that no single frame holds up for long: a
    /// sprite with its own texture and levels of detail (large and interface pictures), drawn small and rotated too,
    /// then a line. In a real frame they are drawn fully transparent, which leaves every pixel as it was.
    /// </summary>
    private void WarmUpLater(Raylib_cs.Color clear = default)
    {
        if (_laterWarmUp == 0 && _warmTexture is { } texture)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(40, 40, 37, 23), new System.Numerics.Vector2(18, 11), 30f, clear);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(80, 40, 5, 3), default, 0f, clear);
        }
        else if (_laterWarmUp == 1) Raylib.DrawLineEx(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(50, 30), 2f, clear);
        else return;
        _laterWarmUp++;
    }

    /// <summary>Once the frame that drew it has ended, the warm-up's texture is no longer needed.</summary>
    private void ReleaseWarmTexture()
    {
        if (_warmTexture is not { } texture || _laterWarmUp == 0) return;
        Raylib.UnloadTexture(texture);
        _warmTexture = null;
    }

    /// <summary>Starts preparing the pictures of every sprite the host knows, in the background. Needs no window, so
    /// the start calls it from the thread building the scenes while the window opens.</summary>
    public void PrepareSprites() => Textures.Prepare(_host.Sprites);

    private SpriteTextures Textures => LazyInitializer.EnsureInitialized(ref _textures, () => new SpriteTextures(_host.Log, SpriteCache));

    /// <param name="startPointer">Where to put the mouse pointer once the window shows (a scripted moment may hang on it).</param>
    public int Run(System.Numerics.Vector2? startPointer = null)
    {
        if (!_open && !Open()) return 1;
        var fonts = _fonts!;
        var textures = Textures;
        var audio = _audio!;
        var world = new WorldRenderer(textures);
        var ui = new UiRenderer(fonts, textures);
        _host.TextMeasurer = fonts;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (startPointer is { } pointer) Raylib.SetMousePosition((int)pointer.X, (int)pointer.Y);
        int exit = 0;
        ReportDisplay();
        try
        {
            SyncScreen();
            int frames = 0;
            long afterFirst = 0;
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
                if (frames == 0) _timing?.Mark("first frame");
                textures.Sync(_host.Sprites);

                Raylib.BeginDrawing();
                world.Draw(_host);
                ui.Draw(_host.UiDraw);
                if (world.ShowColliders) DrawStats(fonts, world);
                if (StartNotice is { } notice && Raylib.GetTime() < NoticeSeconds) DrawNotice(fonts, notice);
                if (frames > 0) WarmUpLater();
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
                    _timing.Mark("drawn, with the pictures it shows");
                    Console.Error.WriteLine(_timing.Format());
                    ReportPictures(textures);
                }
                ReleaseWarmTexture();
                // The draw list is rebuilt every frame by the interface passes.
                _host.UiDraw.Clear();
                if (frames == 1) afterFirst = System.Diagnostics.Stopwatch.GetTimestamp();
                if (last) break;
            }
            if (_timing is not null && frames > 1)
            {
                double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(afterFirst).TotalSeconds;
                Console.Error.WriteLine(FormattableString.Invariant($"frames: {frames - 1} after the first in {seconds:F3} s, {(frames - 1) / seconds:F1} fps (capped at {_frameCap})"));
            }
        }
        finally
        {
            Game.Scenes.WindowRecorder.For(_host)?.Finish(_host);
            Close();
        }
        return exit;
    }

    /// <summary>Closes the window and lets go of what it held; safe to call when it never opened.</summary>
    public void Close()
    {
        if (!_open) return;
        _open = false;
        // A short run (a screenshot) may end before every picture is ready: the cache it writes makes the next start fast.
        try
        {
            if (_textures is { } textures && !textures.Prepared.Wait(TimeSpan.FromSeconds(10))) _host.Log.Warning("the sprite pictures were still being prepared at exit");
            _pictureReport?.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException e)
        {
            _host.Log.Error($"preparing the sprite pictures failed: {e.InnerException?.Message}");
        }
        if (_warmTexture is { } unused) Raylib.UnloadTexture(unused);
        _audio?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _host.TextMeasurer = EstimatedTextMeasurer.Instance;
        Raylib.CloseWindow();
    }

    /// <summary>For --timing: where the first frame's pictures came from, and when the rest were ready.</summary>
    private void ReportPictures(SpriteTextures textures)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int drawnFirst = textures.Rasterised;
        _pictureReport = textures.Prepared.ContinueWith(_ => Console.Error.WriteLine(FormattableString.Invariant(
            $"pictures: {textures.Count} sprites, {textures.Rasterised} rasterised ({drawnFirst} of them by the first frame), the others from the sprite cache; all ready {clock.Elapsed.TotalSeconds:F3} s after the first frame")),
            TaskScheduler.Default);
    }

    /// <summary>Tells the platform what the monitor offers: its own mode and the common sizes that fit in it.</summary>
    private void ReportDisplay()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor), hz = Raylib.GetMonitorRefreshRate(monitor);
        if (hz > 0) _host.Platform.RefreshRate = hz;
        // Vsync is only a hint (a virtual screen has none): the frame rate is capped to the display's all the same.
        Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        _frameCap = hz > 0 ? $"the display's {hz} Hz" : "60 fps: the display does not say its rate";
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
