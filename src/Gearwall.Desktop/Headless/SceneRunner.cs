using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;

namespace Gearwall.Desktop.Headless;

/// <summary>Runs the chosen scene for the asked number of frames and reports where the clock got to.</summary>
public sealed class SceneRunner : IHeadlessRunner
{
    public string Name => "scene";

    public IReadOnlyList<OptionSpec> Options => Array.Empty<OptionSpec>();

    public bool Accepts(LaunchOptions launch) => true;

    public void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report)
    {
        host.Step(launch.Frames ?? LaunchOptions.DefaultHeadlessFrames);
        report["scene"] = host.ActiveScene.Name;
        report["seed"] = launch.Seed;
        report["frames"] = host.Time.FrameCount;
        report["gameSeconds"] = Math.Round(host.Time.GameTime, 6);
    }
}
