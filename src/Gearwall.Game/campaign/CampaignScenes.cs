using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>Registers the campaign's scenes in build order: the intro (0), the level selection (1), the tutorial,
/// every act's levels, the closing scene; then any level the campaign does not list, so it can still be opened by
/// name.</summary>
public static class CampaignScenes
{
    public static void RegisterAll(GameHost host, GameContent content, LevelSceneBuilder levels)
    {
        content.RegisterWith(host);
        var campaign = content.Set.Campaign;
        foreach (var name in CampaignRoute.SceneOrder(campaign))
        {
            if (name == CampaignRoute.IntroScene) host.Scenes.Register(name, Screen(content, IntroScene.Build));
            else if (name == TransitionManager.LevelSelectScene) host.Scenes.Register(name, Screen(content, scene => LevelSelectScene.Build(scene, campaign, content.Set.Archive)));
            else if (name == CampaignRoute.EndScene) host.Scenes.Register(name, Screen(content, CampaignEndScene.Build));
            else Register(host, levels, content.Set.Level(name));
        }
        foreach (var level in content.Set.Levels)
        {
            if (!host.Scenes.Contains(level.Name)) Register(host, levels, level);
        }
    }

    /// <summary>A screen's scene gets the theme first: its panels take their colours from it.</summary>
    private static SceneBuilder Screen(GameContent content, SceneBuilder build) => scene =>
    {
        content.ProvideTheme(scene.Host);
        build(scene);
    };

    private static void Register(GameHost host, LevelSceneBuilder levels, LevelDef level) =>
        host.Scenes.Register(level.Name, scene => levels.Build(scene, level));
}
