/*
 * Builds the archive page closed and wires it together: a TabGroup, a scrolling tab list, an area
 * for pages, and the DigitalArchives component that is given the entries and two template objects
 * to make tabs and pages from. Build does the layout and returns the live pieces in Parts, whose
 * Open shows the page through its tween. The quick buttons hold only an index and look up the
 * matching tab when clicked, because the tabs do not exist yet while the screen is being built.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>
/// Builds the lore archive screen into a canvas: a side list of tabs (a scroll view over a one-column grid that grows
/// with the entries unfolded), the pages beside it, a zig-zag row of quick buttons for the top-level entries, and Back.
/// The archive fills itself in from its entries the first time it is opened.
/// </summary>
public static class ArchiveScreen
{
    /// <summary>
    /// The rest of the layout is derived from these: the list takes x 30 to 500 and the pages x 530
    /// to 1530, leaving 30 units free at the page's right edge.
    /// </summary>
    public const float PageWidth = 1560f, PageHeight = 900f, ListWidth = 470f, TabHeight = 58f;
    /// <summary>
    /// TabActive also serves as the face of a quick button whose entry has no picture.
    /// </summary>
    public const string TabIdle = "ui_tab_idle", TabHover = "ui_tab_hover", TabActive = "ui_tab_active";
    /// <summary>Put once per level of nesting in front of a sub-entry's label.</summary>
    public const string DepthIndicator = "   › ";

    /// <summary>The screen's live pieces.</summary>
    public sealed record Parts(DigitalArchives Archives, TabGroup Group, UITweener Tween, SceneObject Page, RectTransform TabButtons, Button Back)
    {
        /// <summary>Opens the page.</summary>
        public void Open() => Tween.Show();
    }

    /// <summary>Builds the screen (closed) under <paramref name="parent"/> with the archive's <paramref name="entries"/>;
    /// <paramref name="back"/> runs after its Back button starts closing it.</summary>
    public static Parts Build(GameHost host, Transform parent, IReadOnlyList<ArchiveInfo> entries, Action? back = null)
    {
        var page = Widgets.Box(host, parent, "ArchivePage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(PageWidth, PageHeight));
        page.SceneObject.AddComponent<Image>().Color = MenuStyle.Page(host);
        var tween = MenuStyle.PageTween(page.SceneObject);
        var title = Widgets.Text(host, page.Transform, "Title", new Vector2(260f, PageHeight - 55f), new Vector2(460f, 70f), Theme.Of(host).Text.Heading,
            TextAlignment.MiddleLeft);
        title.Text = "ARCHIVE";
        title.Color = Theme.Of(host).Colours.Accent;

        var group = page.SceneObject.AddComponent<TabGroup>();
        group.tabIdle = TabIdle;
        group.tabHover = TabHover;
        group.tabActive = TabActive;

        // Hung from the page's upper-left corner: it starts 110 units below the top and is 900 -
        // 230 = 670 high, so it ends 120 above the bottom, clear of the Back button, whose top is
        // at 98.
        var view = Widgets.Box(host, page.Transform, "TabList", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -110f),
            new Vector2(ListWidth, PageHeight - 230f));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.BackgroundColor = Theme.Of(host).Colours.Row;
        var list = host.Ui.CreateRect("TabButtons", view.Transform);
        // The anchors span the view's top edge, so a zero SizeDelta means full view width and no
        // height yet. With the pivot at the top, added height extends downwards and the first tab
        // stays in place.
        list.AnchorMin = new Vector2(0f, 1f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.SizeDelta = new Vector2(0f, 0f);
        var grid = list.SceneObject.AddComponent<FlexibleGridLayout>();
        grid.fitType = FitType.FixedColumns;
        grid.columns = 1;
        grid.fitX = true;
        // Only the height is fixed here; the zero width is left to fitX.
        grid.cellSize = new Vector2(0f, TabHeight);
        grid.spacing = new Vector2(0f, 6f);
        grid.showOnlyVisibleChilds = true;
        grid.adjustHeight = true;
        grid.Padding = new Padding(6, 6, 6, 6);
        scroll.Content = list;

        var pages = Widgets.Box(host, page.Transform, "Tabs", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(ListWidth + 60f, -110f),
            new Vector2(PageWidth - ListWidth - 90f, PageHeight - 230f));

        var archives = page.SceneObject.AddComponent<DigitalArchives>();
        archives.depthIndicator = DepthIndicator;
        archives.tabGroup = group;
        archives.tabButtonsParent = list.SceneObject;
        archives.tabsParent = pages.SceneObject;
        // The spread copies the entries, so a later change to the caller's list does not reach the
        // archive.
        archives.archiveInfos = [.. entries];
        // Both templates are built without a parent, so they are not part of the page themselves.
        archives.tabButtonPrefab = TabButtonTemplate(host);
        archives.tabPrefab = PageTemplate(host, pages.SizeDelta);

        // Must come after archiveInfos is set, because the buttons are made from that array.
        BuildQuickButtons(host, page.Transform, archives);

        var backButton = Widgets.TextButton(host, page.Transform, "Back", "Back", new Vector2(PageWidth / 2f, 62f), new Vector2(260f, 72f));
        backButton.OnClick.AddListener(() =>
        {
            // Closing starts before the callback runs, so the callback must not expect the page to
            // be gone already.
            tween.Hide();
            back?.Invoke();
        });
        // Deactivated last, once everything is wired; Parts.Open brings it up.
        page.SceneObject.SetActive(false);
        return new Parts(archives, group, tween, page.SceneObject, list, backButton);
    }

    /// <summary>A small button per top-level entry with a picture, in a zig-zag along the top: a click acts as a click
    /// on that entry's tab (a page opens, a category unfolds).</summary>
    private static void BuildQuickButtons(GameHost host, Transform page, DigitalArchives archives)
    {
        // Pivoted at its left middle, 58 below the page's top and 100 high, the row covers 8 to
        // 108 and so ends just above the page area at 110.
        var row = Widgets.Box(host, page, "QuickButtons", new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(ListWidth + 60f, -58f),
            new Vector2(PageWidth - ListWidth - 90f, 100f));
        var entries = archives.archiveInfos;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // The entry's own cover wins, then the first one found among its options. An entry
            // with neither still gets a button, so button order and entry index stay in step.
            string? sprite = entry.cover ?? FirstCover(entry);
            var button = Widgets.SpriteButton(host, row.Transform, "Quick " + entry.name, sprite ?? TabActive, new Vector2(0f, 0.5f), Vector2.Zero, 56f);
            // A copy per pass is needed because the lambdas would otherwise share the loop
            // variable: with three entries each click would send 3, which matches no tab.
            int index = i;
            button.OnClick.AddListener(() => ClickTopLevel(archives, index));
        }
        var spacer = row.SceneObject.AddComponent<SpaceSelectorButtons>();
        // The buttons were all created at the same spot, so this has to run after the loop to
        // spread them out.
        spacer.SpaceItems();
    }

    /// <summary>The top-level entry's own tab, found among the buttons the archive made.</summary>
    private static void ClickTopLevel(DigitalArchives archives, int index)
    {
        // Relies on top-level tabs standing in the same order as archiveInfos. If no tab matches,
        // the click does nothing.
        var buttons = archives.tabButtonsParent!.Transform;
        int top = -1;
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var tab = buttons.GetChild(i).SceneObject.GetComponent<UITabButton>();
            // Sub-entries are told apart by their label alone: at any depth it starts with the
            // indicator. A top-level name starting with that text would be skipped too. For tabs
            // A, "   › B", C and index 1, A counts as 0, B is passed over and C is clicked.
            if (tab is null || tab.tabText is null || tab.tabText.Text.StartsWith(archives.depthIndicator, StringComparison.Ordinal)) continue;
            if (++top == index)
            {
                // Sends the tab a left click as the pointer would, then leaves the loop at once,
                // since unfolding a category can change the children being walked.
                tab.PointerClicked(new PointerEvent(PointerButton.Left, default));
                return;
            }
        }
    }

    private static string? FirstCover(ArchiveInfo entry)
    {
        // An entry without options answers with its own cover. One with options is searched
        // depth-first in list order and its own cover is not looked at; empty options, or options
        // without covers, give null.
        if (entry.dropdownOptions is null) return entry.cover;
        foreach (var option in entry.dropdownOptions)
        {
            if (FirstCover(option) is { } cover) return cover;
        }
        return null;
    }

    /// <summary>
    /// ClickTopLevel depends on two things set here: the UITabButton on the root object and its
    /// tabText.
    /// </summary>
    private static SceneObject TabButtonTemplate(GameHost host)
    {
        var root = new SceneObject("TabButton");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(ListWidth, TabHeight);
        var background = root.AddComponent<Image>();
        background.Sprite = TabIdle;
        var button = root.AddComponent<UITabButton>();
        button.background = background;
        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var labelRect = labelObject.AddComponent<RectTransform>();
        labelRect.Stretch(left: 22f, right: 10f);
        var label = labelObject.AddComponent<Label>();
        label.FontSize = Theme.Of(host).Text.Menu.Archive;
        label.Alignment = TextAlignment.MiddleLeft;
        // Keeps long or deeply indented names on one line, as the tab's height is fixed.
        label.Wrap = false;
        label.Color = Theme.Of(host).Colours.Text;
        button.tabText = label;
        return root;
    }

    /// <summary>A page: the picture at its top left, the text beside and under it.</summary>
    private static SceneObject PageTemplate(GameHost host, Vector2 size)
    {
        var root = new SceneObject("ArchivePage");
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var tab = root.AddComponent<ArchivesTab>();

        var coverObject = new SceneObject("Cover");
        coverObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var coverRect = coverObject.AddComponent<RectTransform>();
        coverRect.AnchorMin = coverRect.AnchorMax = new Vector2(0f, 1f);
        coverRect.Pivot = new Vector2(0f, 1f);
        // The picture takes x 10 to 250 from the page's left edge, and the text column starts at
        // 280.
        coverRect.AnchoredPosition = new Vector2(10f, -10f);
        coverRect.SizeDelta = new Vector2(240f, 240f);
        var cover = coverObject.AddComponent<Image>();
        cover.RaycastTarget = false;
        tab.cover = cover;

        var textObject = new SceneObject("Description");
        textObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.AnchorMin = new Vector2(0f, 0f);
        textRect.AnchorMax = new Vector2(1f, 1f);
        textRect.Pivot = new Vector2(0f, 1f);
        // Offsets from full stretch: with the pivot at the upper left and the position (280, -10),
        // taking 290 off the width and 20 off the height leaves a margin of 10 at the right, top
        // and bottom. A 1000 by 670 page gives a text area of 710 by 650.
        textRect.SizeDelta = new Vector2(-290f, -20f);
        textRect.AnchoredPosition = new Vector2(280f, -10f);
        var text = textObject.AddComponent<Label>();
        text.FontSize = Theme.Of(host).Text.Menu.Archive;
        text.Color = Theme.Of(host).Colours.Text;
        text.Alignment = TextAlignment.UpperLeft;
        tab.description = text;
        _ = size;
        return root;
    }
}
