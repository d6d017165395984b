/*
 * Checks the module shop inside a running level: which entries it shows and where, what buying
 * does to money and inventory, and what hovering displays. Each test creates its own ShopLevel and
 * disposes it at the end. Entries collects the shop's buttons from the active scene, and the tests
 * then point at or click them through the host's input. The host is stepped before results are
 * read, because simulated input needs frames to be handled.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class ModuleShopTests
{
    private static List<ShopModuleButton> Entries(ShopLevel level)
    {
        var found = new List<ShopModuleButton>();
        level.Host.ActiveScene.FindAll(found);
        return found;
    }

    [Fact]
    public void The_second_level_sells_its_modules_with_their_pictures_and_prices_in_the_top_row()
    {
        using var level = new ShopLevel(level: "act1_level2");
        var names = level.Towers.GetComponent<LevelInfo>()!.level.ShopModules;
        var entries = Entries(level);
        Assert.Equal(names, entries.Select(e => e.module!.name));
        foreach (var e in entries)
        {
            Assert.Equal(e.module!.icon, e.icon!.Sprite);
            Assert.Equal(e.module.cost.ToString(), e.costText!.Text);
        }
        var bar = level.Host.ActiveScene.Find("TopBar")!.GetComponent<RectTransform>()!.ScreenRect;
        var strip = level.Host.ActiveScene.Find("ModuleShop")!.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows downwards, so the strip has to start at or past the bar's lower edge;
        // touching is allowed.
        Assert.True(strip.Y >= bar.YMax, $"the shop at {strip} sits under the top bar at {bar}");
        // No build cell lies under it.
        var grid = level.Towers.GetComponent<LevelInfo>()!.level.Grid;
        for (int y = 0; y < LevelGrid.Height(grid); y++)
            for (int x = 0; x < LevelGrid.Width(grid); x++)
            {
                if (!LevelGrid.IsBuildable(grid, x, y)) continue;
                var at = level.ScreenOf(new System.Numerics.Vector2(x, y));
                Assert.False(strip.Contains(at), $"cell ({x}, {y}) is under the module shop");
            }
        // The hit test must return the entry itself, otherwise a click at its centre would land on
        // a child or on something covering it.
        Assert.All(entries, e => Assert.Same(e.SceneObject, level.Host.Ui.HitTest(level.ScreenOf(e))));
    }

    [Fact]
    public void A_level_that_sells_no_modules_has_no_module_shop()
    {
        using var level = new ShopLevel();
        Assert.Empty(Entries(level));
        Assert.Null(level.Host.ActiveScene.Find("ModuleShop"));
    }

    [Theory]
    [InlineData(-10, false)]
    [InlineData(0, true)]
    public void Buying_pays_the_price_into_the_inventory_or_shakes_the_money_when_short(int spare, bool bought)
    {
        using var level = new ShopLevel(level: "act1_level2");
        var entry = Entries(level)[0];
        var module = entry.module!;
        // Zeroing first makes the balance exactly cost + spare: -10 leaves the player ten short, 0
        // leaves just enough.
        level.Game.money = 0;
        level.Game.AddMoney(module.cost + spare);
        // With one module already in the inventory, a purchase has to append to pass the [^1]
        // check, and a refused one has to leave that single module.
        level.Towers.availableModules.Add(level.Towers.modulesOrder[^1]);

        level.Click(entry);
        level.Host.Step();

        var hud = level.Host.ActiveScene.FindFirst<Hud>()!;
        if (bought)
        {
            Assert.Equal(0, level.Game.money);
            Assert.Equal("0", hud.moneyText!.Text);
            Assert.Same(module, level.Towers.availableModules[^1]);
        }
        else
        {
            Assert.Equal(module.cost + spare, level.Game.money);
            Assert.Equal("nomoney", level.Game.moneyAnim!.CurrentState);
            Assert.Single(level.Towers.availableModules);
        }
    }

    [Fact]
    public void Hovering_an_entry_names_the_module_and_its_tier()
    {
        using var level = new ShopLevel(level: "act1_level2");
        var entry = Entries(level)[1];
        level.Host.InputDriver.PointerPosition = level.ScreenOf(entry);
        level.Host.Step();
        Assert.Equal(entry.module!.name + " Tier " + entry.module.tier, entry.moduleNameText!.Text);
    }
}
