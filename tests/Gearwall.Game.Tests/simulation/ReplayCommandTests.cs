using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Simulation;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

/// <summary>Recordings of the commands no scripted player gives (module shop, swap, demount, targeting, sale) and of
/// clicks made inside a frame, played back to the same report.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private const string Level = "act1_level2";
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-replay-commands-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Runs each step once, at the frame of the run it is set for; a step that fails stops the run.</summary>
    private sealed class Steps(params (int Frame, Func<bool> Step)[] steps) : IScriptedPlayer
    {
        private int _frame;
        // Counted from the log, as a replay counts, since some steps click through the host's input and not the hands.
        public int TowersPlaced => Noted(CommandLog.Build);
        public int ModulesMounted => Noted(CommandLog.Mount);

        private static int Noted(string name) => Game.commandLog!.Commands.Count(c => c.Name == name);

        public void Update()
        {
            foreach (var (frame, step) in steps)
                if (frame == _frame) Assert.True(step(), $"the step of frame {frame} did nothing");
            _frame++;
        }

        public Module? ChooseReward(ModuleSelectionPanel panel) => null;
    }

    private static GameManager Game => GameManager.instance!;
    private static TowerManager Towers => Game.towerManager!;
    private static Tower OnlyTower => Game.towerCells.Single().tower;

    /// <summary>The buildable cell that sees the most path at the gun's range.</summary>
    private static (int X, int Y) GoodCell()
    {
        var field = new FieldSurvey(Content.Value.Set.Level(Level));
        var seen = field.Coverage(Towers.towers[0].levels[0].range);
        int best = 0;
        for (int i = 1; i < seen.Length; i++) if (seen[i] > seen[best]) best = i;
        return field.Cells[best];
    }

    private static Module Owned(string name) => Towers.availableModules.First(m => m.name == name);

    private (LevelRunReport Recorded, ReplayFile Replay, LevelRunReport Replayed) RecordAndReplay(Func<PlayerHands, IScriptedPlayer> player, int waves)
    {
        var path = Path.Combine(_folder, "run.replay");
        var recorded = LevelRun.Run(new LevelRunOptions
        {
            Level = Level, Difficulty = 1, Seed = 2, MaxWaves = waves, Bot = "none", Player = player, RecordPath = path,
        }, Content.Value);
        var replay = ReplayFile.Load(path);
        var replayed = LevelRun.Run(ReplayRun.OptionsFor(replay, Content.Value, path), Content.Value);
        return (recorded, replay, replayed);
    }

    [Fact]
    public void Module_shop_purchases_swaps_demounts_targeting_and_a_sale_replay_to_the_same_report()
    {
        var (recorded, replay, replayed) = RecordAndReplay(hands => new Steps(
            (0, () => GoodCell() is var (x, y) && hands.Build(Towers.towers[0], x, y) is not null),
            (5, () => hands.Buy("Sharpened Rounds") && hands.Buy("Long Barrel")),
            (10, () => hands.Mount(OnlyTower, Owned("Sharpened Rounds"))),
            (20, () => hands.Swap(OnlyTower, 0, Owned("Long Barrel"))),
            (30, () => hands.Upgrade(OnlyTower)),
            (40, () => hands.Mount(OnlyTower, Owned("Sharpened Rounds"))),
            (50, () => hands.Demount(OnlyTower, 0)),
            (60, () => hands.Target(OnlyTower, next: true)),
            // Sold mid-wave with a module on: the module comes off into the inventory first.
            (900, () => hands.Sell(OnlyTower) && Towers.availableModules.Count == 2)), waves: 2);

        string[] names = [.. replay.Commands.Select(c => c.Name)];
        Assert.Equal(
            new[] { CommandLog.Build, CommandLog.Buy, CommandLog.Buy, CommandLog.Mount, CommandLog.Swap, CommandLog.Upgrade, CommandLog.Mount,
                CommandLog.Demount, CommandLog.Target, CommandLog.Demount, CommandLog.Sell },
            names.Where(n => n is not (CommandLog.Play or CommandLog.Reward)));
        Assert.All(replay.Commands, c => Assert.False(c.InFrame));
        Assert.Equal(2, recorded.ModulesMounted);
        Assert.Equal(recorded.ToJsonText(), replayed.ToJsonText());
    }

    [Fact]
    public void Clicks_given_inside_frames_are_recorded_so_and_replay_to_the_same_report()
    {
        var host = () => Game.Host;
        Vector2 CellOnScreen((int X, int Y) c) => host().MainCamera!.WorldToScreenPoint(new Vector3(c.X + 0.5f, c.Y + 0.5f, 0f));
        Vector2 Centre(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;
        bool Click(Vector2 at)
        {
            host().InputDriver.Click(at);
            return true;
        }
        var gun = () => Towers.shopUi!.Transform.GetChild(0).SceneObject.GetComponent<TowerButton>()!;
        var panel = () => (PopupPanel)Game.popupPanel!;
        // Through the host's input, as in the window: the interface takes each click in the frame after it is given.
        var (recorded, replay, replayed) = RecordAndReplay(hands => new Steps(
            (0, () => Click(Centre(gun()))),
            (4, () => Click(CellOnScreen(GoodCell()))),
            (10, () => Game.towerCells.Count == 1 && Click(CellOnScreen(GoodCell()))),
            (30, () => panel().SceneObject.ActiveSelf && Click(Centre(panel().upgradeButton!))),
            (40, () => Click(Centre(panel().targetingButtonRight!)))), waves: 2);

        var given = replay.Commands.Where(c => c.Name is CommandLog.Build or CommandLog.Upgrade or CommandLog.Target).ToList();
        Assert.Equal(new[] { CommandLog.Build, CommandLog.Upgrade, CommandLog.Target }, given.Select(c => c.Name));
        Assert.All(given, c => Assert.True(c.InFrame));
        Assert.Equal(1, recorded.TowersPlaced);
        Assert.Equal(recorded.ToJsonText(), replayed.ToJsonText());
    }
}
