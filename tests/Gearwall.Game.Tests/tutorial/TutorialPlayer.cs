/*
 * Starts a seeded host in the tutorial scene and hands it to a TutorialBot. The difficulty is
 * stored and the scenes are registered before loading, and the bot is created only once the scene
 * has been entered.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

/// <summary>The shipped tutorial on easy, entered, with the scripted newcomer at its controls.</summary>
internal sealed class TutorialPlayer : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by later players.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    public TutorialPlayer()
    {
        Host = new GameHost(new GameHostOptions { Seed = 1 });
        Host.Platform.Prefs.SetInt(PreferenceKeys.Difficulty, 1);
        GameScenes.RegisterAll(Host, Content.Value);
        Host.LoadSceneNow(Content.Value.Set.Campaign.Tutorial);
        Host.StepUntilEntered();
        Bot = new TutorialBot(Host);
    }

    public GameHost Host { get; }
    public TutorialBot Bot { get; }

    public void Dispose() => Host.Dispose();
}
