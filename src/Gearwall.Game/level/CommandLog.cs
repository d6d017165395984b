using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>Where in the frame loop a command was given, in the order these come round.</summary>
public enum CommandPoint
{
    /// <summary>While the frame's components tick: a key, or a click on the field.</summary>
    Tick,
    /// <summary>After the frame's ticks and timed routines: a click on a widget of the interface.</summary>
    Late,
    /// <summary>After the frame, before the next: a scripted player's hands, or a replay of them.</summary>
    Between,
}

/// <summary>
/// One player command and where it happened: <see cref="Frame"/> is the number of level frames begun by then
/// (counted from the level's first as 1), and <see cref="At"/> says where in or after that frame. A replay carries it
/// out at the same point.
/// </summary>
public sealed record PlayerCommand(long Frame, string Name, string[] Args, CommandPoint At = CommandPoint.Between)
{
    /// <summary>Given while its frame ran, not between two frames.</summary>
    public bool InFrame => At != CommandPoint.Between;

    public override string ToString() => $"{Frame}{(InFrame ? " " + At.ToString().ToLowerInvariant() : "")}: {Name} {string.Join(' ', Args)}";
}

/// <summary>
/// The commands a player gave in one level, as they happened: picking a kind in the shop and putting it down (or
/// giving it up), upgrade, sell, targeting, mount, swap and demount, a module bought in the module shop, reward choice
/// and reroll, Play, speed and pause. The interface notes them where it carries them out, whoever clicked (a person in
/// the window, a scripted player's hands, a replay), so one log serves every kind of player.
/// </summary>
public sealed class CommandLog
{
    public const string Carry = "carry", Cancel = "cancel", Build = "build", Upgrade = "upgrade", Sell = "sell",
        Target = "target", Mount = "mount", Swap = "swap", Demount = "demount", Buy = "buy", Reward = "reward",
        Reroll = "reroll", Play = "play", Speed = "speed", Pause = "pause", Resume = "resume";

    private readonly GameHost _host;
    private readonly long _startFrame;
    private readonly List<PlayerCommand> _commands = [];
    private readonly List<float> _frameTimes = [];
    /// <summary>The last frame whose ticks are over (its timed routines have run).</summary>
    private long _ticksOver = -1;

    /// <param name="host">The host playing the level.</param>
    /// <param name="levelController">The level controller's object, on which the log watches each frame's ticks end so
    /// it can tell a key or field click from a widget click; none counts every command given in a frame as a tick's.</param>
    /// <param name="firstFrameRun">The level's first frame has already run (a headless run starts its log after it).</param>
    public CommandLog(GameHost host, SceneObject? levelController = null, bool firstFrameRun = false)
    {
        _host = host;
        _startFrame = host.Time.FrameCount - (firstFrameRun ? 1 : 0);
        levelController?.AddComponent<TickWatch>().log = this;
    }

    public IReadOnlyList<PlayerCommand> Commands => _commands;

    /// <summary>The level frames begun so far: 0 before the level's first.</summary>
    public long Frame => _host.Time.FrameCount - _startFrame;

    /// <summary>Where in the frame loop the host is now.</summary>
    public CommandPoint Point =>
        !_host.InFrame ? CommandPoint.Between : _ticksOver == _host.Time.FrameCount ? CommandPoint.Late : CommandPoint.Tick;

    /// <summary>Real frame lengths, for a window where they vary; empty when the frame time is fixed.</summary>
    public IReadOnlyList<float> FrameTimes => _frameTimes;

    public void NoteFrameTime(float seconds) => _frameTimes.Add(seconds);

    public void Note(string name, params string[] args) => _commands.Add(new PlayerCommand(Frame, name, args, Point));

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

    /// <summary>Notes the end of each frame's ticks: timed routines run right after them, and before the interface.</summary>
    private sealed class TickWatch : Component
    {
        public CommandLog? log;

        public override void OnBegin() => StartRoutine(Watch());

        private System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                // Resumed in each later frame's routine step.
                yield return null;
                if (log is not null) log._ticksOver = Host.Time.FrameCount;
            }
        }
    }

    internal static string Text(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    internal static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A replay that cannot be read or played: the message says which file and why.</summary>
public sealed class ReplayException(string message) : Exception(message);
