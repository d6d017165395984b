using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Desktop.Scenes;

/// <summary>Scripted moments of the campaign's screens: the intro, a level selection with some progress and a level
/// to resume, and the end screen after a victory and after a defeat. They write progress and saves, so the program
/// runs them on a data folder of their own unless it is given one.</summary>
internal static class CampaignDemos
{
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["intro"] = "the title over the marching field",
        ["level-select"] = "the level selection with some progress, one level's difficulty panel open with its resume button",
        ["end-victory"] = "the end screen after a won level, with the way on to the next level",
        ["end-defeat"] = "the end screen after a lost level",
    };

    /// <summary>The level the end screens are shown on.</summary>
    public const string EndLevel = "act1_level1";
    /// <summary>The level the selection offers to resume.</summary>
    public const string SavedLevel = "act1_level2";

    public static bool Handles(string name) => Names.ContainsKey(name);

    public static Vector2? Run(GameHost host, string name)
    {
        switch (name)
        {
            case "intro":
                Load(host, CampaignRoute.IntroScene);
                // The wall has parted and the march is on; the intro moves on by itself only at two seconds.
                host.StepSeconds(0.8f);
                return null;
            case "level-select": return LevelSelect(host);
            case "end-victory": EndScreen(host, victory: true); return null;
            case "end-defeat": EndScreen(host, victory: false); return null;
            default: throw new ArgumentException($"no campaign demo named '{name}'");
        }
    }

    private static void Load(GameHost host, string scene)
    {
        if (host.ActiveScene.Name != scene) host.LoadSceneNow(scene);
        host.Step();
    }

    private static Vector2? LevelSelect(GameHost host)
    {
        var prefs = host.Platform.Prefs;
        // The tutorial won on medium and the first level on hard: act 1 is open up to its second level, and act 2's first.
        prefs.SetInt("act0_tutorial", 2);
        prefs.SetInt(EndLevel, 3);
        prefs.SetInt(PreferenceKeys.ActKey(1), 1);
        SaveMidLevel(host, SavedLevel);

        Load(host, TransitionManager.LevelSelectScene);
        host.StepUntil(() => TransitionManager.instance is { isChangingScene: false }, 600);
        var selector = host.ActiveScene.FindFirst<LevelSelector>()!;
        var saved = FindButton(host, SavedLevel);
        // Winning a level of act 1 opens act 2, and the list opens on the newest act: page back to the saved level's
        // act before clicking it, or its panel opens out of sight.
        var pager = host.ActiveScene.FindFirst<LevelSelectPager>()!;
        pager.ShowPageOf(saved.SceneObject);
        host.StepUntil(() => pager.Settled, 600);
        host.InputDriver.Click(Centre(saved.button!.SceneObject));
        host.Step(3);
        if (selector.selectedLevel is null) throw new InvalidOperationException($"the difficulty panel of {SavedLevel} did not open");
        return Centre(saved.button.SceneObject);
    }

    /// <summary>Plays into a level far enough for it to have a save with towers in it.</summary>
    private static void SaveMidLevel(GameHost host, string levelName)
    {
        host.Platform.Prefs.SetInt(PreferenceKeys.LoadData, 0);
        Load(host, levelName);
        var game = GameManager.instance!;
        var level = new DemoLevel(host, game, game.towerManager!);
        level.Line(["Gun Turret", "Piercer", "Rocket Battery"], count: 6, upgrade: 1);
        game.SetWave(4);
        game.SaveData();
    }

    private static void EndScreen(GameHost host, bool victory)
    {
        var prefs = host.Platform.Prefs;
        prefs.SetInt(PreferenceKeys.Difficulty, 2);
        prefs.SetInt(PreferenceKeys.LoadData, 0);
        Load(host, EndLevel);
        var game = GameManager.instance!;
        var level = new DemoLevel(host, game, game.towerManager!);
        level.Line(["Gun Turret", "Piercer", "Boomerang Post"], count: 8, upgrade: 1);
        level.StartWave(0, speedUp: true);
        if (victory)
        {
            host.StepUntil(() => game.GeneratorsCanStart(), 60 * 120);
            // Straight to the end of the level: every path has played its last wave.
            foreach (var g in game.waveGenerators) g.hasEnded = true;
        }
        else
        {
            host.StepSeconds(4f);
            game.TakeDamage(game.health);
        }
        host.StepSeconds(0.6f);
    }

    public static LevelSelectButton FindButton(GameHost host, string level)
    {
        var buttons = new List<LevelSelectButton>();
        host.ActiveScene.FindAll(buttons);
        return buttons.Find(b => b.Level == level) ?? throw new InvalidOperationException($"the level selection has no button for {level}");
    }

    private static Vector2 Centre(SceneObject widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;
}
