using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Demos of the player-comfort pieces: the next-wave preview, a tower's record in its panel, a wave's summary,
/// the enemies' trait glyphs.</summary>
internal static class PlayerDemos
{
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["preview"] = "the next-wave preview before Play, with the hover card of the coming kinds",
        ["tower-stats"] = "a tower panel with the damage and kills the tower has made",
        ["wave-summary"] = "the summary after a closed wave: leaks, the best tower kinds, money earned",
        ["trait-glyphs"] = "a wave of shielded, resistant, weak and splitting kinds, each with its trait glyphs",
    };

    private static readonly string[] Guns = ["Gun Turret", "Piercer", "Boomerang Post", "Quantum Bouncer", "Rocket Battery"];

    /// <summary>Runs one; the result is where the window should put the pointer.</summary>
    public static System.Numerics.Vector2? Run(DemoLevel level, string name)
    {
        switch (name)
        {
            case "preview":
                level.Line(Guns, count: 4, upgrade: 0);
                // A boss wave next, so the preview shows one.
                level.Game.SetWave(9);
                level.Host.StepSeconds(0.5f);
                var info = level.Host.ActiveScene.FindFirst<Game.Ui.WaveInfoPanel>(includeInactive: true);
                return info?.box?.GetComponent<RectTransform>()?.ScreenRect.Center;
            case "tower-stats":
                var built = level.Line(Guns, count: 6, upgrade: 1);
                level.StartWave(5, speedUp: true);
                level.Host.StepSeconds(25f);
                level.Select(built[0]);
                level.Host.StepSeconds(0.5f);
                return null;
            case "wave-summary":
                level.Line(Guns, count: 4, upgrade: 0);
                level.StartWave(2, speedUp: true);
                var game = level.Game;
                int closed = game.playStats?.ClosedWaves.Count ?? 0;
                level.Host.StepUntil(() => (game.playStats?.ClosedWaves.Count ?? 0) > closed, 60 * 180);
                level.Host.StepSeconds(0.3f);
                return null;
            case "trait-glyphs":
                level.Line(Guns, count: 2, upgrade: 0);
                // The ninth wave brings a weak kind, a splitter and a shielded kind that resists.
                level.StartWave(8, speedUp: false);
                level.Host.StepSeconds(24f);
                return null;
            default:
                throw new ArgumentException($"no player demo named '{name}'");
        }
    }
}
