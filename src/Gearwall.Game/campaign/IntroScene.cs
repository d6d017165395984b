/*
 * Lays out the intro from fixed tables: Road gives the path tiles and the marchers' route,
 * Marchers and Turrets give the sprites on and beside it. Build only creates the objects and hands
 * their transforms to an IntroField, which does the moving and aiming from then on. The canvas on
 * top carries the title, a hint that PulseLabel fades in and out, and the IntroSkip that listens
 * for input. The theme must have been provided before Build runs, as the texts read it.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Campaign;

/// <summary>
/// The intro: the game's title over a field where enemies march past turrets. After two seconds of game time it moves
/// on to the level selection by itself; a click or a key moves on at once.
/// </summary>
public static class IntroScene
{
    public const string Title = "GEARWALL";
    public const string Tagline = "Hold the line. Build the wall.";
    public const string Hint = "Click or press any key";

    /// <summary>
    /// Corner points in marching order, in world units. The nine legs add up to 41.7, so the eleven
    /// marchers start about 3.8 apart and, at the field's default speed of 1.6, need about 26
    /// seconds for a round.
    /// </summary>
    private static readonly Vector2[] Road =
    [
        new(-15f, -1.5f), new(-8f, -1.5f), new(-8f, -4.2f), new(-2f, -4.2f), new(-2f, -0.8f), new(4f, -0.8f),
        new(4f, -3.8f), new(9.5f, -3.8f), new(9.5f, -1.2f), new(15f, -1.2f),
    ];

    private static readonly string[] Marchers =
        ["enemy_green", "enemy_yellow", "enemy_blue", "enemy_green", "enemy_red", "enemy_cyan", "enemy_violet", "enemy_green", "enemy_black", "enemy_yellow", "boss_overlord"];

    private static readonly (Vector2 At, string Base, string Barrel)[] Turrets =
    [
        (new(-6.5f, -2.8f), "tower_gun_1", "barrel_gun_1"),
        (new(-3.5f, -2.6f), "tower_piercer_2", "barrel_piercer_2"),
        (new(1f, -2.3f), "tower_rocket_1", "barrel_rocket_1"),
        (new(5.6f, -2.3f), "tower_gun_3", "barrel_gun_3"),
        (new(8f, -2.4f), "tower_bouncer_1", "barrel_bouncer_1"),
        (new(11.5f, -2.6f), "tower_boomerang_2", "barrel_boomerang_2"),
    ];

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 6f;

        Sprite(scene.CreateObject("Ground"), Vector3.Zero, "tile_ground", new Vector2(34f, 16f), -20);
        for (int i = 0; i + 1 < Road.Length; i++)
        {
            // Each leg is one sprite centred between its two points and turned along it: from (-8,
            // -1.5) to (-8, -4.2) gives the middle (-8, -2.85), the length 2.7 and the angle -90.
            var (from, to) = (Road[i], Road[i + 1]);
            var delta = to - from;
            var mid = (from + to) / 2f;
            float angle = MathF.Atan2(delta.Y, delta.X) * Mathf.Rad2Deg;
            // The extra length equals the strip's width, so each end reaches half a width past its
            // corner and the legs meet without a notch. The edge is 0.12 wider than the road,
            // which leaves a rim of 0.06 on either side, and its lower sorting order keeps one
            // leg's rim from crossing the next leg's road.
            var edge = Sprite(scene.CreateObject("Edge " + i), new Vector3(mid, 0f), "path_edge", new Vector2(delta.Length() + 0.84f, 0.84f), -12);
            edge.Transform.Rotation = angle;
            var road = Sprite(scene.CreateObject("Road " + i), new Vector3(mid, 0f), "tile_path", new Vector2(delta.Length() + 0.72f, 0.72f), -11);
            road.Transform.Rotation = angle;
        }

        var field = scene.CreateObject("Field").AddComponent<IntroField>();
        field.road = Road;
        // The zero position is only a start: IntroField spreads the marchers along the road when
        // it begins. Names that start with "boss" get the larger size.
        field.marchers = Marchers.Select((s, i) => Sprite(scene.CreateObject("Marcher " + i), Vector3.Zero, s, new Vector2(s.StartsWith("boss", StringComparison.Ordinal) ? 1.3f : 0.6f), 0).Transform).ToArray();
        field.barrels = Turrets.Select((t, i) =>
        {
            // The base stays still and is not kept; only the barrel, sorted one above it, goes to
            // the field to be turned.
            Sprite(scene.CreateObject("Turret " + i), new Vector3(t.At, 0f), t.Base, new Vector2(0.95f), 5);
            return Sprite(scene.CreateObject("Barrel " + i), new Vector3(t.At, 0f), t.Barrel, new Vector2(0.95f), 6).Transform;
        }).ToArray();

        var canvas = host.Ui.CreateCanvas("Intro", sortOrder: 10);
        var top = new Vector2(0.5f, 1f);
        var title = CampaignUi.Text(host, canvas.Transform, "Title", Title, top, new Vector2(0f, -250f), new Vector2(1600f, 200f), Theme.Of(host).Text.Screen.Display);
        title.Color = Theme.Of(host).Colours.Accent;
        CampaignUi.Text(host, canvas.Transform, "Tagline", Tagline, top, new Vector2(0f, -400f), new Vector2(1600f, 70f), Theme.Of(host).Text.Screen.Tagline)
            .Color = Theme.Of(host).Colours.Award;
        var hint = CampaignUi.Text(host, canvas.Transform, "Hint", Hint, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1200f, 60f), Theme.Of(host).Text.Screen.Body);
        var pulse = hint.SceneObject.AddComponent<PulseLabel>();
        pulse.label = hint;
        // The colour goes to the pulse and not to the label, because PulseLabel overwrites the
        // label's colour on each tick.
        pulse.color = Theme.Of(host).Colours.Subdued;
        canvas.SceneObject.AddComponent<IntroSkip>();

        TransitionBuilder.Build(host, isIntro: true);
    }

    private static SpriteRenderer Sprite(SceneObject obj, Vector3 at, string sprite, Vector2 size, int sorting)
    {
        obj.Transform.Position = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = sorting;
        return r;
    }
}
