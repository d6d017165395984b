using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// Plays a recorded level back in a headless run: each command at the point it was given (between two frames, or
/// inside a frame for a click in the window) and through the same shop, panel and inventory clicks
/// (<see cref="PlayerHands"/>), with frames of the recorded length, so the run and its report come out as they did.
/// A command that no longer makes sense (no tower on the cell, a module not owned) stops the replay with an error
/// naming it, rather than playing on into another game.
/// </summary>
public sealed class ReplayRun
{
    private readonly ReplayFile _replay;
    private readonly GameHost _host;
    private readonly GameManager _game;
    private readonly PlayerHands? _hands;
    private readonly long _start;
    private readonly List<string> _chosen = [];
    private int _next;
    /// <summary>Frames run, the level's first among them (run before the replay took over).</summary>
    private int _frame = 1;

    public ReplayRun(ReplayFile replay, GameHost host, GameManager game)
    {
        _replay = replay;
        _host = host;
        _game = game;
        // Made after the level's first frame, like the run's command log.
        _start = host.Time.FrameCount - 1;
        if ((game.towerManager ?? game.GetComponent<TowerManager>()) is { } towers) _hands = new PlayerHands(game, towers);
        foreach (var c in replay.Commands)
        {
            if (!c.InFrame) continue;
            // Clicks given inside a frame are carried out inside it, by a hand that runs after the interface's own.
            host.CreateObject("ReplayHand").AddComponent<InFrameHand>().run = this;
            break;
        }
    }

    /// <summary>Build commands carried out so far.</summary>
    public int TowersPlaced { get; private set; }

    /// <summary>Mount commands (into empty slots) carried out so far.</summary>
    public int ModulesMounted { get; private set; }

    /// <summary>Reward modules taken so far, in order.</summary>
    public IReadOnlyList<string> ModulesChosen => _chosen;

    /// <summary>Carries out, in their order, the commands given up to now between frames, and any given inside a frame
    /// that has passed.</summary>
    public void ApplyDue() => Apply(CommandPoint.Between);

    /// <summary>Carries out the commands due at this point of the frame loop: all of earlier frames, and those of this
    /// frame given up to this point.</summary>
    private void Apply(CommandPoint point)
    {
        long now = _host.Time.FrameCount - _start;
        var commands = _replay.Commands;
        while (_next < commands.Count && commands[_next] is var c && (c.Frame < now || (c.Frame == now && c.At <= point)))
        {
            _next++;
            CarryOut(c);
        }
    }

    public void Step()
    {
        var times = _replay.FrameTimes;
        if (times.Count == 0) _host.Step();
        else _host.Frame(_frame < times.Count ? times[_frame] : _replay.FrameTime);
        _frame++;
    }

    private void CarryOut(PlayerCommand command)
    {
        var panel = _game.moduleSelectionPanel;
        switch (command.Name)
        {
            case CommandLog.Carry:
                var picked = Kind(command);
                if (!Hands(command).Carry(picked, refresh: !command.InFrame)) throw Bad(command, $"the shop did not hand over a {picked.name}");
                break;
            case CommandLog.Cancel:
                Towers(command).CancelBuilding();
                break;
            case CommandLog.Build:
                Need(command, 3);
                var kind = Kind(command);
                var towers = Towers(command);
                int x = Int(command, 1), y = Int(command, 2);
                if (!towers.isBuilding || !ReferenceEquals(towers._currentTowerTemplate, kind)) throw Bad(command, $"no {kind.name} is being carried");
                if (Hands(command).PlaceOn(x, y) is null)
                    throw Bad(command, $"the shop did not build a {kind.name} on cell ({command.Args[1]}, {command.Args[2]})");
                TowersPlaced++;
                break;
            case CommandLog.Upgrade:
                // A refused upgrade is a command too (a click on the switched-off button); it is refused again.
                Hands(command).Upgrade(TowerAt(command));
                break;
            case CommandLog.Sell:
                if (!Hands(command).Sell(TowerAt(command))) throw Bad(command, "the tower panel did not sell the tower");
                break;
            case CommandLog.Target:
                Need(command, 3);
                if (!Hands(command).Target(TowerAt(command), command.Args[2] != "previous")) throw Bad(command, "the level has no tower panel");
                break;
            case CommandLog.Mount:
                Need(command, 4);
                var carrier = TowerAt(command);
                if (!Hands(command).Mount(carrier, Owned(command, 2, 3))) throw Bad(command, $"the inventory did not mount '{command.Args[2]}'");
                ModulesMounted++;
                break;
            case CommandLog.Swap:
                Need(command, 5);
                var swapped = TowerAt(command);
                int slot = Slot(command, swapped);
                if (!Hands(command).Swap(swapped, slot, Owned(command, 3, 4)))
                    throw Bad(command, $"the inventory did not put '{command.Args[3]}' into slot {slot}");
                break;
            case CommandLog.Demount:
                Need(command, 4);
                var holder = TowerAt(command);
                int from = Slot(command, holder);
                if (holder.modules[from].name != command.Args[3]) throw Bad(command, $"slot {from} holds '{holder.modules[from].name}', not '{command.Args[3]}'");
                if (!Hands(command).Demount(holder, from)) throw Bad(command, $"the slot's control did not demount '{command.Args[3]}'");
                break;
            case CommandLog.Buy:
                Need(command, 1);
                if (!Hands(command).Buy(command.Args[0])) throw Bad(command, $"the module shop did not sell '{command.Args[0]}'");
                break;
            case CommandLog.Reward:
                Need(command, 1);
                if (panel is null) throw Bad(command, "the level has no reward panel");
                var shown = Array.Find(panel.buttons, b => b.SceneObject.ActiveSelf && b.module?.name == command.Args[0])?.module;
                if (!panel.IsChoicePending || shown is null || !PlayerHands.TakeReward(panel, shown))
                    throw Bad(command, $"module '{command.Args[0]}' is not among the rewards shown");
                _chosen.Add(shown.name);
                break;
            case CommandLog.Reroll:
                panel?.RerollModules();
                break;
            case CommandLog.Play: _game.PlayButton(); break;
            case CommandLog.Speed: _game.SpeedButton(); break;
            case CommandLog.Pause: _game.PauseGame(); break;
            case CommandLog.Resume: _game.ResumeGame(); break;
            default: throw Bad(command, "unknown command");
        }
    }

    /// <summary>The tower kind numbered by the first argument.</summary>
    private TowerTemplate Kind(PlayerCommand command)
    {
        Need(command, 1);
        var towers = Towers(command);
        int index = Int(command, 0);
        return index >= 0 && index < towers.towers.Length ? towers.towers[index] : throw Bad(command, $"no tower kind number {index}");
    }

    private TowerManager Towers(PlayerCommand command) =>
        _game.towerManager ?? _game.GetComponent<TowerManager>() ?? throw Bad(command, "the level has no tower placement");

    private PlayerHands Hands(PlayerCommand command) => _hands ?? throw Bad(command, "the level has no tower placement");

    private Tower TowerAt(PlayerCommand command)
    {
        Need(command, 2);
        return _game.CheckCellState(new Vector2(Int(command, 0), Int(command, 1))) is { } t && t.Exists()
            ? t
            : throw Bad(command, $"no tower on cell ({command.Args[0]}, {command.Args[1]})");
    }

    private static int Slot(PlayerCommand command, Tower tower)
    {
        int slot = Int(command, 2);
        return slot >= 0 && slot < tower.modules.Count ? slot : throw Bad(command, $"the tower has no module in slot {slot}");
    }

    /// <summary>The owned module named by argument <paramref name="name"/> at argument <paramref name="place"/> of the
    /// inventory, which the inventory popup keeps in catalogue order and the recorded place counts in.</summary>
    private Module Owned(PlayerCommand command, int name, int place)
    {
        var towers = Towers(command);
        var inventory = towers.availableModules;
        ModuleOrder.InsertionSort(inventory, towers.sortingOrder);
        int at = Int(command, place);
        return at >= 0 && at < inventory.Count && inventory[at].name == command.Args[name]
            ? inventory[at]
            : throw Bad(command, $"no module '{command.Args[name]}' at place {at} of the inventory");
    }

    private static void Need(PlayerCommand command, int count)
    {
        if (command.Args.Length < count) throw Bad(command, $"needs {count} arguments");
    }

    private static int Int(PlayerCommand command, int i) =>
        int.TryParse(command.Args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw Bad(command, $"argument {i + 1} '{command.Args[i]}' is not a whole number");

    private static ReplayException Bad(PlayerCommand command, string why) =>
        new($"replay command at frame {command.Frame} ({command.Name}): {why}");

    /// <summary>The run options that reproduce a recording, checked against the content.</summary>
    public static LevelRunOptions OptionsFor(ReplayFile replay, GameContent content, string name, string? dataDir = null)
    {
        replay.CheckContent(content, name);
        return new LevelRunOptions
        {
            Level = replay.Level, Difficulty = replay.Difficulty, Seed = replay.Seed, Bot = replay.Bot, MaxWaves = replay.MaxWaves,
            FrameTime = replay.FrameTime, Replay = replay, DataDir = dataDir,
            MaxFrames = replay.Frames ?? new LevelRunOptions { Level = replay.Level }.MaxFrames,
        };
    }

    /// <summary>What a finished run writes to its replay file.</summary>
    public static ReplayFile Recording(LevelRunOptions options, CommandLog log, GameContent content) => new()
    {
        Level = options.Level,
        Difficulty = options.Difficulty,
        Seed = options.Seed,
        Bot = options.Bot,
        MaxWaves = options.MaxWaves,
        FrameTime = options.FrameTime,
        FrameTimes = log.FrameTimes,
        Frames = (int)log.Frame,
        Content = ReplayFile.ContentFingerprint(options.Level),
        Commands = log.Commands,
    };

    /// <summary>Carries out the commands given inside a frame, in the same frame: those of the ticks in its own tick,
    /// after the level's standing parts (the tower placement and the keys among them) and before anything built or
    /// spawned since; those of the interface in the immediate-mode pass, which follows the pointer dispatch.</summary>
    private sealed class InFrameHand : Component
    {
        public ReplayRun? run;

        public override void Tick() => run?.Apply(CommandPoint.Tick);

        public override void OnDebugGui() => run?.Apply(CommandPoint.Late);
    }
}
