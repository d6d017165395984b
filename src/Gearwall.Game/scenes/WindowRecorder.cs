using System.Runtime.CompilerServices;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Scenes;

/// <summary>
/// Records the levels played in a window (--record FILE): every level started gets a command log, and the last level's
/// commands are written as a replay when the window closes or another level starts. Kept per host.
/// </summary>
public sealed class WindowRecorder
{
    private static readonly ConditionalWeakTable<GameHost, WindowRecorder> ByHost = new();

    private readonly string _path;
    private GameManager? _game;
    private CommandLog? _log;
    private LevelDef? _level;
    private int _seed;

    private WindowRecorder(string path) => _path = path;

    public static WindowRecorder Start(GameHost host, string path, int seed)
    {
        var recorder = new WindowRecorder(Path.GetFullPath(path)) { _seed = seed };
        ByHost.AddOrUpdate(host, recorder);
        return recorder;
    }

    public static WindowRecorder? For(GameHost host) => ByHost.TryGetValue(host, out var r) ? r : null;

    /// <summary>A level has been built: its commands are noted from now on.</summary>
    public void Begin(GameHost host, GameManager game, LevelDef level)
    {
        Finish(host);
        _game = game;
        _level = level;
        _log = game.commandLog = new CommandLog(host, game.SceneObject);
    }

    public void NoteFrame(float seconds) => _log?.NoteFrameTime(seconds);

    /// <summary>Writes the current level's replay; a failure is logged, never thrown at the player.</summary>
    public void Finish(GameHost host)
    {
        if (_log is null || _level is null) return;
        var replay = new ReplayFile
        {
            Level = _level.Name,
            Difficulty = _game?.difficulty ?? PreferenceKeys.DefaultDifficulty,
            Seed = _seed,
            Bot = "none",
            FrameTimes = _log.FrameTimes,
            Frames = (int)Math.Max(1, _log.Frame),
            Content = ReplayFile.ContentFingerprint(_level.Name),
            Commands = _log.Commands,
        };
        try
        {
            replay.Save(_path);
            host.Log.Info($"recorded {_log.Commands.Count} commands of {_level.Name} to {_path}");
        }
        catch (ReplayException e)
        {
            host.Log.Error(e.Message);
        }
        _log = null;
        _level = null;
    }
}
