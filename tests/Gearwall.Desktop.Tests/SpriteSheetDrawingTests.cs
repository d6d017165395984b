/*
 * Draws one crowded scene twice in a hidden window, first from shared sheets and then from
 * separate textures, and demands identical bytes with less than half the calls. Sprite makes the
 * descriptions registered with the host, Build fills the scene from a fixed seed, and ten frames
 * are stepped before the window opens. The scene is not stepped between the two draws, so only the
 * source of the textures differs. Textures are prepared and synced before drawing, and released
 * before the window closes.
 */
using System.Numerics;
using Gearwall.Desktop.Rendering;
using Gearwall.Desktop.Window;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Tests;

public class SpriteSheetDrawingTests
{
    /// <summary>
    /// The host, the window and the pixel arithmetic below share these, so they have to agree.
    /// </summary>
    private const int Width = 640, Height = 360;

    private static SpriteDescription Sprite(string id, int pixels, SpriteShape shape, Engine.Color fill, float glow) => new()
    {
        Id = id,
        PixelSize = pixels,
        Glow = glow,
        GlowColor = fill,
        // Off-centre and cut by the picture's edge, so its last rows and columns are not empty.
        Layers = [new SpriteLayer { Shape = shape, X = 0.2f, Y = -0.15f, Width = 1.1f, Height = 0.8f, Fill = fill, Outline = Engine.Color.White, OutlineWidth = 0.08f }],
    };

    /// <summary>
    /// Sprites of every size family (and one too large for a sheet), turned, mirrored, tinted, magnified and shrunk
    /// to below a pixel, crowded over each other in mixed order, with lines and sprite particles among them.
    /// </summary>
    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera").AddComponent<Engine.Camera>();
        camera.OrthographicSize = 5f;
        // Order matters: the last two are picked from the end, the others at random. Sprites 0,
        // 50, 100 and so on take t/40, and 25, 75, 125 and so on take t/256, 12 of each.
        var kinds = new (string Id, int Pixels)[] { ("t/16", 16), ("t/32", 32), ("t/64", 64), ("t/128", 128), ("t/48", 48), ("t/96", 96), ("t/256", 256), ("t/40", 40) };
        // The fixed seed makes the scene the same in each run; adding or moving a call to random
        // changes everything placed after it.
        var random = new Random(11);
        for (int i = 0; i < 600; i++)
        {
            var o = scene.CreateObject("Sprite");
            o.Transform.Position = new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 9f - 4.5f, 0f);
            o.Transform.Rotation = i % 5 == 0 ? 0f : random.NextSingle() * 360f;
            var r = o.AddComponent<SpriteRenderer>();
            // A few of the last two: the largest keeps its own texture; 40 has a sheet of its own, as it cannot share one.
            r.Sprite = (i % 25 == 0 ? kinds[^(1 + i / 25 % 2)] : kinds[random.Next(kinds.Length - 2)]).Id;
            // Every seventh sprite is tiny, 0.005 to 0.055 units. The rest run from 0.1 to 4.1,
            // and multiplying two random numbers makes small ones more common.
            float size = i % 7 == 0 ? 0.005f + random.NextSingle() * 0.05f : 0.1f + random.NextSingle() * random.NextSingle() * 4f;
            // A negative size mirrors the sprite on that axis: about a quarter across and a fifth
            // upright.
            r.Size = new Vector2(random.Next(4) == 0 ? -size : size, random.Next(5) == 0 ? -size : size * (0.5f + random.NextSingle()));
            // Alpha starts at 0.3, so most overlaps blend and a changed drawing order shows up in
            // the pixels.
            r.Color = new Engine.Color(0.5f + random.NextSingle() / 2f, 0.5f + random.NextSingle() / 2f, 1f, 0.3f + random.NextSingle() * 0.7f);
            // With three values for 600 sprites, many tie, and both ways of drawing must break the
            // ties alike.
            r.SortingOrder = random.Next(3);
        }
        for (int i = 0; i < 12; i++)
        {
            var l = scene.CreateObject("Line").AddComponent<LineRenderer>();
            l.PositionCount = 3;
            float y = random.NextSingle() * 8f - 4f;
            for (int p = 0; p < 3; p++) l.SetPosition(p, new Vector3(-7f + p * 7f, y + (p % 2) * 0.6f, 0f));
            l.Width = 0.15f;
            l.SortingOrder = 1;
            // Textured and plain lines alternate, so sprites from sheets are interrupted by both
            // kinds.
            if (i % 2 == 0) l.Texture = "t/32";
        }
        var sparks = scene.CreateObject("Sparks");
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Sprite = "t/64";
        emitter.Burst = 40;
        // Far longer than the ten frames stepped, about 0.17 seconds, so the burst is still alive
        // when drawn.
        emitter.Lifetime = 5f;
        emitter.StartSize = 0.6f;
        emitter.SortingOrder = 1;
    }

    [WindowFact]
    public void Sprites_drawn_from_sheets_give_the_same_framebuffer_as_each_from_its_own_texture_in_fewer_calls()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 2, ScreenWidth = Width, ScreenHeight = Height });
        var shapes = new[] { SpriteShape.Circle, SpriteShape.Box, SpriteShape.Triangle, SpriteShape.Star };
        // n is raised inside the last expression that uses it, and arguments are evaluated left to
        // right, so shape, red and green see the same value. For n = 5 that is a box with red 0.7
        // and green 0.4.
        int n = 0;
        foreach (int pixels in new[] { 16, 32, 64, 128, 48, 96, 256, 40 })
            host.Sprites.Register(Sprite($"t/{pixels}", pixels, shapes[n % shapes.Length], new Engine.Color(0.2f + 0.1f * n, 0.9f - 0.1f * n++, 0.4f, 0.9f), pixels == 64 ? 0.6f : 0f));
        host.Scenes.Register("crowd", Build);
        host.LoadSceneNow("crowd");
        for (int i = 0; i < 10; i++) host.Frame(1f / 60f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag when the window is created, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "sheets");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new SpriteTextures(host.Log);
        try
        {
            var world = new WorldRenderer(textures);
            textures.Prepared.Wait();
            textures.Sync(host.Sprites);
            // Without sheets both draws would use separate textures and match without proving
            // anything.
            Assert.NotNull(textures.Sheets);
            Raylib.BeginDrawing();
            world.Draw(host);
            // Read before EndDrawing, which swaps the buffers; the call count is likewise taken
            // before the second draw replaces it.
            var fromSheets = ScreenCapture.Pixels();
            int sheetCalls = world.LastTextureChanges.Drawn;
            world.DrawsFromSheets = false;
            world.Draw(host);
            var fromOwn = ScreenCapture.Pixels();
            int ownCalls = world.LastTextureChanges.Drawn;
            Raylib.EndDrawing();

            int differing = 0, first = -1;
            // Four bytes make a pixel: byte 5130 belongs to pixel 1282, which at width 640 is
            // column 2, row 2.
            for (int i = 0; i < fromOwn.Length; i++)
                if (fromSheets[i] != fromOwn[i] && differing++ == 0) first = i;
            Assert.True(differing == 0, $"{differing} bytes differ, the first at pixel ({first / 4 % Width}, {first / 4 / Width})");
            // Not a blank frame that would pass anyway: most of it is covered.
            int background = fromOwn[0] + fromOwn[1] + fromOwn[2];
            // The top left pixel stands for the background. Colours are compared by their sum, so
            // a different colour with the same sum is not counted.
            int covered = 0;
            for (int i = 0; i < fromOwn.Length; i += 4)
                if (fromOwn[i] + fromOwn[i + 1] + fromOwn[i + 2] != background) covered++;
            Assert.True(covered > Width * Height / 3, $"only {covered} pixels drawn");
            Assert.True(sheetCalls * 2 < ownCalls, $"{sheetCalls} calls from sheets, {ownCalls} from own textures");
        }
        finally
        {
            // Textures belong to the graphics context, which CloseWindow destroys, so they are
            // released first.
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }
}
