/*
 * Builds level scenes from the shipped content in a host with a fixed seed and checks what stands
 * in them and how they behave. Load does the common work: it stores the difficulty, registers the
 * scenes, loads one and runs a single step. The tests then reach the scene through
 * GameManager.instance and the host, and compare it with the level's own data where they can. They
 * cover the controller, the building colliders, the sprites, the display, the portal and the
 * installers.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class LevelSceneTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// The order matters: the difficulty is stored before the scene loads, and the installer joins
    /// the builder before the scenes are registered. The step at the end gives the new scene one
    /// frame before a test looks at it. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Load(string level, int difficulty = 1, ILevelInstaller? installer = null)
    {
        var host = new GameHost(new GameHostOptions { Seed = 5 });
        host.Platform.Prefs.SetInt("Difficulty", difficulty);
        var builder = new LevelSceneBuilder(Content.Value);
        if (installer is not null) builder.Installers.Add(installer);
        builder.RegisterAll(host);
        host.LoadSceneNow(level);
        host.Step();
        return host;
    }

    [Fact]
    public void A_level_scene_has_its_controller_services_paths_and_camera()
    {
        using var host = Load("act1_level1", difficulty: 2);
        var game = GameManager.instance!;
        var level = Content.Value.Set.Level("act1_level1");

        Assert.NotNull(game.SceneObject.GetComponent<AudioManager>());
        Assert.NotNull(game.SceneObject.GetComponent<EffectsManager>());
        Assert.Same(game.SceneObject.GetComponent<StatisticsManager>(), game.statsManager);
        Assert.Equal(level.Lives, game.startHealth);
        Assert.Equal(level.Money, game.money);

        var path = host.ActiveScene.FindFirst<Waypoints>()!;
        Assert.Equal(level.Paths[0].Waypoints.Count, path.pointsByDistance.Count);
        // Cells are centred on half units, so x = -0.5 is column -1: the path starts one cell
        // outside the grid, in row 9.
        Assert.Equal(new Vector3(-0.5f, 9.5f, 0f), path.pointsByDistance[0].waypoint.Position);
        // Of the three generators only medium's survives the controller's set-up.
        var generator = Assert.Single(game.waveGenerators);
        Assert.Equal(20, generator.wavesCount);
        Assert.Same(path, generator.waypoints);
        host.Step();
        // Counted one step later than the checks above: one child for each waypoint and one more.
        Assert.Equal(level.Paths[0].Waypoints.Count + 1, path.Transform.ChildCount);

        Assert.Equal(level.Camera.Size, host.MainCamera!.OrthographicSize);
        Assert.Same(host.MainCamera.SceneObject.GetComponent<CameraController>(), game._cameraController);
    }

    [Fact]
    public void Buildable_cells_carry_building_colliders_and_path_cells_do_not()
    {
        using var host = Load("act1_level1");
        var grid = Content.Value.Set.Level("act1_level1").Grid;
        for (int y = 0; y < LevelGrid.Height(grid); y++)
        {
            for (int x = 0; x < LevelGrid.Width(grid); x++)
            {
                // Cell (3, 2) is probed at (3.5, 2.5). A radius of 0.2 reaches only from 3.3 to
                // 3.7, so a neighbour's collider that keeps to its own cell is not found by
                // mistake.
                var center = new Vector2(x + 0.5f, y + 0.5f);
                bool collider = host.Physics.OverlapCircle(center, 0.2f, LevelInfo.BuildingLayers) is not null;
                // Comparing the two flags checks both directions: a buildable cell without a
                // collider fails, and so does a path cell with one.
                Assert.True(collider == LevelGrid.IsBuildable(grid, x, y), $"cell ({x}, {y})");
            }
        }
    }

    [Theory]
    [InlineData("act1_level1")]
    [InlineData("act1_level2")]
    public void Every_sprite_the_scene_shows_is_known_to_the_host(string level)
    {
        using var host = Load(level);
        var renderers = new List<SpriteRenderer>();
        // Inactive objects are included, so a wrong sprite on something hidden at the start is
        // found too.
        host.ActiveScene.FindAll(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            if (r.Sprite is not null) Assert.True(host.Sprites.Contains(r.Sprite), $"{r.SceneObject.Name} shows unknown sprite '{r.Sprite}'");
        }
    }

    [Fact]
    public void The_display_shows_lives_money_and_wave()
    {
        using var host = Load("act1_level1");
        host.Step();
        var hud = host.ActiveScene.FindFirst<LevelHud>()!;
        Assert.Equal("25/25", Read(hud.livesSlots));
        Assert.Equal("300", Read(hud.moneySlots));
        Assert.Equal("1/20", Read(hud.waveSlots));

        // Three lives off 25 leave 22, and 45 off 300 leaves 255. The step afterwards gives the
        // display a frame to take up the new values.
        GameManager.instance!.TakeDamage(3);
        GameManager.instance.AddMoney(-45);
        host.Step();
        Assert.Equal("22/25", Read(hud.livesSlots));
        Assert.Equal("255", Read(hud.moneySlots));
    }

    /// <summary>
    /// Turns a row of sprite slots back into text. Empty slots are skipped, the slash sprite gives
    /// '/', and any other sprite gives the last character of its name, so digit sprites must have
    /// names ending in their digit.
    /// </summary>
    private static string Read(SpriteRenderer[] slots)
    {
        var text = new System.Text.StringBuilder();
        foreach (var s in slots)
        {
            if (s.Sprite is null) continue;
            text.Append(s.Sprite == LevelHud.Slash ? '/' : s.Sprite[^1]);
        }
        return text.ToString();
    }

    [Fact]
    public void An_enemy_on_the_portal_path_jumps_to_the_exit_and_walks_on_to_the_end()
    {
        using var host = Load("act1_level2");
        var game = GameManager.instance!;
        var north = game.waveGenerators[0];
        var portal = Content.Value.Set.Level("act1_level2").Paths[0].Portals[0];
        north.SpawnEnemy(Content.Value.Enemy("cyan"), north.Transform.Position);
        var enemy = north.enemiesAlive[0];
        var exit = new Vector2(portal.Exit[0], portal.Exit[1]);
        // A point on the stretch between the portal's entry and its exit, which an enemy that
        // ignored the portal would walk through.
        var jumpMid = new Vector2(11f, 6.5f);
        float nearestExit = float.MaxValue, nearestJumpMid = float.MaxValue;

        // The condition also takes samples, keeping the closest approach to both points over the
        // whole walk. It tests for existence first, so the position of a removed enemy is not
        // read. The limit is 3600 steps.
        bool gone = host.StepUntil(() =>
        {
            if (!enemy.SceneObject.Exists) return true;
            nearestExit = MathF.Min(nearestExit, Vector2.Distance(enemy.Position.XY(), exit));
            nearestJumpMid = MathF.Min(nearestJumpMid, Vector2.Distance(enemy.Position.XY(), jumpMid));
            return false;
        }, 60 * 60);

        Assert.True(gone);
        Assert.True(nearestExit < 0.1f, $"never near the exit ({nearestExit})");
        Assert.True(nearestJumpMid > 2f, "walked the stretch the portal skips");
        // Losing exactly one life shows that the enemy leaked at the end of the path and did not
        // vanish on the way.
        Assert.Equal(game.startHealth - 1, game.health);
    }

    /// <summary>
    /// Keeps the context it is given, marks the controller with a StatisticsManager holding the
    /// value 7, and stores the object passed to the AfterCreate callback.
    /// </summary>
    private sealed class MarkerInstaller : ILevelInstaller
    {
        public LevelBuildContext? seen;
        public SceneObject? live;

        public void Install(LevelBuildContext context)
        {
            seen = context;
            context.Manager.AddComponent<StatisticsManager>().towersPlaced = 7;
            context.AfterCreate(o => live = o);
        }
    }

    [Fact]
    public void Installers_add_to_the_controller_before_it_is_created()
    {
        var installer = new MarkerInstaller();
        using var host = Load("act1_level2", installer: installer);

        Assert.Equal("act1_level2", installer.seen!.Level.Name);
        Assert.Equal(2, installer.seen.Paths.Count);
        Assert.Same(GameManager.instance!.SceneObject, installer.live);
        // The controller has a StatisticsManager without any installer too, so the whole list is
        // searched for the one marked 7.
        var stats = new List<StatisticsManager>();
        installer.live!.GetComponents(stats);
        Assert.Contains(stats, s => s.towersPlaced == 7);
    }
}
