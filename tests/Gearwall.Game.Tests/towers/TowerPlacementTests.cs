/*
 * Drives tower placement with a simulated pointer, from choosing a kind, through carrying its
 * ghost, to building on a cell or being refused. Most of these tests begin with Carrying, which
 * leaves a ghost under the pointer after one frame, and then call Release to try to place it. They
 * read the outcome from the manager's ghost and building flag, the game's money and cells, and the
 * logged sounds and effects. The last two tests skip the pointer and cover the module inventory
 * and rebuilding a tower from saved values.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class TowerPlacementTests
{
    /// <summary>
    /// The two tints must differ, because tests tell an allowed spot from a refused one by the
    /// ghost's colour alone.
    /// </summary>
    private static readonly Color Ghost = new(1f, 1f, 1f, 0.6f);
    private static readonly Color NoBuild = new(1f, 0.25f, 0.25f, 0.6f);

    /// <summary>
    /// Lets a test decide whether the pointer counts as being over a widget, with no interface in
    /// the scene.
    /// </summary>
    public sealed class CoveredManager : TowerManager
    {
        public bool overWidget;
        public override bool IsMouseOverUI() => overWidget;
    }

    private static void PointAt(TowerScene s, float x, float y) => s.Host.InputDriver.PointerPosition = s.ScreenOf(x, y);

    /// <summary>
    /// Press and release fall in separate frames, so the manager gets a frame with the button down
    /// and then one with it let go.
    /// </summary>
    private static void Release(TowerScene s)
    {
        s.Host.InputDriver.MouseDown(MouseButton.Left);
        s.Host.Step();
        s.Host.InputDriver.MouseUp(MouseButton.Left);
        s.Host.Step();
    }

    /// <summary>
    /// Tints and pointer are set before the kind is chosen, so the ghost's first frame already uses
    /// them. The default point 1.5, 1.5 is the centre of cell 1, 1. The caller owns the returned
    /// scene and must dispose it.
    /// </summary>
    private static TowerScene Carrying(int money, TowerTemplate kind, float x = 1.5f, float y = 1.5f, TowerManager? manager = null)
    {
        var s = new TowerScene(money, manager: manager);
        s.Manager.ghostColor = Ghost;
        s.Manager.noBuildingColor = NoBuild;
        PointAt(s, x, y);
        s.Manager.BuildTower(kind);
        s.Host.Step();
        return s;
    }

    [Fact]
    public void Without_the_money_the_ghost_is_tinted_and_a_release_only_shakes_the_money()
    {
        var kind = TowerScene.TowerKind(costs: new[] { 50 });
        using var s = Carrying(40, kind);
        var ghost = s.Manager._currTowerGhost!;
        Assert.Equal(NoBuild, ghost._spriteRend!.Color);
        Release(s);
        Assert.Equal(40, s.Game.money);
        Assert.Empty(s.Game.towerCells);
        Assert.Same(ghost, s.Manager._currTowerGhost);
        // One more frame after the release, before the animator's state is read.
        s.Host.Step();
        Assert.Equal("nomoney", s.MoneyAnim.CurrentState);
    }

    [Fact]
    public void With_the_money_a_release_builds_on_the_cell()
    {
        var kind = TowerScene.TowerKind(costs: new[] { 50 });
        // Differs from the test kind's usual Last, so the check below shows that the option comes
        // from the template.
        kind.defaultTargetingOption = TargetSelectionOption.Strongest;
        using var s = Carrying(50, kind);
        var ghost = s.Manager._currTowerGhost!;
        Assert.Equal(Ghost, ghost._spriteRend!.Color);
        Assert.True(ghost._rangeIndicator!.SceneObject.ActiveSelf);
        Release(s);
        Assert.Equal(0, s.Game.money);
        Assert.False(ghost.isBuilding);
        Assert.Equal(Color.White, ghost._spriteRend.Color);
        // Only the tower's sprite returns to white; the range indicator keeps the ghost tint and
        // is merely hidden.
        Assert.Equal(Ghost, ghost._rangeIndicator.Color);
        Assert.False(ghost._rangeIndicator.SceneObject.ActiveSelf);
        Assert.True(ghost.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(TargetSelectionOption.Strongest, ghost.howToSelectTarget);
        Assert.Same(ghost, s.Game.CheckCellState(new Vector2(1f, 1f)));
        Assert.Null(s.Manager._currTowerGhost);
        Assert.False(s.Manager.isBuilding);
        Assert.Equal(1, s.Stats.towersPlaced);
        Assert.Equal(new[] { "select", "build" }, s.Sounds());
        Assert.Equal(new[] { "cloud" }, s.Effects());
    }

    /// <summary>
    /// Cells round down, not towards zero: -1.2 belongs to cell -2, whose centre is -1.5, and 3.7
    /// to cell 3 with centre 3.5. Truncating would give cell -1.
    /// </summary>
    [Fact]
    public void A_negative_pointer_position_lands_on_the_cell_below_it()
    {
        using var s = Carrying(100, TowerScene.TowerKind(costs: new[] { 50 }), 3.7f, -1.2f);
        Assert.Equal(new Vector3(3.5f, -1.5f, 0f), s.Manager._currTowerGhost!.Transform.Position);
        Release(s);
        Assert.Equal(new Vector2(3f, -2f), Assert.Single(s.Game.towerCells).cellPos);
    }

    [Fact]
    public void A_taken_cell_tints_the_ghost_and_a_release_does_nothing()
    {
        using var s = Carrying(500, TowerScene.TowerKind(costs: new[] { 50 }));
        Release(s);
        // The manager still holds the template after building, so the same kind can be chosen
        // again while the pointer rests on the cell just taken. Only the first tower is paid for,
        // 500 - 50 = 450, and the second ghost stays in hand.
        s.Manager.BuildTower(s.Manager._currentTowerTemplate!);
        s.Host.Step();
        Assert.Equal(NoBuild, s.Manager._currTowerGhost!._spriteRend!.Color);
        Release(s);
        Assert.Single(s.Game.towerCells);
        Assert.Equal(450, s.Game.money);
        Assert.NotNull(s.Manager._currTowerGhost);
    }

    [Fact]
    public void A_release_over_a_widget_builds_nothing()
    {
        // The scene uses only the type of the manager passed in and creates its own component, so
        // the flag has to be set on s.Manager; setting it on this instance would change nothing.
        using var s = Carrying(500, TowerScene.TowerKind(costs: new[] { 50 }), manager: new CoveredManager());
        ((CoveredManager)s.Manager).overWidget = true;
        Release(s);
        Assert.Empty(s.Game.towerCells);
        Assert.Equal(500, s.Game.money);
        Assert.True(s.Manager.isBuilding);
    }

    /// <summary>
    /// The ground is 40 by 40 around the origin and ends at 20, so 30, 30 lies outside it. Money
    /// and cell are both fine here, which leaves the area as the reason for refusal.
    /// </summary>
    [Fact]
    public void Off_the_building_area_the_ghost_is_tinted_and_cannot_be_placed()
    {
        using var s = Carrying(500, TowerScene.TowerKind(costs: new[] { 50 }), 30f, 30f);
        Assert.Equal(NoBuild, s.Manager._currTowerGhost!._spriteRend!.Color);
        Release(s);
        Assert.Empty(s.Game.towerCells);
    }

    [Fact]
    public void Choosing_again_replaces_the_ghost_in_the_next_frame()
    {
        var first = TowerScene.TowerKind(name: "One");
        var second = TowerScene.TowerKind(name: "Two");
        using var s = Carrying(500, first);
        var old = s.Manager._currTowerGhost!;
        // Choosing and cancelling within one frame must leave building mode on. The swap is
        // checked only after the step: the old ghost is gone and the new one carries the second
        // kind.
        s.Manager.BuildTower(second);
        s.Manager.CancelBuilding();
        Assert.True(s.Manager.isBuilding);
        s.Host.Step();
        Assert.False(old.Exists());
        Assert.Same(second, s.Manager._currTowerGhost!.towerTemplate);
        Assert.Equal(new[] { "select", "select" }, s.Sounds());
    }

    [Fact]
    public void Clicking_an_empty_cell_hides_the_selection_and_plays_the_hit()
    {
        using var s = Carrying(500, TowerScene.TowerKind(costs: new[] { 50 }));
        Release(s);
        var tower = s.Game.towerCells[0].tower;
        s.Host.InputDriver.Click(s.ScreenOf(1.5f, 1.5f));
        s.Host.Step(2);
        Assert.Same(tower, s.Manager._currSelectedTower);
        Assert.True(tower._rangeIndicator!.SceneObject.ActiveSelf);

        // An empty cell hides the range indicator but keeps the reference to the selected tower,
        // so that reference alone does not tell whether a selection is visible. Only the last
        // sound is compared, because the log also holds those from building and selecting.
        s.Host.InputDriver.Click(s.ScreenOf(5.5f, 1.5f));
        s.Host.Step(2);
        Assert.False(tower._rangeIndicator.SceneObject.ActiveSelf);
        Assert.Same(tower, s.Manager._currSelectedTower);
        Assert.Equal("hit", s.Sounds()[^1]);
    }

    [Fact]
    public void The_module_catalogue_fills_the_inventory_once_per_entry()
    {
        var a = new Module { name = "A" };
        var b = new Module { name = "B" };
        using var s = new TowerScene();
        var manager = s.Host.CreateObject("Other").AddComponent<TowerManager>();
        // Set before the step, during which the inventory is filled. The repeated module is listed
        // twice as available, yet its sorting position stays that of its first appearance, 0, and
        // is not overwritten by 2.
        manager.modulesOrder = new List<Module> { a, b, a };
        s.Host.Step();
        Assert.Equal(new Dictionary<Module, int> { [a] = 0, [b] = 1 }, manager.sortingOrder);
        Assert.Equal(new[] { a, b, a }, manager.availableModules);
    }

    [Fact]
    public void A_saved_tower_is_rebuilt_at_its_level_without_payment()
    {
        using var s = new TowerScene(money: 100);
        s.Manager.towers = new[] { TowerScene.TowerKind(name: "Zero"), TowerScene.TowerKind(name: "One") };
        // Kind index 1 picks "One", and level index 2 gives damage 10 + 2 * 4 = 18 and sprite
        // number 3. The results are read without a frame in between. The tower counts as placed
        // but costs nothing, makes no sound, and aims at First although the template's default is
        // Last.
        var tower = s.Manager.BuildTowerByState(1, new Vector3(2.5f, -0.5f, 0f), 2);
        Assert.Equal(2, tower._currLevelIndex);
        Assert.Equal(18f, tower.damage);
        Assert.Equal("One_3", tower._spriteRend!.Sprite);
        Assert.Equal(100, s.Game.money);
        Assert.Equal(1, s.Stats.towersPlaced);
        Assert.Equal(new Vector2(2f, -1f), s.Game.towerCells[0].cellPos);
        Assert.Equal(TargetSelectionOption.First, tower.howToSelectTarget);
        Assert.Empty(s.Sounds());
    }
}
