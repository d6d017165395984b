using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Simulation;

namespace Gearwall.Desktop.Scenes;

/// <summary>Moments of the tutorial, reached by its scripted newcomer doing what each popup asks: the first step with
/// its marked cell, and the eighth with a reward module waiting to be mounted.</summary>
internal static class TutorialDemos
{
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["tutorial-build"] = "the tutorial's first step: its popup and the marked cell for the first tower",
        ["tutorial-mount"] = "the tutorial's eighth step: a reward module in the inventory, to be mounted",
    };

    /// <summary>Index of the step each demo stops at.</summary>
    private static readonly Dictionary<string, int> Steps = new(StringComparer.Ordinal) { ["tutorial-build"] = 0, ["tutorial-mount"] = 7 };

    /// <summary>Calls of the player before the demo gives up on reaching its step.</summary>
    private const int MaxActs = 20_000;

    public static bool Handles(string name) => Names.ContainsKey(name);

    /// <summary>The tutorial's scene.</summary>
    public const string Scene = "act0_tutorial";

    public static Vector2? Run(GameHost host, string name)
    {
        if (host.ActiveScene.Name != Scene) host.LoadSceneNow(Scene);
        host.Step();
        var bot = new TutorialBot(host);
        int step = Steps[name];
        for (int i = 0; i < MaxActs && bot.Tutorial._commandIndex < step && !bot.Over; i++) bot.Act();
        if (bot.Tutorial._commandIndex != step)
            throw new InvalidOperationException($"demo '{name}': the tutorial never reached step {step} (it stands at {bot.Tutorial._commandIndex})");
        // The popup shows its text half a second into the step.
        host.StepSeconds(0.7f);
        return null;
    }
}
