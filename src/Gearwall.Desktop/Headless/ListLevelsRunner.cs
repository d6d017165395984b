/*
 * Copies the loaded campaign into the report as a tutorial entry and an array of acts, keeping the
 * order of the content's own lists. It reads only the content, so no frame is stepped and no scene
 * is consulted.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;

namespace Gearwall.Desktop.Headless;

/// <summary>Prints the campaign in play order, the tutorial first and then each act with its title and levels: picked by
/// --list-levels.</summary>
public sealed class ListLevelsRunner : IHeadlessRunner
{
    public string Name => "list-levels";

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--list-levels", OptionKind.Flag, "headless: print the campaign in play order (the tutorial, then every act's title and levels) and exit"),
    ];

    public bool Accepts(LaunchOptions launch) => launch.Args.Has("--list-levels");

    public void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report) => Fill(content.Set.Campaign, report);

    internal static void Fill(CampaignDef campaign, JsonObject report)
    {
        report["tutorial"] = campaign.Tutorial;
        var acts = new JsonArray();
        // The cast turns each level into a JSON node, since the array is built from nodes; an act
        // without levels gives an empty array.
        foreach (var act in campaign.Acts)
            acts.Add(new JsonObject { ["title"] = act.Title, ["levels"] = new JsonArray(act.Levels.Select(l => (JsonNode)l).ToArray()) });
        report["acts"] = acts;
    }
}
