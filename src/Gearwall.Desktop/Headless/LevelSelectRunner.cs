/*
 * Builds a JSON report by stepping the host one frame, finding the selector in the active scene
 * and walking its acts and their level buttons. Most values come from the live scene objects, but
 * each star count is read from the stored preferences by the button's level.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Desktop.Headless;

/// <summary>Reports the level selection as it is built from the data folder's preferences and saves: picked by
/// --scene level_select.</summary>
public sealed class LevelSelectRunner : IHeadlessRunner
{
    public string Name => "level-select";

    public IReadOnlyList<OptionSpec> Options => [];

    public bool Accepts(LaunchOptions launch) => launch.Scene == TransitionManager.LevelSelectScene;

    public void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report)
    {
        // The first frame runs the selection's set-up.
        host.Step();
        // The search needs the frame stepped above; a scene without a selector stops the run here.
        var selector = host.ActiveScene.FindFirst<LevelSelector>() ?? throw new InvalidOperationException("the level selection has no selector");
        var acts = new JsonArray();
        var buttons = new List<LevelSelectButton>();
        foreach (var act in selector.acts)
        {
            var levels = new JsonArray();
            // One list serves each act in turn. An act without a levels parent skips the search
            // below, so without this clear it would report the previous act's buttons.
            buttons.Clear();
            act.levelsParent?.SceneObject.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                levels.Add(new JsonObject
                {
                    ["level"] = b.Level,
                    ["interactable"] = b.button?.Interactable ?? false,
                    ["stars"] = host.Platform.Prefs.GetInt(b.Level, PreferenceKeys.DefaultStars),
                    ["resume"] = b.levelButtons.Length > LevelSelectButton.ResumeEntry && b.levelButtons[LevelSelectButton.ResumeEntry].SceneObject.ActiveSelf,
                });
            }
            acts.Add(new JsonObject { ["title"] = act.actTitle?.Text, ["locked"] = act.lockedPanel?.ActiveSelf ?? false, ["levels"] = levels });
        }
        report["acts"] = acts;
        report["totalStars"] = selector.totalStars;
    }
}
