/*
 * Opens a real campaign level in a game host and compares its tower shop and opening hint with the
 * level data they come from. Load builds a new host for each test, while the loaded content is
 * shared through one Lazy. The tests reach the running scene through the static manager instances,
 * so they must load the level first.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;

namespace Gearwall.Game.Tests;

public class LevelShopAndHintTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    private static GameHost Load(string level)
    {
        var host = new GameHost(new GameHostOptions { Seed = 5 });
        host.Platform.Prefs.SetInt("Difficulty", 1);
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow(level);
        host.Step();
        return host;
    }

    [Fact]
    public void The_shop_sells_the_levels_kinds_in_its_order_while_every_kind_keeps_its_saved_index()
    {
        using var host = Load("act1_level1");
        var towers = GameManager.instance!.towerManager!;
        var level = Content.Value.Set.Level("act1_level1");
        // Content order doubles as catalogue order here: an id's position in this list is used as
        // the index into towers.towers.
        var ids = Content.Value.Set.Arsenal.Towers.Towers.Select(t => t.Id).ToList();

        Assert.Equal(level.Shop.Select(id => towers.towers[ids.IndexOf(id)]), towers.ShopKinds);
        Assert.Equal(level.Shop.Count, towers.shopUi!.Transform.ChildCount);
        Assert.True(towers.towers.Length > level.Shop.Count);
        Assert.False(towers.Sells(towers.towers[^1]));
    }

    [Fact]
    public void The_levels_first_hint_shows_as_it_starts_and_its_close_button_hides_it()
    {
        using var host = Load("act1_level1");
        var hints = HintsManager.instance!;
        Assert.False(hints.panel!.ActiveSelf);
        // The panel is still hidden after Load's single step, so the hint needs these further
        // frames to appear.
        host.Step(40);

        Assert.True(hints.panel.ActiveSelf);
        Assert.Equal(Content.Value.Set.Level("act1_level1").Hints.First(h => h.Wave == 1).Description, hints.description!.Text);
        hints.Hide();
        Assert.False(hints.panel.ActiveSelf);
    }
}
