/*
 * Fills a scene with one example of each thing the renderer has to draw, plus colliders, a control
 * panel and music. Build creates the objects from top to bottom and leaves their motion to the
 * components it attaches, such as Spinner, WaveLine and BeamScroller. Sprites are named by id
 * only, so the descriptions from SampleSprites must be registered for them to be found. The
 * emitter and the spinner are kept in locals because SandboxPanel.Build, called near the end,
 * takes control of both.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>The renderer's test scene: sprites of every shape, a spinning turret, a placeholder for a missing sprite,
/// an animated wave line, a scrolling beam, a particle fountain, colliders for the overlay, an interface panel of real widgets and looping music.</summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    /// <summary>The looping track of the sounds file the sandbox plays.</summary>
    public const string SandboxTheme = "theme";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;

        int i = 0;
        var shapes = Enum.GetValues<SpriteShape>();
        foreach (var shape in shapes)
        {
            var o = scene.CreateObject("Shape " + shape);
            // Places the shapes in a row 1.6 units apart: the first at x = -7.2, the tenth at 7.2.
            // At 1.3 units wide they leave a gap of 0.3.
            o.Transform.Position = new Vector3(-7.2f + i * 1.6f, 3.2f, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            // Must form the id exactly as SampleSprites.Shapes does, or the shape is not found.
            r.Sprite = "sample/" + shape.ToString().ToLowerInvariant();
            r.Size = new Vector2(1.3f, 1.3f);
            i++;
        }

        var turret = scene.CreateObject("Turret");
        turret.Transform.Position = new Vector3(-5f, -0.6f, 0f);
        var tr = turret.AddComponent<SpriteRenderer>();
        tr.Sprite = "sample/turret";
        tr.Size = new Vector2(1.8f, 1.8f);
        var spinner = turret.AddComponent<Spinner>();
        // Equals the panel's medium speed, which SandboxPanel.Build sets again below; to change
        // the starting speed, change it there.
        spinner.DegreesPerSecond = 40f;
        turret.AddComponent<CircleCollider2D>().Radius = 0.8f;

        // Turned a quarter counter-clockwise: it must point left.
        var arrow = scene.CreateObject("Arrow");
        arrow.Transform.Position = new Vector3(-2.6f, -0.6f, 0f);
        arrow.Transform.Rotation = 90f;
        var ar = arrow.AddComponent<SpriteRenderer>();
        ar.Sprite = "sample/arrow";
        ar.Size = new Vector2(1.2f, 1.2f);
        var tinted = scene.CreateObject("Arrow up, faded");
        tinted.Transform.Position = new Vector3(-1.2f, -0.6f, 0f);
        // Scale and size multiply, so this arrow is drawn 0.7 × 1.2 = 0.84 units wide, which tests
        // the two together.
        tinted.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var tt = tinted.AddComponent<SpriteRenderer>();
        tt.Sprite = "sample/arrow";
        tt.Size = new Vector2(1.2f, 1.2f);
        tt.Color = new Color(0.6f, 1f, 0.8f, 0.5f);

        var missing = scene.CreateObject("Missing sprite");
        missing.Transform.Position = new Vector3(-7.2f, -0.6f, 0f);
        // SampleSprites registers no such id, and that is the point: the placeholder should appear
        // here.
        missing.AddComponent<SpriteRenderer>().Sprite = "sample/missing";

        var wave = scene.CreateObject("Wave");
        wave.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var wl = wave.AddComponent<LineRenderer>();
        // Only the number of points is set, as WaveLine writes their positions each tick. With 2.5
        // waves, 48 points give about 19 segments to a wave, enough to look smooth.
        wl.PositionCount = 48;
        wl.Width = 0.12f;
        wl.StartColor = SampleSprites.Cyan;
        wl.EndColor = SampleSprites.Magenta;
        wave.AddComponent<WaveLine>();

        var beam = scene.CreateObject("Beam");
        var bl = beam.AddComponent<LineRenderer>();
        bl.PositionCount = 3;
        bl.SetPosition(0, new Vector3(0.5f, -0.4f, 0f));
        bl.SetPosition(1, new Vector3(3.5f, -1.8f, 0f));
        bl.SetPosition(2, new Vector3(7.2f, -0.6f, 0f));
        bl.Width = 0.35f;
        bl.Texture = "sample/beam";
        bl.StartColor = SampleSprites.Amber;
        bl.EndColor = Color.White.WithAlpha(0.6f);
        beam.AddComponent<BeamScroller>();

        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(3.2f, 0.2f, 0f);
        var pe = fountain.AddComponent<ParticleEmitter>();
        pe.Loop = true;
        // At 60 particles a second, each living 1.2 seconds, about 72 are alive at once.
        pe.Rate = 60f;
        pe.Spread = 50f;
        pe.Speed = 3.5f;
        pe.Lifetime = 1.2f;
        pe.Gravity = new Vector2(0f, -3f);
        pe.StartSize = 0.3f;
        pe.EndSize = 0.05f;
        pe.StartColor = SampleSprites.Lime;
        pe.EndColor = SampleSprites.Cyan.WithAlpha(0f);
        var zone = fountain.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(1.6f, 1.6f);

        SandboxPanel.Build(scene.Host, pe, spinner);

        // PlayOnBegin reads these fields once, in OnBegin, so they must be set before the scene
        // begins.
        var music = scene.CreateObject("Music").AddComponent<PlayOnBegin>();
        music.Clip = SandboxTheme;
        music.Group = "Music";
        music.Loop = true;
    }
}
