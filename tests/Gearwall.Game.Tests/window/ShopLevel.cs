/*
 * Starts a complete level on a headless-style test footing and offers the player's actions as
 * methods. The constructor registers the scenes, loads one and steps until it is entered, and only
 * then reads the tower manager and panel. Clicks and key presses go to the host's input driver and
 * are followed by two steps, so callers can read the outcome directly. Screen positions are
 * computed at the moment of each call, so they follow the current layout and camera.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

/// <summary>The first shipped level as the game builds it (interface and shop included), a frame in; clicks go
/// through the host's input at the widgets' and cells' screen points.</summary>
internal sealed class ShopLevel : IDisposable
{
    /// <summary>
    /// Loaded on first use and then handed to every host, so the content is read once however many
    /// levels the tests create.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    public GameHost Host { get; }
    public GameManager Game { get; }
    public TowerManager Towers { get; }
    public PopupPanel Panel { get; }

    public ShopLevel(int? money = null, string level = "act1_level1", bool mobile = false)
    {
        Host = new GameHost(new GameHostOptions { Seed = 3, IsMobile = mobile });
        GameScenes.RegisterAll(Host, Content.Value);
        Host.LoadSceneNow(level);
        Game = GameManager.instance!;
        // Set before the level is entered, so the frames run there already see this balance; null
        // keeps the level's own starting money.
        if (money is int m) Game.money = m;
        Host.StepUntilEntered();
        Towers = Game.towerManager!;
        Panel = (PopupPanel)Towers._popupPanel!;
    }

    public void Dispose() => Host.Dispose();

    public List<TowerButton> ShopButtons()
    {
        var list = new List<TowerButton>();
        var row = Towers.shopUi!.Transform;
        // Keeps the child order of the row, which tests rely on when they index the list by number
        // key.
        for (int i = 0; i < row.ChildCount; i++) list.Add(row.GetChild(i).SceneObject.GetComponent<TowerButton>()!);
        return list;
    }

    /// <summary>
    /// Single throws when no entry, or more than one, has this name.
    /// </summary>
    public TowerButton ShopButton(string kind) => ShopButtons().Single(b => b.towerTemplate!.name == kind);

    public Vector2 ScreenOf(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Click(Component widget, MouseButton button = MouseButton.Left)
    {
        Host.InputDriver.Click(ScreenOf(widget), button);
        Host.Step(2);
    }

    /// <summary>
    /// A cell is one world unit wide and named by its lower corner, so half a unit gives its
    /// centre: cell (3, 2) maps to world (3.5, 2.5).
    /// </summary>
    public Vector2 ScreenOf(Vector2 cell) => Host.MainCamera!.WorldToScreenPoint(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f));

    public void ClickCell(Vector2 cell, MouseButton button = MouseButton.Left)
    {
        Host.InputDriver.Click(ScreenOf(cell), button);
        Host.Step(2);
    }

    public void Press(Key key)
    {
        Host.InputDriver.Press(key);
        Host.Step(2);
    }

    /// <summary>Buildable cells of the level that are on screen and not under any widget, in grid order.</summary>
    public List<Vector2> FreeCells()
    {
        var grid = Towers.GetComponent<LevelInfo>()!.level.Grid;
        var cells = new List<Vector2>();
        for (int y = 0; y < LevelGrid.Height(grid); y++)
            for (int x = 0; x < LevelGrid.Width(grid); x++)
            {
                if (!LevelGrid.IsBuildable(grid, x, y)) continue;
                var cell = new Vector2(x, y);
                var at = ScreenOf(cell);
                if (at.X < 0 || at.Y < 0 || at.X > Host.Screen.Width || at.Y > Host.Screen.Height) continue;
                // Depends on what is showing now: opening a panel removes the cells beneath it
                // from the next call's result.
                if (Host.Ui.HitTest(at) is not null) continue;
                cells.Add(cell);
            }
        return cells;
    }

    /// <summary>Builds a kind through the shop: its button, then the cell.</summary>
    public Tower Build(string kind, Vector2 cell)
    {
        // The kind must be affordable and the cell free. On a taken cell the check below would
        // find the tower already there and return it instead of throwing.
        Click(ShopButton(kind));
        Host.Step();
        ClickCell(cell);
        return Game.CheckCellState(cell) ?? throw new InvalidOperationException($"no {kind} was built on {cell}");
    }
}
