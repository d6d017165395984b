using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Desktop.Scenes;

/// <summary>
/// Scripted moments of a level for screenshots and for looking at the game without playing it, reached only through
/// <c>--demo NAME</c>. Each script plays the loaded level headless up to its moment (towers built, waves started,
/// time sped up, a panel opened); the window then carries on from there. Normal play never comes here.
/// </summary>
public static class DemoScripts
{
    /// <summary>What each demo shows.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["undefended"] = "the third wave with nobody defending: enemies on the path, lives falling",
        ["wave"] = "a wave under fire from a row of gun towers",
        ["variants"] = "lasers, spinning beams, a slow field, drones and a microbot swarm at work",
        ["build"] = "a tower being placed: the ghost over a free cell with its range, the cancel button",
        ["panel"] = "a selected tower with its range and its panel during a wave",
        ["boss"] = "a boss entrance: slow motion, the camera tilted and zoomed on the boss, its name",
        ["reward"] = "the reward module choice",
        ["pause"] = "the pause menu over a running wave",
        ["victory"] = "the victory screen",
        ["intro"] = CampaignDemos.Names["intro"],
        ["level-select"] = CampaignDemos.Names["level-select"],
        ["end-victory"] = CampaignDemos.Names["end-victory"],
        ["end-defeat"] = CampaignDemos.Names["end-defeat"],
        ["settings"] = "the settings in the pause menu, a new window size counting down to be kept",
        ["archive"] = "the lore archive in the pause menu, a category and its sub-category unfolded",
        ["console"] = "the developer console with its help list, a command being typed",
        ["preview"] = PlayerDemos.Names["preview"],
        ["tower-stats"] = PlayerDemos.Names["tower-stats"],
        ["wave-summary"] = PlayerDemos.Names["wave-summary"],
        ["trait-glyphs"] = PlayerDemos.Names["trait-glyphs"],
        ["inventory"] = PanelDemos.Shows("inventory"),
        ["encyclopedia"] = PanelDemos.Shows("encyclopedia"),
        ["module-shop"] = PanelDemos.Shows("module-shop"),
        ["tutorial-build"] = TutorialDemos.Names["tutorial-build"],
        ["tutorial-mount"] = TutorialDemos.Names["tutorial-mount"],
    };

    /// <summary>The level the level demos play when the game was opened on its intro.</summary>
    public const string DefaultLevel = "act1_level1";

    /// <summary>Runs a demo on the level just loaded; the result is where the window should put the pointer, if the
    /// moment depends on it.</summary>
    public static Vector2? Run(GameHost host, string name)
    {
        if (CampaignDemos.Handles(name)) return CampaignDemos.Run(host, name);
        if (TutorialDemos.Handles(name)) return TutorialDemos.Run(host, name);
        // Opened on the intro (no scene named): the level demos play the first level.
        if (GameManager.instance is null && host.ActiveScene.Name == CampaignRoute.IntroScene && host.Scenes.Contains(DefaultLevel))
            host.LoadSceneNow(DefaultLevel);
        if (GameManager.instance is not { towerManager: { } towers } game)
            throw new InvalidOperationException($"demo '{name}' needs a level scene with towers (use --scene with a level name)");
        // The level sets itself up on its first frame (difficulty, generators, an empty cell registry).
        host.Step();
        var level = new DemoLevel(host, game, towers);
        switch (name)
        {
            case "undefended": Undefended(level); return null;
            case "wave": Wave(level); return null;
            case "variants": Variants(level); return null;
            case "build": return Build(level);
            case "panel": Panel(level); return null;
            case "boss": Boss(level); return null;
            case "reward": Reward(level); return null;
            case "pause": Pause(level); return null;
            case "victory": Victory(level); return null;
            case "settings": MenuDemos.Settings(level); return null;
            case "archive": MenuDemos.Archive(level); return null;
            case "console": MenuDemos.Console(level); return null;
            case "preview" or "tower-stats" or "wave-summary" or "trait-glyphs": return PlayerDemos.Run(level, name);
            default:
                if (PanelDemos.TryRun(level, name, out var pointer)) return pointer;
                throw new ArgumentException($"no demo named '{name}' (known: {string.Join(", ", Names.Keys)})");
        }
    }

    private static readonly string[] Guns = ["Gun Turret", "Piercer", "Boomerang Post", "Quantum Bouncer", "Rocket Battery"];

    private static void Undefended(DemoLevel level)
    {
        level.StartWave(2, speedUp: false);
        // Long enough for the first of them to have reached the base.
        level.Host.StepUntil(() => level.Game.health < level.Game.startHealth, 60 * 90);
    }

    private static void Wave(DemoLevel level)
    {
        // Close together near the entrance, so that several of them fire at the same enemies.
        level.Line(Guns, count: 10, upgrade: 1, stretch: 0.4f);
        level.StartWave(7, speedUp: true);
        level.StepUntilFiring(shots: 4);
    }

    private static void Variants(DemoLevel level)
    {
        // Close together near the entrance, so that every kind has the same enemies to work on.
        // The swarm's tower comes first, before the beams have burnt everything down.
        var built = level.Line(["Gun Turret", "Laser Emitter", VariantTowerCatalogue.NeonCutter, "Frost Coil", "Drone Hangar", "Pulse Lance",
            "Frost Coil", "Laser Emitter"], count: 8, upgrade: 2, stretch: 0.45f);
        var gun = built.Find(t => t.towerTemplate!.name == "Gun Turret");
        if (gun is not null) level.Mount(gun, "Microbot Hive");
        var cutter = built.Find(t => t.towerTemplate!.name == VariantTowerCatalogue.NeonCutter) as MultidirectionalTower;
        level.StartWave(7, speedUp: true);
        level.Host.StepUntil(() => level.Host.ActiveScene.FindFirst<Microbot>() is not null && (cutter is null || cutter.targetWidth > 0f)
            && level.EnemiesInRange(built) >= 2, 60 * 120);
    }

    private static Vector2 Build(DemoLevel level)
    {
        level.Line(Guns, count: 3, upgrade: 0);
        level.Towers.BuildTower(level.Towers.towers[0]);
        var cell = level.FreeCellsNearPath()[3];
        return level.Host.MainCamera!.WorldToScreenPoint(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f));
    }

    private static void Panel(DemoLevel level)
    {
        var built = level.Line(Guns, count: 8, upgrade: 1);
        level.StartWave(7, speedUp: false);
        level.StepUntilFiring(shots: 3);
        level.Select(built[2]);
    }

    private static void Boss(DemoLevel level)
    {
        level.Line(Guns, count: 8, upgrade: 2);
        level.StartWave(9, speedUp: false);
        level.Host.StepSeconds(6f);
        var generator = level.Game.waveGenerators[0];
        var boss = Array.Find(generator.specialWaves, s => s?.boss is not null)?.boss
            ?? throw new InvalidOperationException("this level has no boss");
        generator.SpawnEnemy(boss, generator.Transform.Position);
        // Into the slow motion, with the camera on its way to the boss.
        level.Host.StepSeconds(0.5f);
    }

    private static void Reward(DemoLevel level)
    {
        level.Line(Guns, count: 6, upgrade: 1);
        var modules = level.Towers.modulesOrder;
        level.Game.moduleSelectionPanel!.ShowPanel([.. modules.Take(Math.Min(6, modules.Count))]);
        level.Host.StepSeconds(0.6f);
    }

    private static void Pause(DemoLevel level)
    {
        level.Line(Guns, count: 8, upgrade: 1);
        level.StartWave(7, speedUp: false);
        level.StepUntilFiring(shots: 3);
        level.Game.PauseGame();
        level.Host.StepSeconds(0.5f);
    }

    private static void Victory(DemoLevel level)
    {
        level.Line(Guns, count: 8, upgrade: 2);
        level.StartWave(0, speedUp: true);
        level.Host.StepSeconds(8f);
        // Straight to the end of the level: every path has played its last wave.
        foreach (var g in level.Game.waveGenerators) g.hasEnded = true;
        level.Host.StepSeconds(0.6f);
    }
}
