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

    private static bool SelectFirstOwned()
    {
        var panel = (PopupPanel)Game.popupPanel!;
        panel.PopulateInfo(OnlyTower);
        panel.SelectUpgrade(0);
        return OnlyTower.modules.Count == 2;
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
            // The panel's own way to mount an inventory entry by its place is noted like a mount through the popup.
            (70, () => SelectFirstOwned()),
            // Sold mid-wave with a module on: the module comes off into the inventory first.
            (900, () => hands.Sell(OnlyTower) && Towers.availableModules.Count == 2)), waves: 2);

        string[] names = [.. replay.Commands.Select(c => c.Name)];
        Assert.Equal(
            new[] { CommandLog.Carry, CommandLog.Build, CommandLog.Buy, CommandLog.Buy, CommandLog.Mount, CommandLog.Swap, CommandLog.Upgrade, CommandLog.Mount,
                CommandLog.Demount, CommandLog.Target, CommandLog.Mount, CommandLog.Demount, CommandLog.Demount, CommandLog.Sell },
            names.Where(n => n is not (CommandLog.Play or CommandLog.Reward)));
        Assert.All(replay.Commands, c => Assert.False(c.InFrame));
        Assert.Equal(3, recorded.ModulesMounted);
        Assert.Equal(recorded.ToJsonText(), replayed.ToJsonText());
    }

    [Fact]
    public void A_window_recording_replays_to_the_game_the_window_played()
    {
        var path = Path.Combine(_folder, "window.replay");
        const int frames = 900;
        using var host = new GameHost(new GameHostOptions { Seed = 4 });
        host.Platform.Prefs.SetInt(Gearwall.Game.Persistence.PreferenceKeys.Difficulty, 1);
        host.Platform.Prefs.SetInt(Gearwall.Game.Persistence.PreferenceKeys.LoadData, 0);
        Gearwall.Game.Scenes.GameScenes.RegisterAll(host, Content.Value);
        var recorder = Gearwall.Game.Scenes.WindowRecorder.Start(host, path, seed: 4);
        host.LoadSceneNow(Level);
        var input = host.InputDriver;
        Vector2 Centre(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 Cell((int X, int Y) c) => host.MainCamera!.WorldToScreenPoint(new Vector3(c.X + 0.5f, c.Y + 0.5f, 0f));
        var panel = () => (PopupPanel)Game.popupPanel!;
        var gun = () => Towers.shopUi!.Transform.GetChild(0).SceneObject.GetComponent<TowerButton>()!;
        var steps = new Dictionary<int, Action>
        {
            [1] = () => input.Click(Centre(Game.playButton!)),
            [300] = () => input.Click(Centre(gun())),
            [304] = () => input.Click(Cell(GoodCell())),
            [310] = () => input.Click(Cell(GoodCell())),
            [330] = () => input.Click(Centre(panel().upgradeButton!)),
            // The number key picks a kind in a tick; a right click gives it up again.
            [400] = () => input.Press(Key.Alpha1),
            [420] = () => input.Click(Cell(GoodCell()), MouseButton.Right),
            // Carrying put the tower's panel away: the tower is selected again for its hotkeys.
            [440] = () => input.Click(Cell(GoodCell())),
            [500] = () => input.Press(Key.E),
            [520] = () => input.Press(Key.Right),
        };
        for (int f = 0; f < frames; f++)
        {
            if (steps.TryGetValue(f, out var step)) step();
            host.Step();
        }
        var (money, health, kills) = (Game.money, Game.health, Game.statsManager!.enemiesDestroyed);
        var level = Game.towerCells.Single().tower._currLevelIndex;
        recorder.Finish(host);

        var replay = ReplayFile.Load(path);
        Assert.Equal(
            new[] { CommandLog.Play, CommandLog.Carry, CommandLog.Build, CommandLog.Upgrade, CommandLog.Carry, CommandLog.Cancel, CommandLog.Upgrade,
                CommandLog.Target },
            replay.Commands.Select(c => c.Name));
        var replayed = LevelRun.Run(ReplayRun.OptionsFor(replay, Content.Value, path), Content.Value);

        // The replay stops where the window closed.
        Assert.Equal(frames, replayed.Frames);
        Assert.Equal(2, level);
        Assert.Equal((money, health, kills), (replayed.Money, replayed.Health, replayed.EnemiesKilled));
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
            // Mid-wave, with enemies in reach, so a tower standing a frame early or late would shoot differently.
            (600, () => Click(Centre(gun()))),
            (604, () => Click(CellOnScreen(GoodCell()))),
            (610, () => Game.towerCells.Count == 1 && Click(CellOnScreen(GoodCell()))),
            (630, () => panel().SceneObject.ActiveSelf && Click(Centre(panel().upgradeButton!))),
            (640, () => Click(Centre(panel().targetingButtonRight!)))), waves: 2);

        var given = replay.Commands.Where(c => c.Name is not (CommandLog.Play or CommandLog.Reward)).ToList();
        // The shop entry and the panel's buttons take their clicks with the interface; the field takes its click in a tick.
        Assert.Equal(
            new[] { (CommandLog.Carry, CommandPoint.Late), (CommandLog.Build, CommandPoint.Tick), (CommandLog.Upgrade, CommandPoint.Late),
                (CommandLog.Target, CommandPoint.Late) },
            given.Select(c => (c.Name, c.At)));
        Assert.Equal(1, recorded.TowersPlaced);
        Assert.Equal(recorded.ToJsonText(), replayed.ToJsonText());
    }
}
