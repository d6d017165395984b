/*
 * Building a level follows one order, because later steps use what earlier ones made: the camera
 * first, then the ground, then each path with its road and portals, then the controller object,
 * and the display last. Moving parts are assembled as templates, wired while still templates, and
 * handed to the host to instantiate, while ground and road pieces are created straight in the
 * scene. Code that needs a running component therefore fetches it from the object that Instantiate
 * returns. The children of a path form a shared contract: waypoints come first, in file order, so
 * a waypoint number is also a child index, which both the generator lookup and the portals rely
 * on.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;

namespace Gearwall.Game.Content;

/// <summary>
/// Turns a level file into a level scene: the camera, the ground with its buildable cells, the paths with their
/// waypoints and one wave generator per difficulty, the portals, the level controller's object with its services, and
/// a heads-up display. <see cref="Installers"/> add the parts of the game that come later.
/// </summary>
public sealed class LevelSceneBuilder
{
    /// <summary>
    /// Higher numbers draw over lower ones, so the order from the back is floor, buildable tiles,
    /// road edge, road, then arrows, portals and base, with the display far above.
    /// </summary>
    private const int GroundSorting = -20, BuildSorting = -15, PathEdgeSorting = -12, PathSorting = -11;
    private const int ArrowSorting = -5, PortalSorting = -4, BaseSorting = -3, HudSorting = 100;
    /// <summary>
    /// World units. The edge strip is 0.72 + 0.12 = 0.84 wide and centred under the road, so 0.06
    /// of it shows along each side.
    /// </summary>
    private const float PathWidth = 0.72f, PathEdge = 0.12f;
    /// <summary>Share of the level's camera size that a boss entrance zooms in to.</summary>
    private const float BossZoom = 0.45f;

    public LevelSceneBuilder(GameContent content) => Content = content;

    public GameContent Content { get; }

    /// <summary>Run in order on every level scene before its controller's object is created.</summary>
    public List<ILevelInstaller> Installers { get; } = [];

    /// <summary>Registers every level as a scene named after it, and makes the sprites and sounds known to the host.</summary>
    public void RegisterAll(GameHost host)
    {
        Content.RegisterWith(host);
        foreach (var level in Content.Set.Levels)
        {
            var def = level;
            // Build reads Installers when this callback runs, so an installer added after
            // registration still takes part in scenes built later.
            host.Scenes.Register(def.Name, scene => Build(scene, def));
        }
    }

    /// <summary>How far past the build grid paths may run (entrances and exits).</summary>
    private const float FieldMargin = 6f;

    public void Build(Scene scene, LevelDef level)
    {
        var host = scene.Host;
        GameClasses.Provide(host);
        Content.ProvideTheme(host);
        var grid = new TileGrid(level.Grid.CellSize);
        // Enemies walk the whole field sooner or later; its grid cells made now mean no walking onto new ground allocates.
        float fieldW = LevelGrid.Width(level.Grid) * level.Grid.CellSize, fieldH = LevelGrid.Height(level.Grid) * level.Grid.CellSize;
        // A grid of 20 by 10 cells of size 1 reserves from (-6, -6) to (26, 16).
        host.Physics.Reserve(new Vector2(-FieldMargin, -FieldMargin), new Vector2(fieldW + FieldMargin, fieldH + FieldMargin), perCell: 32);
        var camera = BuildCamera(host, level);
        BuildGround(scene, level);
        var paths = new List<SceneObject>(level.Paths.Count);
        var generators = new List<WavesDifficulty>();
        foreach (var path in level.Paths)
        {
            // BuildPath also appends this path's generators to the shared list. The portals below
            // need the live path, because each one points at one of its waypoint objects.
            var live = BuildPath(host, path, generators);
            paths.Add(live);
            BuildPathVisuals(scene, path);
            foreach (var portal in path.Portals) BuildPortal(host, portal, live);
        }

        var manager = new SceneObject("GameManager");
        var game = manager.AddComponent<GameManager>();
        game.health = level.Lives;
        game.money = level.Money;
        // Must follow the path loop, which fills the list. Entries run path by path and, within a
        // path, by rising difficulty.
        game.wavesDifficulty = generators.ToArray();
        game.statsManager = manager.AddComponent<StatisticsManager>();
        game._cameraController = camera.GetComponent<CameraController>();
        var audio = manager.AddComponent<AudioManager>();
        audio.sounds = Content.MakeSounds();
        audio.themes = Content.MakeThemes();
        manager.AddComponent<EffectsManager>().availableEffect = Content.Effects;
        var info = manager.AddComponent<LevelInfo>();
        info.level = level;
        info.nodesTilemap = grid;

        // Installers receive the controller object while it is still a template, so what they add
        // to it is present when it is instantiated. Work that needs the live object goes into
        // afterCreate, which runs right after that.
        var context = new LevelBuildContext(scene, level, Content, manager, camera, grid, paths);
        foreach (var installer in Installers) installer.Install(context);
        var liveManager = host.Instantiate(manager, Vector3.Zero);
        foreach (var action in context.afterCreate) action(liveManager);

        // The display must watch the live GameManager, so it is taken from the instantiated object
        // and not from the template's component above.
        BuildHud(host, camera, liveManager.GetComponent<GameManager>()!);
    }

    private static SceneObject BuildCamera(GameHost host, LevelDef level)
    {
        var template = new SceneObject("Main Camera");
        template.AddComponent<Camera>().OrthographicSize = level.Camera.Size;
        // A boss entrance zooms in this far; left at zero the camera would close in until the boss filled the screen.
        template.AddComponent<CameraController>().minZoom = level.Camera.Size * BossZoom;
        // The camera stands 10 units in front of the z = 0 plane that the level lies in; BuildHud
        // cancels this offset for its own objects.
        return host.Instantiate(template, new Vector3(level.Camera.X, level.Camera.Y, -10f));
    }

    private static void BuildGround(Scene scene, LevelDef level)
    {
        var g = level.Grid;
        float cell = g.CellSize;
        int width = LevelGrid.Width(g), height = LevelGrid.Height(g);
        var ground = scene.CreateObject("Ground");
        var floor = scene.CreateObject("Floor", ground.Transform);
        // The floor reaches past the grid so that the camera's margins and the path ends are not bare.
        floor.Transform.Position = new Vector3(width * cell / 2f, height * cell / 2f, 0f);
        // The extra 8 units are shared by both sides, so the floor reaches 4 units past each
        // border of the grid.
        Sprite(floor, "tile_ground", new Vector2(width * cell + 8f, height * cell + 8f), GroundSorting);

        var cells = scene.CreateObject("BuildableCells", ground.Transform);
        for (int y = 0; y < height; y++)
        {
            // First column of the open run of buildable cells, or -1 while no run is open.
            int runStart = -1;
            // Goes one step past the last column. That extra step counts as not buildable and so
            // closes a run that reaches the right border, which would otherwise get no collider.
            for (int x = 0; x <= width; x++)
            {
                bool buildable = x < width && LevelGrid.IsBuildable(g, x, y);
                if (buildable)
                {
                    var tile = scene.CreateObject($"Cell {x},{y}", cells.Transform);
                    tile.Transform.Position = new Vector3((x + 0.5f) * cell, (y + 0.5f) * cell, 0f);
                    Sprite(tile, "tile_build", new Vector2(cell, cell), BuildSorting);
                    if (runStart < 0) runStart = x;
                }
                else if (runStart >= 0)
                {
                    // One collider per row run of buildable cells keeps the building layer small.
                    var area = scene.CreateObject($"BuildArea {runStart}-{x - 1},{y}", cells.Transform);
                    area.Layer = LevelInfo.BuildingLayer;
                    // Here x is the first cell after the run. With cells of size 1, a run over
                    // columns 2 to 4 closes at x = 5, giving a centre of 3.5 and a width of 3.
                    area.Transform.Position = new Vector3((runStart + x) * cell / 2f, (y + 0.5f) * cell, 0f);
                    area.AddComponent<BoxCollider2D>().Size = new Vector2((x - runStart) * cell, cell);
                    runStart = -1;
                }
            }
        }
    }

    /// <summary>The path object: waypoints, then its three generators (the three children that are not waypoints).</summary>
    private SceneObject BuildPath(GameHost host, PathDef path, List<WavesDifficulty> generators)
    {
        var template = new SceneObject(path.Name);
        for (int i = 0; i < path.Waypoints.Count; i++)
        {
            var point = new SceneObject($"Waypoint {i}");
            point.Transform.SetParent(template.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = ContentConvert.ToPoint(path.Waypoints[i]);
        }
        // Sorted once into a list so that the loop creating the children and the loop reading them
        // back below agree on the order.
        var ordered = path.Generators.OrderBy(g => g.Difficulty).ToList();
        foreach (var def in ordered)
        {
            var gen = new SceneObject($"WaveGenerator {def.Difficulty}");
            gen.Transform.SetParent(template.Transform, worldPositionStays: false);
            // Generators stand on the path's first waypoint. A path with a generator needs at
            // least two waypoints, since BuildArrows takes the first stretch between them.
            gen.Transform.LocalPosition = ContentConvert.ToPoint(path.Waypoints[0]);
            var wg = gen.AddComponent<WaveGenerator>();
            Configure(wg, def);
            wg.directionArrows = BuildArrows(gen, path);
        }
        template.AddComponent<Waypoints>();
        var live = host.Instantiate(template, Vector3.Zero);
        // Generator children follow the waypoints: with 5 waypoints, the first generator is child
        // 5 and the next child 6. Adding another child in between would break this lookup; the
        // arrows do not, as they hang below the generator.
        int first = path.Waypoints.Count;
        for (int i = 0; i < ordered.Count; i++)
        {
            var wg = live.Transform.GetChild(first + i).SceneObject.GetComponent<WaveGenerator>()!;
            generators.Add(new WavesDifficulty { difficulty = ordered[i].Difficulty, generator = wg });
        }
        return live;
    }

    private void Configure(WaveGenerator wg, GeneratorDef def)
    {
        wg.moneyCapped = ContentConvert.ToCurve(def.MoneyCapped);
        wg.enemies = def.Enemies.Select(e => new Enemy
        {
            name = e.Name,
            enemy = Content.Enemy(e.Enemy),
            occurance = ContentConvert.ToCurve(e.Occurance),
            intervals = ContentConvert.ToCurve(e.Intervals),
        }).ToArray();
        wg.specialWaves = def.SpecialWaves.Select(s => new SpecialWave
        {
            boss = s.Boss is null ? null : Content.Enemy(s.Boss),
            modules = s.Modules.Select(Content.Arsenal.Module).ToArray(),
        }).ToArray();
        wg.wavesCount = def.WavesCount;
        wg.enemyBarrierStart = def.EnemyBarrierStart;
        wg.healthIncrement = def.HealthIncrement;
        wg.waveReward = def.WaveReward;
        wg.currWave = 0;
        // One entry per wave, numbered from 0, so the count must not be negative.
        wg.wavesInfo = new Wave[def.WavesCount];
        for (int i = 0; i < wg.wavesInfo.Length; i++) wg.wavesInfo[i] = new Wave { wave = i };
        // Comes last because it works on the generator filled in above. With fewer than five
        // enemies it is skipped, and the entries keep nothing but their wave numbers.
        if (wg.enemies.Length >= 5) wg.CalculateWaveInfos();
    }

    /// <summary>Three arrows along the first walked stretch, pointing the way in.</summary>
    private static SceneObject BuildArrows(SceneObject generator, PathDef path)
    {
        var arrows = new SceneObject("DirectionArrows");
        arrows.Transform.SetParent(generator.Transform, worldPositionStays: false);
        var (from, to, _) = PathShape.WalkedSegments(path)[0];
        var dir = to - from;
        float length = dir.Length();
        // Two points in the same place give no direction, and dividing by the zero length would
        // yield NaN positions, so the group stays empty.
        if (length <= 0f) return arrows;
        dir /= length;
        // Degrees counted from the +x axis: a stretch going straight up gives 90.
        float angle = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;
        for (int i = 0; i < 3; i++)
        {
            var arrow = new SceneObject($"Arrow {i}");
            arrow.Transform.SetParent(arrows.Transform, worldPositionStays: false);
            // Local to the generator, which stands on the first waypoint.
            var at = dir * MathF.Min(length * 0.8f, 0.8f + i * 0.7f);
            arrow.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            arrow.Transform.LocalRotation = angle;
            Sprite(arrow, "path_arrow", new Vector2(0.45f, 0.45f), ArrowSorting);
        }
        return arrows;
    }

    private static void BuildPathVisuals(Scene scene, PathDef path)
    {
        var root = scene.CreateObject(path.Name + " Road");
        // Uses the walked stretches, so after a portal the road starts at its exit and none is
        // drawn across the jump.
        foreach (var (from, to, into) in PathShape.WalkedSegments(path))
        {
            var delta = to - from;
            float length = delta.Length();
            var mid = (from + to) / 2f;
            float angle = MathF.Atan2(delta.Y, delta.X) * Mathf.Rad2Deg;
            var edge = scene.CreateObject($"Edge {into}", root.Transform);
            edge.Transform.Position = new Vector3(mid, 0f);
            edge.Transform.Rotation = angle;
            // Each strip is longer than its stretch by its own width, so it overshoots both ends
            // by half of that and neighbouring strips fill the corner between them. A stretch of 3
            // gets an edge of 3.84 by 0.84 and a road of 3.72 by 0.72. Since edges sort below
            // roads, no edge cuts across a joining road.
            Sprite(edge, "path_edge", new Vector2(length + PathWidth + PathEdge, PathWidth + PathEdge), PathEdgeSorting);
            var road = scene.CreateObject($"Road {into}", root.Transform);
            road.Transform.Position = new Vector3(mid, 0f);
            road.Transform.Rotation = angle;
            Sprite(road, "tile_path", new Vector2(length + PathWidth, PathWidth), PathSorting);
        }
        var end = scene.CreateObject("Base", root.Transform);
        end.Transform.Position = ContentConvert.ToPoint(path.Waypoints[^1]);
        Sprite(end, "base_core", new Vector2(0.9f, 0.9f), BaseSorting);
    }

    private static void BuildPortal(GameHost host, PortalDef def, SceneObject path)
    {
        var template = new SceneObject("Portal");
        var zone = template.AddComponent<CircleCollider2D>();
        zone.Radius = def.Radius;
        zone.IsTrigger = true;
        // The picture is 1.3 times as wide as the trigger circle, whose diameter is twice the
        // radius.
        Sprite(template, "portal_in", new Vector2(def.Radius * 2.6f, def.Radius * 2.6f), PortalSorting);
        var exit = new SceneObject("PortalExit");
        exit.Transform.SetParent(template.Transform, worldPositionStays: false);
        var entrance = ContentConvert.ToPoint(def.Position);
        // The exit is a child of the entrance, so its position is stored as an offset: entrance
        // (4, 2) and exit (9, 5) give (5, 3), which lands on the exit again once the template is
        // placed at the entrance.
        exit.Transform.LocalPosition = ContentConvert.ToPoint(def.Exit) - entrance;
        Sprite(exit, "portal_out", new Vector2(def.Radius * 2.6f, def.Radius * 2.6f), PortalSorting);
        var portal = template.AddComponent<Portal>();
        portal.exitPortal = exit.Transform;
        // Works because waypoints are the path's first children. NextPoint must be below the
        // waypoint count, as higher indices reach the generators.
        portal.nextPoint = path.Transform.GetChild(def.NextPoint);
        host.Instantiate(template, entrance);
    }

    private static void BuildHud(GameHost host, SceneObject camera, GameManager game)
    {
        const float digit = 0.42f, spacing = 0.33f;
        var cam = camera.GetComponent<Camera>()!;
        float size = cam.OrthographicSize;
        // Half the visible width is half the height times the aspect ratio: size 10 on a 1920 by
        // 1080 screen gives about 17.8. The screen is measured once, here, and a height of 0 is
        // treated as 1 to avoid dividing by zero.
        float halfWidth = size * host.Screen.Width / Math.Max(1, host.Screen.Height);
        float left = -halfWidth + 0.6f, top = size - 0.55f;
        var template = new SceneObject("Hud");
        var hud = template.AddComponent<LevelHud>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(template.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(left + 5.2f, top, 0f);
        Sprite(panel, "hud_panel", new Vector2(11.4f, 0.75f), HudSorting);

        // Places an icon and a row of empty slots to its right, and returns the slots from left to
        // right, the order in which LevelHud writes them.
        SpriteRenderer[] Group(string icon, float x, int slots)
        {
            var iconObj = new SceneObject(icon);
            iconObj.Transform.SetParent(template.Transform, worldPositionStays: false);
            iconObj.Transform.LocalPosition = new Vector3(x, top, 0f);
            Sprite(iconObj, icon, new Vector2(0.48f, 0.48f), HudSorting + 1);
            var result = new SpriteRenderer[slots];
            for (int i = 0; i < slots; i++)
            {
                var slot = new SceneObject($"{icon} {i}");
                slot.Transform.SetParent(template.Transform, worldPositionStays: false);
                slot.Transform.LocalPosition = new Vector3(x + 0.5f + i * spacing, top, 0f);
                result[i] = Sprite(slot, null, new Vector2(digit * 0.62f, digit), HudSorting + 1);
            }
            return result;
        }

        // Slot counts limit what can be shown: nine hold two four-digit numbers and a slash, seven
        // hold two three-digit ones. Longer text loses its right end. A wider group must also
        // clear the start of the next one and the panel's edge.
        hud.livesSlots = Group("hud_heart", left, 9);
        hud.moneySlots = Group("hud_coin", left + 3.9f, 7);
        hud.waveSlots = Group("hud_wave", left + 7.1f, 7);
        hud.gameManager = game;
        // In the world plane like everything else; its sorting order draws it on top.
        template.Transform.LocalPosition = new Vector3(0f, 0f, -camera.Transform.Position.Z);
        // As a child of the camera, the display moves along with it.
        host.Instantiate(template, camera.Transform);
    }

    /// <summary>
    /// A null sprite leaves the renderer without a picture, as for display slots that LevelHud
    /// fills later.
    /// </summary>
    private static SpriteRenderer Sprite(SceneObject obj, string? sprite, Vector2 size, int sorting)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = sorting;
        return r;
    }
}
