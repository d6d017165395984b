using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Scenes;

/// <summary>Gives every level its statistics keeper.</summary>
public sealed class PlayStatsInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context)
    {
        // Before the interface is built from the theme.
        PlayerSettings.ApplyPalette(context.Host);
        context.AfterCreate(manager =>
        {
            var game = manager.GetComponent<GameManager>()!;
            game.playStats ??= manager.AddComponent<PlayStats>();
            WindowRecorder.For(context.Host)?.Begin(context.Host, game, context.Level);
        });
    }
}
