/*
 * Exercises the tower shop from picking a kind to a finished tower, including the refusals and the
 * ways to back out. Picking an entry by click or number key creates a ghost that follows the
 * pointer from cell to cell; clicking a free cell turns that ghost into the tower and takes the
 * money. Most of the checks compare a balance or ghost reference saved beforehand with the state
 * after the host has stepped. The remaining tests cover the layout of the bottom controls and a
 * built tower firing at a wave.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Tests;

public class ShopTests
{
    [Fact]
    public void The_shop_offers_every_kind_with_its_first_picture_price_and_number_key()
    {
        using var level = new ShopLevel();
        var buttons = level.ShopButtons();
        Assert.Equal(level.Towers.ShopKinds.Select(t => t.name), buttons.Select(b => b.towerTemplate!.name));
        for (int i = 0; i < buttons.Count; i++)
        {
            // The shop shows the price and picture of a kind's first level, not those of its
            // upgrades.
            var first = level.Towers.ShopKinds[i].levels[0];
            Assert.Equal(first.sprite, buttons[i].icon!.Sprite);
            Assert.Equal(first.cost.ToString(), buttons[i].costText!.Text);
            // 1 to 9, then 0 for the tenth entry.
            Assert.Equal(i < 9 ? Key.Alpha1 + i : i == 9 ? Key.Alpha0 : Key.None, buttons[i].buildKey);
            // The label mirrors the key: index 8 shows "9", index 9 shows "0", and from index 10
            // on there is neither key nor label.
            Assert.Equal(i < 9 ? (i + 1).ToString() : i == 9 ? "0" : "", buttons[i].keyText!.Text);
        }
        // Side by side in one row, each fully on screen.
        var rects = buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect).ToList();
        // Compares each left edge with the right edge of its neighbour, so entries may touch. This
        // also proves that the list runs from left to right.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].X >= rects[i - 1].X + rects[i - 1].Width, $"button {i} overlaps the one before");
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.X + r.Width <= level.Host.Screen.Width));
    }

    [Fact]
    public void A_shop_click_then_a_free_cell_builds_the_kind_there_and_charges_for_it()
    {
        using var level = new ShopLevel();
        var cell = level.FreeCells()[0];
        var gun = level.ShopButton("Gun Turret");
        // Read before the pick, so the later difference covers picking and placing together and
        // must equal one price.
        int money = level.Game.money;

        level.Click(gun);
        // The ghost follows the pointer during a frame, so the move needs a step before its colour
        // and position are read.
        level.Host.InputDriver.PointerPosition = level.ScreenOf(cell);
        level.Host.Step();
        var ghost = level.Towers._currTowerGhost!;
        Assert.True(ghost.Exists());
        Assert.Equal(Theme.Of(level.Host).Colours.Buildable, ghost._spriteRend!.Color);
        Assert.True(ghost._rangeIndicator!.SceneObject.ActiveSelf);
        Assert.True(level.Towers.cancelButton!.ActiveSelf);
        // The ghost snaps to the centre of the cell: over cell (3, 2) it stands at (3.5, 3 - 0.5),
        // that is (3.5, 2.5).
        Assert.Equal(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f), ghost.Transform.Position);

        level.ClickCell(cell);
        var tower = level.Game.CheckCellState(cell);
        // The carried ghost itself becomes the tower; no second object is created. That is why its
        // tint and range ring have to be reset, as checked below.
        Assert.Same(ghost, tower);
        Assert.Equal(money - gun.Cost, level.Game.money);
        Assert.False(tower!.isBuilding);
        Assert.Equal(Color.White, tower._spriteRend!.Color);
        Assert.False(tower._rangeIndicator!.SceneObject.ActiveSelf);
        level.Host.Step();
        Assert.False(level.Towers.cancelButton.ActiveSelf);
        Assert.False(level.Towers.isBuilding);
    }

    [Fact]
    public void The_ghost_turns_red_over_a_taken_cell_and_building_there_does_nothing()
    {
        using var level = new ShopLevel();
        var cell = level.FreeCells()[0];
        level.Build("Gun Turret", cell);
        // Read after the first tower is paid for, so any change from here on would be a charge for
        // the refused one.
        int money = level.Game.money;

        level.Press(Key.Alpha1);
        level.Host.InputDriver.PointerPosition = level.ScreenOf(cell);
        level.Host.Step();
        Assert.Equal(Theme.Of(level.Host).Colours.Blocked, level.Towers._currTowerGhost!._spriteRend!.Color);
        level.ClickCell(cell);
        Assert.Equal(money, level.Game.money);
        Assert.Single(level.Game.towerCells);
        // A refused click keeps the placement going, so the player can still move on to a free
        // cell.
        Assert.True(level.Towers._currTowerGhost.Exists());
    }

    [Fact]
    public void An_unaffordable_kind_looks_switched_off_and_its_click_or_key_only_shakes_the_money()
    {
        using var level = new ShopLevel(money: 10);
        var gun = level.ShopButton("Gun Turret");
        Assert.False(gun.button!.Interactable);
        Assert.Equal(SelectionState.Disabled, gun.button.CurrentState);

        // The click is sent although the button is switched off: the refusal must still reach the
        // player as the money animation.
        level.Click(gun);
        level.Host.Step();
        Assert.False(level.Towers.isBuilding);
        Assert.Equal("nomoney", level.Game.moneyAnim!.CurrentState);
        Assert.Equal(10, level.Game.money);

        // A second passes so that the key is tried on its own, apart from the click before it.
        level.Host.StepSeconds(1f);
        level.Press(Key.Alpha1);
        Assert.False(level.Towers.isBuilding);
        Assert.Null(level.Towers._currTowerGhost);

        // Earning enough switches it back on.
        level.Game.AddMoney(gun.Cost);
        // The balance is now 10 more than the price. The button takes up the change in the next
        // frame, hence the step.
        level.Host.Step();
        Assert.True(gun.button.Interactable);
    }

    [Theory]
    [InlineData("cancel button")]
    [InlineData("right click")]
    [InlineData("escape")]
    public void A_placement_can_be_dropped_without_building_or_paying(string how)
    {
        using var level = new ShopLevel();
        var cell = level.FreeCells()[0];
        int money = level.Game.money;
        level.Click(level.ShopButton("Gun Turret"));
        level.Host.InputDriver.PointerPosition = level.ScreenOf(cell);
        level.Host.Step();
        // The reference is kept so that the ghost's removal can be checked after the placement has
        // ended.
        var ghost = level.Towers._currTowerGhost!;

        switch (how)
        {
            case "cancel button": level.Click(level.Towers.cancelButton!.GetComponent<Button>()!); break;
            case "right click": level.ClickCell(cell, MouseButton.Right); break;
            // Stands for the "escape" case, the only one left.
            default: level.Press(Key.Escape); break;
        }
        level.Host.Step();

        Assert.False(ghost.Exists());
        Assert.False(level.Towers.isBuilding);
        Assert.False(level.Towers.cancelButton!.ActiveSelf);
        Assert.Empty(level.Game.towerCells);
        Assert.Equal(money, level.Game.money);
        // Escape must be used up by dropping the placement and not open the menu as well.
        Assert.False(level.Game.menu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Number_keys_pick_the_shop_entries_in_order_and_a_second_pick_replaces_the_ghost()
    {
        // Plenty of money, so that no pick is refused over its price.
        using var level = new ShopLevel(money: 5000);
        var kinds = level.Towers.towers;
        level.Press(Key.Alpha2);
        Assert.Same(kinds[1], level.Towers._currentTowerTemplate);
        var first = level.Towers._currTowerGhost;
        level.Press(Key.Alpha3);
        Assert.Same(kinds[2], level.Towers._currentTowerTemplate);
        // Destroying a scene object does not clear references to it, so the old ghost is tested
        // with Exists and not for null.
        Assert.False(first.Exists());
        Assert.True(level.Towers._currTowerGhost.Exists());
        // The chosen entry lights up, the others do not.
        var buttons = level.ShopButtons();
        // Index 2 belongs to the Alpha3 pick; index 1 was picked before it and must have returned
        // to plain white.
        Assert.NotEqual(Color.White, buttons[2].plate!.Color);
        Assert.Equal(Color.White, buttons[1].plate!.Color);
    }

    [Fact]
    public void A_tower_built_beside_the_path_turns_its_barrel_to_the_wave_and_fires_shots_that_can_be_seen()
    {
        using var level = new ShopLevel();
        var path = level.Towers.GetComponent<LevelInfo>()!.level.Paths[0];
        var bend = ContentConvert.ToPoint(path.Waypoints[1]);
        // Takes the free cell whose centre lies nearest to the path's second waypoint, so that the
        // wave comes close to the tower.
        var cell = level.FreeCells().OrderBy(c => Vector2.Distance(c + new Vector2(0.5f), new Vector2(bend.X, bend.Y))).First();
        var tower = level.Build("Gun Turret", cell);
        // Taken before the wave starts, as the reference for showing that the barrel has turned.
        float rest = tower.barrel!.Transform.Rotation;

        level.Game.PlayButton();
        // Stops as soon as a bullet exists, so the shot is still in the scene for the checks
        // below. The limit of 3000 steps turns a tower that never fires into a failure.
        Assert.True(level.Host.StepUntil(() => level.Host.ActiveScene.FindFirst<Bullet>() is not null, 3000), "the tower never fired");

        var shot = level.Host.ActiveScene.FindFirst<Bullet>()!;
        var picture = shot.GetComponent<SpriteRenderer>()!;
        // A sprite name alone is not enough: the host's sprite set has to contain it, or nothing
        // could be drawn.
        Assert.True(picture.Enabled && picture.Sprite is not null && level.Host.Sprites.Contains(picture.Sprite), "the shot has no picture");
        Assert.NotEqual(rest, tower.barrel.Transform.Rotation);
        Assert.True(tower.barrel.Enabled && tower.barrel.Sprite is not null);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_shop_and_the_cancel_button_share_the_bottom_edge_with_the_other_controls_without_overlapping(int width, int height)
    {
        using var level = new ShopLevel();
        // The resize comes after the level has been entered, so this tests that an existing layout
        // adapts. The rectangles are read only after the step below.
        level.Host.Screen.Resize(width, height);
        // A tower carried while a reward waits: the cancel button and the show/hide button share one slot, one above the other.
        level.Towers.BuildTower(level.Towers.ShopKinds[0]);
        // Switched on directly, which spares the test from playing on until a reward is due.
        level.Game.viewTableButton!.SetActive(true);
        level.Host.Step();
        Assert.True(level.Towers.cancelButton!.ActiveSelf);
        var scene = level.Host.ActiveScene;
        var controls = new (string Name, Rect Rect)[]
        {
            ("shop", level.Towers.shopUi!.GetComponent<RectTransform>()!.ScreenRect),
            ("cancel", level.Towers.cancelButton.GetComponent<RectTransform>()!.ScreenRect),
            ("show/hide", level.Game.viewTableButton.GetComponent<RectTransform>()!.ScreenRect),
            ("play", scene.Find("PlayButton")!.GetComponent<RectTransform>()!.ScreenRect),
            ("speed", scene.Find("SpeedButton")!.GetComponent<RectTransform>()!.ScreenRect),
            ("pause", scene.Find("PauseButton")!.GetComponent<RectTransform>()!.ScreenRect),
            ("top bar", scene.Find("TopBar")!.GetComponent<RectTransform>()!.ScreenRect),
        };
        for (int i = 0; i < controls.Length; i++)
        {
            var r = controls[i].Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{controls[i].Name} at {r} is off the {width}x{height} window");
            // Starting at i + 1 compares each pair once: seven controls give 21 pairs.
            for (int j = i + 1; j < controls.Length; j++)
            {
                // An intersection without width or without height means the two are apart or only
                // touch, and both are accepted.
                var both = r.Intersect(controls[j].Rect);
                Assert.True(both.Width <= 0 || both.Height <= 0, $"{controls[i].Name} overlaps {controls[j].Name}");
            }
        }
    }
}
