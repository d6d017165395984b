using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Scenes;

/// <summary>
/// The one place that knows every piece a level scene is made of. The window and the headless runner both build their
/// levels through here, so a level plays the same with or without a screen.
/// </summary>
public static class GameScenes
{
    /// <summary>The level builder with every installer the game has (towers, wave control, interface…).</summary>
    public static LevelSceneBuilder CreateLevelBuilder(GameContent content)
    {
        var builder = new LevelSceneBuilder(content);
        foreach (var install in Installers) builder.Installers.Add(install());
        return builder;
    }

    /// <summary>Installers in the order they run; each later subsystem adds itself here.</summary>
    private static readonly Func<ILevelInstaller>[] Installers =
    [
        () => new TowerInstaller(),
        () => new LevelUiInstaller(),
        () => new HintsInstaller(),
        () => new TutorialInstaller(),
        () => new PlayStatsInstaller(),
        () => new DevConsoleInstaller(),
        () => new MenusInstaller(),
    ];

    /// <summary>Registers every scene of the game on a host: the intro, the level selection and the levels, in campaign
    /// order.</summary>
    public static void RegisterAll(GameHost host, GameContent content) => CampaignScenes.RegisterAll(host, content, CreateLevelBuilder(content));
}
