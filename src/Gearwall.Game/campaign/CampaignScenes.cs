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
            if (name == CampaignRoute.IntroScene) host.Scenes.Register(name, IntroScene.Build);
            else if (name == TransitionManager.LevelSelectScene) host.Scenes.Register(name, scene => LevelSelectScene.Build(scene, campaign, content.Set.Archive));
            else if (name == CampaignRoute.EndScene) host.Scenes.Register(name, CampaignEndScene.Build);
            else Register(host, levels, content.Set.Level(name));
        }
        foreach (var level in content.Set.Levels)
        {
            if (!host.Scenes.Contains(level.Name)) Register(host, levels, level);
        }
    }

    private static void Register(GameHost host, LevelSceneBuilder levels, LevelDef level) =>
        host.Scenes.Register(level.Name, scene => levels.Build(scene, level));
}
