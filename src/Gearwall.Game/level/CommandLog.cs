using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// One player command and where it happened: <see cref="Frame"/> is the number of level frames run by then (counted
/// from the level's first); <see cref="InFrame"/> says it happened while that frame ran (a click in the window), not
/// after it, between two frames (a scripted player or a replay). A replay carries it out at the same point.
/// </summary>
public sealed record PlayerCommand(long Frame, string Name, string[] Args, bool InFrame = false)
{
    public override string ToString() => $"{Frame}{(InFrame ? " (in frame)" : "")}: {Name} {string.Join(' ', Args)}";
}

/// <summary>
/// The commands a player gave in one level, as they happened: build, upgrade, sell, targeting, mount, swap and demount,
/// a module bought in the module shop, reward choice and reroll, Play, speed and pause. The interface notes them where it carries them out, whoever
/// clicked (a person in the window, a scripted player's hands, a replay), so one log serves every kind of player.
/// </summary>
public sealed class CommandLog
{
    public const string Build = "build", Upgrade = "upgrade", Sell = "sell", Target = "target", Mount = "mount",
        Swap = "swap", Demount = "demount", Buy = "buy", Reward = "reward", Reroll = "reroll", Play = "play", Speed = "speed",
        Pause = "pause", Resume = "resume";

    private readonly GameHost _host;
    private readonly long _startFrame;
    private readonly List<PlayerCommand> _commands = [];
    private readonly List<float> _frameTimes = [];

    public CommandLog(GameHost host)
    {
        _host = host;
        _startFrame = host.Time.FrameCount;
    }

    public IReadOnlyList<PlayerCommand> Commands => _commands;

    /// <summary>The level frame now: 0 until the level's first frame has run.</summary>
    public long Frame => _host.Time.FrameCount - _startFrame;

    /// <summary>Real frame lengths, for a window where they vary; empty when the frame time is fixed.</summary>
    public IReadOnlyList<float> FrameTimes => _frameTimes;

    public void NoteFrameTime(float seconds) => _frameTimes.Add(seconds);

    public void Note(string name, params string[] args) => _commands.Add(new PlayerCommand(Frame, name, args, _host.InFrame));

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

/// <summary>A replay that cannot be read or played: the message says which file and why.</summary>
public sealed class ReplayException(string message) : Exception(message);
