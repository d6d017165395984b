/*
 * Checks the archive screen built from small entry trees: the order and indentation of its
 * buttons, folding, page selection, hover sprites and the quick buttons. Each test opens an
 * ArchiveScene, clicks through the host's input or calls the pointer handlers directly, and then
 * compares the tab group's selection and the one page on show. Leaves own pages, whereas
 * categories only fold and unfold their children.
 */
using Gearwall.Game.Ui;
using static Gearwall.Game.Tests.ArchiveScene;

namespace Gearwall.Game.Tests;

public class DigitalArchivesTests
{
    /// <summary>
    /// A category between two leaves makes button and page positions differ: B1 is button 2 but
    /// page 1, because B has no page.
    /// </summary>
    private static ArchiveScene ThreeEntries() => new(Leaf("A"), Category("B", Leaf("B1"), Leaf("B2")), Leaf("C"));

    [Fact]
    public void Every_entry_gets_a_button_in_order_leaves_get_pages_categories_start_folded_and_the_first_leaf_is_shown()
    {
        using var s = ThreeEntries();
        var buttons = s.Buttons();
        string indent = ArchiveScreen.DepthIndicator;

        Assert.Equal(["A", "B", indent + "B1", indent + "B2", "C"], buttons.Select(b => b.tabText!.Text));
        Assert.Equal(["About A", "About B1", "About B2", "About C"], s.Group.tabs.Select(p => p.GetComponent<ArchivesTab>()!.description!.Text));
        Assert.Equal("cover_B1", s.Group.tabs[1].GetComponent<ArchivesTab>()!.cover!.Sprite);
        // Categories are kept out of tabButtons, so the four entries here line up one to one with
        // the four pages.
        Assert.Equal([buttons[0], buttons[2], buttons[3], buttons[4]], s.Group.tabButtons!);
        Assert.Equal([buttons[1]], s.Group.dropdownButtons);
        Assert.False(buttons[2].SceneObject.ActiveSelf);
        Assert.False(buttons[3].SceneObject.ActiveSelf);
        Assert.Same(buttons[0], s.Group.selectedTab);
        Assert.Equal(ArchiveScreen.TabActive, buttons[0].background!.Sprite);
        Assert.Equal("About A", s.ShownPage());

        // Unfolding changes no page; its entries then open their own.
        s.Click(s.Button("B"));
        Assert.True(buttons[2].SceneObject.ActiveSelf);
        Assert.True(buttons[3].SceneObject.ActiveSelf);
        Assert.Equal("About A", s.ShownPage());
        s.Click(s.Button("B2"));
        Assert.Equal("About B2", s.ShownPage());
        Assert.Equal(ArchiveScreen.TabIdle, buttons[0].background!.Sprite);
        s.Click(s.Button("B"));
        Assert.False(buttons[3].SceneObject.ActiveSelf);
        Assert.Equal("About B2", s.ShownPage());
    }

    /// <summary>
    /// Buttons follow depth-first order with one indent per level, so y1 and y2 come before x1
    /// although x1 is nearer the root.
    /// </summary>
    [Fact]
    public void A_category_inside_a_category_indents_its_leaves_twice_and_each_leaf_opens_its_own_page()
    {
        using var s = new ArchiveScene(Category("X", Category("Y", Leaf("y1"), Leaf("y2")), Leaf("x1")));
        string indent = ArchiveScreen.DepthIndicator;
        Assert.Equal(["X", indent + "Y", indent + indent + "y1", indent + indent + "y2", indent + "x1"], s.Buttons().Select(b => b.tabText!.Text));
        // The first leaf in depth-first order is selected, though it starts folded away.
        Assert.Equal("About y1", s.ShownPage());

        // X has to be unfolded before Y, since Y's button is folded away until then and a click
        // needs it laid out on screen.
        s.Click(s.Button("X"));
        s.Click(s.Button("Y"));
        foreach (var name in new[] { "x1", "y2", "y1" })
        {
            s.Click(s.Button(name));
            Assert.Equal("About " + name, s.ShownPage());
        }
    }

    /// <summary>
    /// The active sprite outranks hover: entering or leaving the selected tab changes nothing,
    /// while an unselected one switches to hover and back to idle. Hovering C must not disturb A
    /// either.
    /// </summary>
    [Fact]
    public void The_selected_leaf_stays_selected_when_clicked_again_and_when_the_pointer_passes_over_it()
    {
        using var s = ThreeEntries();
        var a = s.Button("A");
        var c = s.Button("C");

        s.Click(a);
        Assert.Same(a, s.Group.selectedTab);
        Assert.Equal("About A", s.ShownPage());
        Pointer(a, enter: true);
        Assert.Equal(ArchiveScreen.TabActive, a.background!.Sprite);
        Pointer(a, enter: false);
        Assert.Equal(ArchiveScreen.TabActive, a.background.Sprite);

        Pointer(c, enter: true);
        Assert.Equal(ArchiveScreen.TabHover, c.background!.Sprite);
        Assert.Equal(ArchiveScreen.TabActive, a.background.Sprite);
        Pointer(c, enter: false);
        Assert.Equal(ArchiveScreen.TabIdle, c.background.Sprite);
    }

    [Fact]
    public void The_quick_buttons_zig_zag_and_open_their_entry()
    {
        using var s = ThreeEntries();
        var row = s.Parts.Page.GetComponentInChildren<SpaceSelectorButtons>()!.Transform;
        // The query runs only when the assertion enumerates it, and reads each button's anchored
        // position in child order.
        var at = Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).SceneObject.GetComponent<Gearwall.Engine.RectTransform>()!.AnchoredPosition);
        Assert.Equal([new(100f, -30f), new(190f, 0f), new(280f, 30f)], at);

        // Child 2 opens C and not B1, so the quick buttons stand for the top-level entries and
        // skip what is nested inside a category.
        s.Host.InputDriver.Click(row.GetChild(2).SceneObject.GetComponent<Gearwall.Engine.RectTransform>()!.ScreenRect.Center);
        s.Host.Step(2);
        Assert.Equal("About C", s.ShownPage());
    }
}
