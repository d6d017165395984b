using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>One player command and the level frame it happened in (frames counted from the level's first).</summary>
public sealed record PlayerCommand(long Frame, string Name, string[] Args)
{
    public override string ToString() => $"{Frame}: {Name} {string.Join(' ', Args)}";
}

/// <summary>
/// The commands a player gave in one level, as they happened: build, upgrade, sell, targeting, mount, reward choice
/// and reroll, Play, speed and pause. The window's interface, the scripted players and the headless driver all note
/// their commands here, and <see cref="PlayerCommands"/> plays them back.
/// </summary>
public sealed class CommandLog
{
    public const string Build = "build", Upgrade = "upgrade", Sell = "sell", Target = "target", Mount = "mount",
        Reward = "reward", Reroll = "reroll", Play = "play", Speed = "speed", Pause = "pause", Resume = "resume";

    private readonly Clock _clock;
    private readonly long _startFrame;
    private readonly List<PlayerCommand> _commands = [];
    private readonly List<float> _frameTimes = [];

    public CommandLog(Clock clock)
    {
        _clock = clock;
        _startFrame = clock.FrameCount;
    }

    public IReadOnlyList<PlayerCommand> Commands => _commands;

    /// <summary>The level frame now: 0 until the level's first frame has run.</summary>
    public long Frame => _clock.FrameCount - _startFrame;

    /// <summary>Real frame lengths, for a window where they vary; empty when the frame time is fixed.</summary>
    public IReadOnlyList<float> FrameTimes => _frameTimes;

    public void NoteFrameTime(float seconds) => _frameTimes.Add(seconds);

    public void Note(string name, params string[] args) => _commands.Add(new PlayerCommand(Frame, name, args));

    public void NoteAt(string name, Tower tower, params string[] more)
    {
        var cell = CellOf(tower);
        if (cell is null) return;
        var args = new string[2 + more.Length];
        args[0] = Text(cell.Value.X);
        args[1] = Text(cell.Value.Y);
        more.CopyTo(args, 2);
        Note(name, args);
    }

    private static Vector2? CellOf(Tower tower)
    {
        var game = GameManager.instance;
        if (game is null) return null;
        foreach (var c in game.towerCells) if (c.tower == tower) return c.cellPos;
        return null;
    }

    internal static string Text(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    internal static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Carries out player commands: what the scripted players call to act, and what a replay calls at each recorded frame.
/// A command that no longer makes sense (no tower on the cell, a module not owned) is an error naming the command.
/// </summary>
public static class PlayerCommands
{
    /// <summary>Builds a tower of the shop's kind <paramref name="kindIndex"/> on cell (x, y) and pays for it; it aims
    /// the kind's default way unless <paramref name="targeting"/> says otherwise.</summary>
    public static Tower Build(GameManager game, TowerManager towers, int kindIndex, int x, int y, TargetSelectionOption? targeting = null)
    {
        var kind = towers.towers[kindIndex];
        float size = towers.nodesTilemap.CellSize;
        var tower = towers.BuildTowerByState(kindIndex, new Vector3((x + 0.5f) * size, (y + 0.5f) * size, 0f), 0);
        game.AddMoney(-kind.levels[0].cost);
        tower.howToSelectTarget = targeting ?? kind.defaultTargetingOption;
        if (targeting is { } aim) game.commandLog?.Note(CommandLog.Build, CommandLog.Text(kindIndex), CommandLog.Text(x), CommandLog.Text(y), aim.ToString());
        else game.commandLog?.Note(CommandLog.Build, CommandLog.Text(kindIndex), CommandLog.Text(x), CommandLog.Text(y));
        return tower;
    }

    public static bool Upgrade(GameManager game, Tower tower)
    {
        game.commandLog?.NoteAt(CommandLog.Upgrade, tower);
        return tower.UpgradeTower();
    }

    /// <summary>Takes the owned module at <paramref name="inventoryIndex"/> out of the inventory and mounts it.</summary>
    public static void Mount(GameManager game, TowerManager towers, Tower tower, int inventoryIndex)
    {
        var module = towers.availableModules[inventoryIndex];
        game.commandLog?.NoteAt(CommandLog.Mount, tower, module.name, CommandLog.Text(inventoryIndex));
        towers.availableModules.RemoveAt(inventoryIndex);
        tower.MountUpgrade(module);
    }

    public static void Apply(GameManager game, PlayerCommand command)
    {
        var towers = game.towerManager;
        var panel = game.moduleSelectionPanel;
        switch (command.Name)
        {
            case CommandLog.Build:
                Need(command, 3);
                TargetSelectionOption? aim = null;
                if (command.Args.Length > 3)
                    aim = Enum.TryParse<TargetSelectionOption>(command.Args[3], out var parsed) && Enum.IsDefined(parsed)
                        ? parsed
                        : throw Bad(command, $"no targeting option '{command.Args[3]}'");
                int kindIndex = Int(command, 0);
                if (towers is null || kindIndex < 0 || kindIndex >= towers.towers.Length) throw Bad(command, $"no tower kind number {kindIndex} in the shop");
                Build(game, towers, kindIndex, Int(command, 1), Int(command, 2), aim);
                break;
            case CommandLog.Upgrade:
                Upgrade(game, TowerAt(game, command));
                break;
            case CommandLog.Sell:
                var sold = TowerAt(game, command);
                game.commandLog?.NoteAt(CommandLog.Sell, sold);
                sold.SellTower();
                break;
            case CommandLog.Target:
                Need(command, 3);
                var aimed = TowerAt(game, command);
                game.commandLog?.NoteAt(CommandLog.Target, aimed, command.Args[2]);
                aimed.ChangeEnemyTargeting(command.Args[2] != "previous");
                break;
            case CommandLog.Mount:
                Need(command, 4);
                var carrier = TowerAt(game, command);
                int slot = Int(command, 3);
                if (towers is null || slot < 0 || slot >= towers.availableModules.Count || towers.availableModules[slot].name != command.Args[2])
                    throw Bad(command, $"no module '{command.Args[2]}' at place {slot} of the inventory");
                Mount(game, towers, carrier, slot);
                break;
            case CommandLog.Reward:
                Need(command, 1);
                if (panel is null) throw Bad(command, "the level has no reward panel");
                var offered = Array.Find(panel.availableModules, m => m.name == command.Args[0])
                    ?? throw Bad(command, $"module '{command.Args[0]}' is not among the rewards");
                panel.SelectModule(offered);
                break;
            case CommandLog.Reroll:
                panel?.RerollModules();
                break;
            case CommandLog.Play: game.PlayButton(); break;
            case CommandLog.Speed: game.SpeedButton(); break;
            case CommandLog.Pause: game.PauseGame(); break;
            case CommandLog.Resume: game.ResumeGame(); break;
            default: throw Bad(command, "unknown command");
        }
    }

    private static Tower TowerAt(GameManager game, PlayerCommand command)
    {
        Need(command, 2);
        return game.CheckCellState(new Vector2(Int(command, 0), Int(command, 1))) is { } t && t.Exists()
            ? t
            : throw Bad(command, $"no tower on cell ({command.Args[0]}, {command.Args[1]})");
    }

    private static void Need(PlayerCommand command, int count)
    {
        if (command.Args.Length < count) throw Bad(command, $"needs {count} arguments");
    }

    private static int Int(PlayerCommand command, int i) =>
        int.TryParse(command.Args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw Bad(command, $"argument {i + 1} '{command.Args[i]}' is not a whole number");

    private static ReplayException Bad(PlayerCommand command, string why) => new($"replay command at frame {command.Frame} ({command.Name}): {why}");
}

/// <summary>A replay that cannot be read or played: the message says which file and why.</summary>
public sealed class ReplayException(string message) : Exception(message);
