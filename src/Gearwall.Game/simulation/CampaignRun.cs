using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Simulation;

/// <summary>One level of a campaign run: how it ended and the stars it has after it.</summary>
public sealed record CampaignLevelResult(string Level, string Result, int Stars, int WavesCompleted);

/// <summary>What a campaign run played and the preferences it left.</summary>
public sealed record CampaignRunReport(IReadOnlyList<CampaignLevelResult> Levels, IReadOnlyList<KeyValuePair<string, int>> Preferences, int TotalStars);

/// <summary>
/// Plays the campaign with no window, in one host, the way a player goes through it: in the level selection the
/// first playable level not yet won, on the chosen difficulty; each level with a scripted player; after a victory
/// the end screen's next-level button, wherever it leads. Every step is a click on the screen's own widgets, so the
/// preferences change exactly as in the window. It stops at the first defeat, or when no level is left to play.
/// </summary>
public static class CampaignRun
{
    /// <summary>Frames a scene change may take before the run gives up on it.</summary>
    private const int ChangeFrames = 600;

    public static CampaignRunReport Run(GameHost host, GameContent content, int difficulty, string bot)
    {
        var campaign = content.Set.Campaign;
        var results = new List<CampaignLevelResult>();
        host.LoadSceneNow(TransitionManager.LevelSelectScene);
        while (true)
        {
            var current = host.ActiveScene;
            var scene = current.Name;
            if (scene == TransitionManager.LevelSelectScene)
            {
                EnterScene(host);
                var next = NextToPlay(host);
                if (next is null) break;
                Click(host, next.button!.SceneObject);
                Click(host, next.levelButtons[difficulty - 1].SceneObject);
                AwaitChange(host, current);
                continue;
            }
            if (!content.Set.HasLevel(scene)) break;
            var report = LevelRun.Play(host, new LevelRunOptions { Level = scene, Difficulty = difficulty, Bot = bot, Seed = host.Options.Seed }, content);
            int stars = host.Platform.Prefs.GetInt(scene, PreferenceKeys.DefaultStars);
            if (report.Result != "victory")
            {
                results.Add(new CampaignLevelResult(scene, report.Result, stars, report.WavesCompleted));
                break;
            }
            var game = GameManager.instance!;
            // The level is won on the frame after its last wave closes: stars, then the end screen.
            if (!host.StepUntil(() => game.endScreen?.nextLevelButton is { ActiveInHierarchy: true }, ChangeFrames))
                throw new InvalidOperationException($"'{scene}' was won but its end screen never offered the next level");
            stars = host.Platform.Prefs.GetInt(scene, PreferenceKeys.DefaultStars);
            results.Add(new CampaignLevelResult(scene, report.Result, stars, report.WavesCompleted));
            EnterScene(host);
            Click(host, game.endScreen!.nextLevelButton!);
            AwaitChange(host, current);
        }
        return new CampaignRunReport(results, host.Platform.Prefs.Snapshot(), TotalStars(host, campaign));
    }

    /// <summary>The total the level selection shows: every act level's stars and the tutorial's.</summary>
    public static int TotalStars(GameHost host, CampaignDef campaign)
    {
        var prefs = host.Platform.Prefs;
        int total = prefs.GetInt(campaign.Tutorial, PreferenceKeys.DefaultStars);
        foreach (var act in campaign.Acts)
            foreach (var level in act.Levels) total += prefs.GetInt(level, PreferenceKeys.DefaultStars);
        return total;
    }

    /// <summary>The selection's first level that can be played and has not been won, the tutorial first.</summary>
    private static LevelSelectButton? NextToPlay(GameHost host)
    {
        var buttons = new List<LevelSelectButton>();
        host.ActiveScene.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (b.button is { Interactable: true } && host.Platform.Prefs.GetInt(b.Level, PreferenceKeys.DefaultStars) == 0) return b;
        }
        return null;
    }

    private static void EnterScene(GameHost host)
    {
        // The scene's first frame runs its set-up, the transition controller's entering among it.
        host.Step();
        if (!host.StepUntil(() => TransitionManager.instance is { isChangingScene: false }, ChangeFrames))
            throw new InvalidOperationException($"scene '{host.ActiveScene.Name}' never finished opening");
    }

    private static void AwaitChange(GameHost host, Scene from)
    {
        if (!host.StepUntil(() => host.ActiveScene != from, ChangeFrames))
            throw new InvalidOperationException($"scene '{from.Name}' was never left");
    }

    /// <summary>Clicks a widget where it is on screen, showing its page of the selection first.</summary>
    private static void Click(GameHost host, SceneObject widget)
    {
        var pager = host.ActiveScene.FindFirst<LevelSelectPager>();
        if (pager is not null)
        {
            pager.ShowPageOf(widget);
            host.StepUntil(() => pager.Settled, 300);
        }
        var rect = widget.GetComponent<RectTransform>()!;
        host.InputDriver.Click(rect.ScreenRect.Center);
        host.Step(2);
    }
}
