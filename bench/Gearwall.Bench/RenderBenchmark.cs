/*
 * Times and compares the drawing of three hosts in turn, a synthetic busy scene, the reference
 * scene and an ordinary level, through one window and one shared set of fonts, textures and
 * renderers. Run hands a frame delegate to Measure for speed and allocation figures, and a step
 * delegate to Compare, which captures the picture in both texture modes through Drawn. The mode
 * lives in the world renderer's DrawsFromSheets flag, so code that switches it off has to switch
 * it back on before the next sheet measurement. The hosts keep advancing between measurements, so
 * their order decides which stretch of a scene each figure covers.
 */
using System.Diagnostics;
using System.Numerics;
using Gearwall.Desktop;
using Gearwall.Desktop.Rendering;
using Gearwall.Desktop.Scenes;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Bench;

/// <summary>
/// Frames per second of a busy scene (2,000 sprites, 200 lines) drawn in a real window, beside the same frames with
/// the drawing skipped (the scene still runs and the window still swaps), and the managed bytes each drawn frame
/// allocates. Vsync is off so the figures are the machine's, not the monitor's. Each scene is drawn both from the
/// sprite sheets and with every sprite from its own texture, and the two framebuffers of the same frames are
/// compared byte for byte: the sheets must not change the picture.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Measure runs 60 + 600 = 660 frames per call, and only the last 600 enter its figures.
    /// </summary>
    private const int Sprites = 2000, Lines = 200, WarmupFrames = 60, Frames = 600;

    public string Name => "render";

    public void Run(TextWriter output)
    {
        // Either variable is enough to go on. The check stands ahead of everything else, so a
        // skipped run has created neither host nor window.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("skipped: no display (run under xvfb-run -a)");
            return;
        }
        using var host = new GameHost(new GameHostOptions { Seed = 3, ScreenWidth = 1280, ScreenHeight = 720 });
        SampleSprites.RegisterAll(host.Sprites);
        host.Scenes.Register("busy", Build);
        host.LoadSceneNow("busy");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the program decides: no multisampling on a software renderer.
        bool software = Gearwall.Desktop.Window.GraphicsProbe.SoftwareExpected();
        // Raylib reads the configuration flags when the window is created, so they have to be set
        // before InitWindow.
        Raylib.SetConfigFlags(software ? 0 : ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Gearwall render benchmark");
        // Zero leaves the frame rate uncapped; with a target set, EndDrawing would wait and the
        // fps figures would show the cap.
        Raylib.SetTargetFPS(0);
        // Fonts and textures live in the window's graphics context, hence their creation after
        // InitWindow and their disposal before CloseWindow.
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, FontSet.RelativePath));
        var textures = new SpriteTextures(host.Log);
        var world = new WorldRenderer(textures);
        var ui = new UiRenderer(fonts, textures);
        host.TextMeasurer = fonts;
        try
        {
            // One frame of a host with its pictures drawn, and the same frame with drawing skipped.
            void DrawnFrame(GameHost frameHost)
            {
                // The time step is fixed at 1/60 s whatever the real frame took, so 660 frames
                // advance the scene by 11 simulated seconds on a fast or slow machine alike.
                frameHost.Frame(1f / 60f);
                textures.Sync(frameHost.Sprites);
                Raylib.BeginDrawing();
                world.Draw(frameHost);
                ui.Draw(frameHost.UiDraw);
                Raylib.EndDrawing();
                frameHost.UiDraw.Clear();
            }
            // Keeps the step, the clear and the swap but leaves out texture syncing and both
            // renderers, so the gap to DrawnFrame is what those cost.
            void BareFrame(GameHost frameHost)
            {
                frameHost.Frame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
                frameHost.UiDraw.Clear();
            }

            // The three runs share one host and follow on from each other: sheets cover frames
            // 1-660, own textures 661-1320 and skipped drawing 1321-1980.
            var (drawnFps, drawnBytes) = Measure(() => DrawnFrame(host));
            world.DrawsFromSheets = false;
            var (ownFps, _) = Measure(() => DrawnFrame(host));
            world.DrawsFromSheets = true;
            var (bareFps, bareBytes) = Measure(() => BareFrame(host));
            string msaa = software ? "no MSAA (software renderer)" : "MSAA 4x";
            output.WriteLine($"renderer: {Gearwall.Desktop.Window.GraphicsProbe.RendererName() ?? "unknown"}");
            output.WriteLine($"scene: {Sprites} sprites, {Lines} lines (5 points, half textured), 1280x720, {msaa}, no vsync");
            output.WriteLine($"drawing on : {drawnFps,8:F1} fps ({1000.0 / drawnFps:F3} ms/frame), {drawnBytes:F1} managed bytes/frame; each sprite from its own texture: {ownFps:F1} fps");
            output.WriteLine($"  {Compare(world, ui, host, () => host.Frame(1f / 60f), textures)}");
            output.WriteLine($"drawing off: {bareFps,8:F1} fps ({1000.0 / bareFps:F3} ms/frame), {bareBytes:F1} managed bytes/frame");
            // Frame times can be subtracted where rates cannot: 500 fps drawn against 1000 bare
            // gives a ratio of 0.5 and a cost of 2 - 1 = 1 ms.
            output.WriteLine($"ratio drawn/bare: {drawnFps / bareFps:F3} (drawing costs {(1000.0 / drawnFps - 1000.0 / bareFps):F3} ms/frame)");

            // The reference scene (towers of every kind, 1,000 enemies, all they fire), its whole field in view.
            using var level = new GameHost(new GameHostOptions { Seed = 5, ScreenWidth = 1280, ScreenHeight = 720 });
            var built = ReferenceScene.Build(level, 100, 1000, reference: false);
            // The lookup relies on Build naming its camera object "Camera". Build fills only the
            // first 0.6 of the path, so the position and size below depend on its leg count and on
            // that share.
            var camera = level.ActiveScene.Find("Camera")!.GetComponent<Camera>()!;
            camera.Transform.Position = new Vector3(5f, 72f, 0f);
            camera.OrthographicSize = 75f;
            level.TextMeasurer = fonts;
            // Where a frame goes: the game's own step, handing the drawing to the renderer, and the renderer finishing
            // it (a software renderer rasterises there) and swapping.
            double step = 0, submit = 0, present = 0;
            // Adds to the three sums on every call, warm-up included. The interface list is
            // cleared after the last timestamp, so that work falls in none of the spans.
            void TimedLevelFrame()
            {
                long t0 = Stopwatch.GetTimestamp();
                level.Frame(1f / 60f);
                textures.Sync(level.Sprites);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                world.Draw(level);
                ui.Draw(level.UiDraw);
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                level.UiDraw.Clear();
                step += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                submit += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                present += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            }
            var (levelFps, levelBytes) = Measure(() => DrawnFrame(level));
            // The returned figures are dropped, as this run is only for the three sums.
            Measure(TimedLevelFrame);
            // The sums also took in the warm-up frames, so the divisor is 660 rather than 600.
            double frames = WarmupFrames + Frames;
            // These counts belong to the latest world draw, so they are read before the
            // own-texture run replaces them.
            var (drawCalls, painterCalls) = world.LastTextureChanges;
            world.DrawsFromSheets = false;
            var (ownLevelFps, _) = Measure(() => DrawnFrame(level));
            var (ownCalls, ownPainterCalls) = world.LastTextureChanges;
            world.DrawsFromSheets = true;
            var (bareLevelFps, _) = Measure(() => BareFrame(level));
            // LastItemCount comes from the last frame of the own-texture run, because the bare
            // frames after it never call the world renderer.
            output.WriteLine($"reference scene: {built.Towers} towers, {built.Enemies} enemies, {world.LastItemCount} pictures, 1280x720, {msaa}: {levelFps,8:F1} fps ({1000.0 / levelFps:F3} ms/frame), {levelBytes:F1} managed bytes/frame; goal 60 fps: {(levelFps >= 60 ? "met" : "not met")}");
            output.WriteLine($"  per frame: game step {step / frames:F3} ms, drawing handed over {submit / frames:F3} ms, finished and swapped {present / frames:F3} ms");
            output.WriteLine($"  texture changes (draw calls) per frame: from sheets {drawCalls} batched ({painterCalls} in painter's order), each sprite from its own texture {ownCalls} batched ({ownPainterCalls} in painter's order); drawing skipped: {bareLevelFps:F1} fps");
            output.WriteLine($"  each sprite from its own texture: {ownLevelFps:F1} fps ({1000.0 / ownLevelFps:F3} ms/frame)");
            output.WriteLine($"  {Compare(world, ui, level, () => level.Frame(1f / 60f), textures)}");

            // An ordinary level as the player sees it: its map, its interface, the first wave coming.
            using var play = new GameHost(new GameHostOptions { Seed = 7, ScreenWidth = 1280, ScreenHeight = 720 });
            GameSetup.Configure(play);
            play.TextMeasurer = fonts;
            play.LoadSceneNow("act1_level1");
            // 240 frames bring the level 4 simulated seconds in before the comparison starts.
            for (int i = 0; i < 240; i++) DrawnFrame(play);
            output.WriteLine($"level act1_level1: {Compare(world, ui, play, () => play.Frame(1f / 60f), textures)}");
        }
        finally
        {
            // The level and play hosts are disposed on leaving the try block, before this point;
            // the first host outlives the window.
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The same frames drawn from the sheets and from each sprite's own texture, compared byte for byte.</summary>
    private static string Compare(WorldRenderer world, UiRenderer ui, GameHost host, Action step, SpriteTextures textures)
    {
        // This Frames hides the class constant of 600. Five comparisons with 30 steps before each
        // advance the host by 150 frames.
        const int Frames = 5, StepsBetween = 30;
        long differing = 0, compared = 0;
        int sheetCalls = 0, ownCalls = 0;
        for (int f = 0; f < Frames; f++)
        {
            for (int i = 0; i < StepsBetween; i++) step();
            textures.Sync(host.Sprites);
            Raylib.BeginDrawing();
            // No step runs between the two captures, and the interface list is cleared only after
            // both, so the texture mode is the only thing changed between them.
            var fromSheets = Drawn(world, ui, host, sheets: true);
            sheetCalls += world.LastTextureChanges.Drawn;
            var fromOwn = Drawn(world, ui, host, sheets: false);
            ownCalls += world.LastTextureChanges.Drawn;
            Raylib.EndDrawing();
            host.UiDraw.Clear();
            compared += fromSheets.Length;
            // Indexing both arrays together needs captures of equal length, which holds while the
            // window keeps its size.
            for (int i = 0; i < fromSheets.Length; i++)
                if (fromSheets[i] != fromOwn[i]) differing++;
        }
        // The last Drawn call left the flag off, and later measurements expect sheets.
        world.DrawsFromSheets = true;
        // The averages are whole-number divisions: 52 calls over 5 frames print as 10.
        return $"framebuffer from sheets vs own textures, {Frames} frames: {differing} of {compared} bytes differ; draw calls {sheetCalls / Frames} vs {ownCalls / Frames}";
    }

    /// <summary>
    /// Call it between BeginDrawing and EndDrawing, so the pixels are read before the buffers swap.
    /// It leaves the flag as passed in, and the caller restores it.
    /// </summary>
    private static byte[] Drawn(WorldRenderer world, UiRenderer ui, GameHost host, bool sheets)
    {
        world.DrawsFromSheets = sheets;
        world.Draw(host);
        ui.Draw(host.UiDraw);
        return Gearwall.Desktop.Window.ScreenCapture.Pixels();
    }

    /// <summary>
    /// Counts only what the calling thread allocates. The byte count starts before the stopwatch is
    /// created, so that one object is spread over the 600 frames too.
    /// </summary>
    private static (double Fps, double BytesPerFrame) Measure(Action frame)
    {
        for (int i = 0; i < WarmupFrames; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Frames / clock.Elapsed.TotalSeconds, bytes / (double)Frames);
    }

    /// <summary>
    /// The fixed seed gives the same layout on each run. Positions, sorting orders and line heights
    /// draw from one sequence, so an added or reordered random call shifts everything after it.
    /// </summary>
    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 10f;
        var random = new Random(5);
        var ids = new List<string>();
        foreach (var s in SampleSprites.Shapes()) ids.Add(s.Id);
        for (int i = 0; i < Sprites; i++)
        {
            var o = scene.CreateObject("Sprite");
            o.Transform.Position = new Vector3((float)random.NextDouble() * 34f - 17f, (float)random.NextDouble() * 19f - 9.5f, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            // Cycling through the ids mixes the shapes in creation order, so neighbouring sprites
            // seldom share a texture of their own when there are several shapes.
            r.Sprite = ids[i % ids.Count];
            // The upper bound is exclusive, giving orders 0 to 3; the lines at order 2 therefore
            // fall within the sprites' range.
            r.SortingOrder = random.Next(0, 4);
            r.Size = new Vector2(0.6f, 0.6f);
            if (i % 2 == 0) o.AddComponent<Spinner>().DegreesPerSecond = 90f;
        }
        for (int i = 0; i < Lines; i++)
        {
            var o = scene.CreateObject("Line");
            var l = o.AddComponent<LineRenderer>();
            l.PositionCount = 5;
            float y = (float)random.NextDouble() * 19f - 9.5f;
            // The points run from x = -15 to 15 in steps of 7.5, with the second and fourth raised
            // by 0.8 to make a zigzag.
            for (int p = 0; p < 5; p++) l.SetPosition(p, new Vector3(-15f + p * 7.5f, y + (p % 2) * 0.8f, 0f));
            l.Width = 0.1f;
            l.StartColor = SampleSprites.Cyan;
            l.EndColor = SampleSprites.Magenta;
            l.SortingOrder = 2;
            if (i % 2 == 0) l.Texture = "sample/beam";
        }
    }
}
