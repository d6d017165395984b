/*
 * Creates the whole level selection up front as one tall list of pages inside a content box, which
 * is scrolled by moving that box. Build makes the tutorial's page, then one page per act, and
 * registers each act's labels, containers and locked panel with the LevelSelector; LevelButton
 * makes a button together with its difficulty panel. The LevelSelectPager gets the same content
 * box and selector, so paging and the one open panel stay in step. The top bar and page buttons
 * hang on the canvas root and stay put while the list glides. The theme must be provided before
 * Build is called.
 */
using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Campaign;

/// <summary>
/// Builds the level selection from the campaign: one screen-high page per act below a page for the tutorial, each
/// with its level buttons and difficulty panels, a top bar with the total of stars and the buttons to the settings
/// and the lore archive, and the page buttons. Which levels can be played is decided by <see cref="LevelSelector"/>.
/// </summary>
public static class LevelSelectScene
{
    public const string Heading = "Choose a level";
    public const string TutorialTitle = "Training Grounds";
    /// <summary>Distance between the rows of a difficulty panel.</summary>
    public const float DifficultyRowPitch = 78f;
    public const int Columns = 5;
    /// <summary>
    /// A full row is 4 x 300 + 250 = 1450 wide, with gaps of 50 between buttons and 40 between
    /// rows.
    /// </summary>
    private const float ButtonWidth = 250f, ButtonHeight = 210f, ColumnStep = 300f, RowStep = 250f;
    /// <summary>
    /// The order carries meaning: the button at index d stores difficulty d + 1, so Easy is 1 and
    /// Hard is 3.
    /// </summary>
    private static readonly string[] DifficultyCaptions = ["Easy", "Medium", "Hard"];

    /// <summary>
    /// Creates its objects in an order that counts: pages in page order, then the bar, the menus
    /// and last the transition. A null archive reaches the menus as an empty list.
    /// </summary>
    public static void Build(Scene scene, CampaignDef campaign, IReadOnlyList<ArchiveInfo>? archive = null)
    {
        var host = scene.Host;
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Theme.Of(host).Colours.Backdrop;

        // Its pages are laid out for the whole reference canvas: a large interface scale would push the act's heading
        // under the top bar and the page buttons over the last column.
        host.Ui.MinimumCanvasSize = CanvasScale.ReferenceSize;
        var canvas = host.Ui.CreateCanvas("LevelSelect", sortOrder: 10);
        var root = canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        // Parent of the pages and nothing else, because LevelSelectPager.ShowPageOf takes a
        // child's index here as its page number.
        var content = CampaignUi.Box(host, root, "Acts", centre, Vector2.Zero, CanvasScale.ReferenceSize);
        var selector = canvas.SceneObject.AddComponent<LevelSelector>();
        selector.pos = content;
        selector.tutorialLevel = campaign.Tutorial;
        int n = campaign.Acts.Count;
        // Act k's page stands k - 1 screens below act 1's, the tutorial's one screen above; the list starts on the last
        // act, and every locked act moves it one screen back up the campaign.
        content.AnchoredPosition = new Vector2(0f, (n - 1) * LevelSelector.PageHeight);

        // Must be the first child of the content, as page 0 is the tutorial's. It stands one
        // screen above act 1, which the pager reaches by setting the content's y to -PageHeight.
        var tutorialPage = Page(host, content.Transform, "Tutorial", LevelSelector.PageHeight);
        CampaignUi.Text(host, tutorialPage, "Title", TutorialTitle, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(1600f, 90f),
            Theme.Of(host).Text.Screen.Heading).Color = Theme.Of(host).Colours.Accent;
        CampaignUi.Text(host, tutorialPage, "About", "Learn to build, upgrade and hold the wall. Winning it opens Act 1.",
            new Vector2(0.5f, 1f), new Vector2(0f, -310f), new Vector2(1400f, 60f), Theme.Of(host).Text.Screen.Body).Color = Theme.Of(host).Colours.Subdued;
        var tutorialPanels = Container(host, tutorialPage, "Panels");
        var tutorial = LevelButton(host, tutorialPage, tutorialPanels, "Tutorial", new Vector2(0f, 40f), new Vector2(420f, ButtonHeight), selector);
        // A name set here makes the button call SetLevel by itself when it begins; act buttons
        // keep an empty name and wait for the selector to name them.
        tutorial.levelName = campaign.Tutorial;

        for (int a = 0; a < n; a++)
        {
            var def = campaign.Acts[a];
            // Pages go downwards while the content moves up to show them: act 3 stands at -2 x
            // PageHeight, and the pager brings it into view with the content at +2 x PageHeight.
            var page = Page(host, content.Transform, "Act " + (a + 1).ToString(CultureInfo.InvariantCulture), -a * LevelSelector.PageHeight);
            var act = new Act { name = CampaignRoute.ActName(def, a + 1) };
            act.actTitle = CampaignUi.Text(host, page, "ActTitle", "", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(1600f, 90f),
                Theme.Of(host).Text.Screen.Heading);
            act.actTitle.Color = Theme.Of(host).Colours.Accent;
            var levels = Container(host, page, "Levels");
            // Panels get a container of their own, made after the buttons' one, so that an open
            // panel lies over the row below it and the levels container holds only level buttons,
            // in the act's order.
            var panels = Container(host, page, "Panels");
            act.levelsParent = levels;
            // Rounds up: 5 levels give 1 row, 7 give (7 + 4) / 5 = 2, and an act without levels
            // gives 0 and skips the loop.
            int rows = (def.Levels.Count + Columns - 1) / Columns;
            for (int i = 0; i < def.Levels.Count; i++)
            {
                int row = i / Columns, column = i % Columns;
                // Number of buttons in this row, which is smaller in a last row that is not full,
                // so that such a row is centred too.
                int inRow = Math.Min(Columns, def.Levels.Count - row * Columns);
                // Offsets are from the page's centre, with the first row on top. For the last of 7
                // levels, row 1 and column 1 with 2 in the row give x = (1 - 0.5) x 300 = 150 and
                // y = (0.5 - 1) x 250 - 20 = -145; the row above lies at 105.
                var at = new Vector2((column - (inRow - 1) / 2f) * ColumnStep, ((rows - 1) / 2f - row) * RowStep - 20f);
                LevelButton(host, levels, panels, (i + 1).ToString(CultureInfo.InvariantCulture), at, new Vector2(ButtonWidth, ButtonHeight), selector);
            }
            // Made after the two containers, so that it covers them when shown. The index a counts
            // from 0, which makes it the number of the act before this one: for act 2, a is 1 and
            // the text names Act 1.
            act.lockedPanel = LockedPanel(host, page, a == 0 ? "Win the tutorial to open this act" : $"Win a level of Act {a} to open this act");
            selector.acts.Add(act);
        }

        var pager = canvas.SceneObject.AddComponent<LevelSelectPager>();
        pager.content = content;
        // One more than the acts, for the tutorial's page; the last valid page number is therefore
        // n, the last act's.
        pager.pages = n + 1;
        pager.previous = CampaignUi.TextButton(host, root, "PreviousPage", "▲", new Vector2(1f, 0.5f), new Vector2(-80f, 90f), new Vector2(90f, 90f), Theme.Of(host).Text.Screen.Arrow);
        pager.next = CampaignUi.TextButton(host, root, "NextPage", "▼", new Vector2(1f, 0.5f), new Vector2(-80f, -90f), new Vector2(90f, 90f), Theme.Of(host).Text.Screen.Arrow);
        // The handlers need no check for the ends of the list: GoTo clamps the page, and the
        // pager's tick disables the button that leads nowhere.
        pager.previous.OnClick.AddListener(pager.Previous);
        pager.next.OnClick.AddListener(pager.Next);
        pager.pageText = CampaignUi.Text(host, root, "PageText", "", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(150f, 60f), Theme.Of(host).Text.Screen.Small);
        pager.pageText.Color = Theme.Of(host).Colours.Subdued;
        // Lets the pager close an open difficulty panel and clear selectedLevel when the page
        // changes; without it the selector would go on counting a panel out of view as open.
        pager.selector = selector;
        var (settings, lore) = BuildTopBar(host, root, selector);

        // Above everything else of the selection, the transition's wall apart.
        LevelSelectMenus.Build(host, root, settings, lore, archive ?? []);
        TransitionBuilder.Build(host);
    }

    /// <summary>
    /// Builds the bar along the top edge and returns its two buttons for LevelSelectMenus to wire.
    /// It also sets the selector's starsText, so the selector must exist by now.
    /// </summary>
    private static (Button Settings, Button Archive) BuildTopBar(GameHost host, Transform root, LevelSelector selector)
    {
        var top = new Vector2(0.5f, 1f);
        var barImage = CampaignUi.Panel(host, root, "TopBar", top, new Vector2(0f, -60f), new Vector2(1920f, 120f), Theme.Of(host).Colours.Panel);
        // The bar spans the window, not the reference width, so its heading and buttons stay on screen where a larger
        // interface scale leaves the canvas narrower than that.
        var barRect = barImage.GetComponent<RectTransform>()!;
        // With the anchors at both ends of the top edge, a width of 0 in SizeDelta means exactly
        // the parent's width. The position set by Panel still holds: a centre 60 below the edge
        // and a height of 120 make the bar touch the top.
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.SizeDelta = new Vector2(0f, 120f);
        var bar = barImage.Transform;
        // Anchored to the bar's left end, where it runs from 40 to 640; the stars hang on the
        // middle and the buttons on the right end, so each group keeps its place when the width
        // changes.
        CampaignUi.Text(host, bar, "Heading", Heading, new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(600f, 80f), Theme.Of(host).Text.Screen.Bar,
            TextAlignment.MiddleLeft);
        CampaignUi.Picture(host, bar, "StarIcon", "ui_star", new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), 64f);
        selector.starsText = CampaignUi.Text(host, bar, "Stars", "0", new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(120f, 70f),
            Theme.Of(host).Text.Screen.Bar, TextAlignment.MiddleLeft);
        selector.starsText.Color = Theme.Of(host).Colours.Award;

        // Offsets count back from the right end: this button covers -590 to -350 and the next one
        // -330 to -70, which leaves 20 between them.
        var settings = CampaignUi.TextButton(host, bar, "Settings", "Settings", new Vector2(1f, 0.5f), new Vector2(-470f, 0f), new Vector2(240f, 76f));
        var archive = CampaignUi.TextButton(host, bar, "LoreArchive", "Lore archive", new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(260f, 76f));
        return (settings, archive);
    }

    private static Transform Page(GameHost host, Transform content, string name, float y) =>
        CampaignUi.Box(host, content, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), CanvasScale.ReferenceSize).Transform;

    /// <summary>
    /// An invisible layer as large as its page. Sharing the page's centre, it lets a button and its
    /// panel use the same coordinates although they have different parents.
    /// </summary>
    private static Transform Container(GameHost host, Transform page, string name)
    {
        var rect = host.Ui.CreateRect(name, page);
        rect.Stretch();
        return rect.Transform;
    }

    /// <summary>
    /// Makes one level button with its stars, markers and a closed difficulty panel, and fills the
    /// fields LevelSelectButton works on. It names no level: the scene, the earned stars and the
    /// start listeners come later, through SetLevel.
    /// </summary>
    private static LevelSelectButton LevelButton(GameHost host, Transform parent, Transform panels, string caption, Vector2 at, Vector2 size,
        LevelSelector selector)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rect = CampaignUi.Box(host, parent, "Level " + caption, centre, at, size);
        var item = rect.SceneObject.AddComponent<LevelSelectButton>();
        item.levelSelector = selector;
        var button = rect.SceneObject.AddComponent<Button>();
        button.BackgroundColor = Theme.Of(host).Colours.Raised;
        item.button = button;
        item.text = CampaignUi.Text(host, rect.Transform, "Text", caption, centre, new Vector2(0f, 30f), new Vector2(size.X, 100f), Theme.Of(host).Text.Screen.Heading);
        item.text.RaycastTarget = false;
        item.stars = new SceneObject[3];
        // Each star lies exactly over an empty slot, at x -60, 0 or 60. The slot stays visible,
        // and SetLevel switches on as many stars as were earned, from the left.
        for (int k = 0; k < 3; k++)
        {
            var x = (k - 1) * 60f;
            CampaignUi.Picture(host, rect.Transform, "StarSlot " + k, "ui_star_empty", centre, new Vector2(x, -55f), 50f);
            item.stars[k] = CampaignUi.Picture(host, rect.Transform, "Star " + k, "ui_star", centre, new Vector2(x, -55f), 50f).SceneObject;
            item.stars[k].SetActive(false);
        }
        item.arrow = CampaignUi.Picture(host, rect.Transform, "Arrow", "ui_arrow", new Vector2(0.5f, 1f), new Vector2(0f, 40f), 50f).SceneObject;
        item.arrow.SetActive(false);
        item.warning = CampaignUi.Picture(host, rect.Transform, "Warning", "ui_warning", new Vector2(1f, 1f), new Vector2(-30f, -30f), 44f).SceneObject;
        item.warning.SetActive(false);

        // Beside its button, above every other button of the page.
        var panelAt = at + new Vector2(0f, -size.Y / 2f - 190f);
        // The panel is 340 high and its centre lies 190 below the button's lower edge, so the gap
        // is 190 - 170 = 20. Its four rows end 23 above its lower edge; when there is no save,
        // FitPanel takes off one row pitch and keeps that margin.
        var panel = CampaignUi.Panel(host, panels, "Difficulty " + caption, centre, panelAt, new Vector2(300f, 340f), Theme.Of(host).Colours.Panel);
        item.difficultyPanel = panel.SceneObject;
        item.levelButtons = new Button[4];
        for (int d = 0; d < 3; d++)
        {
            var start = CampaignUi.TextButton(host, panel.Transform, DifficultyCaptions[d], DifficultyCaptions[d], new Vector2(0.5f, 1f),
                new Vector2(0f, -50f - d * DifficultyRowPitch), new Vector2(260f, 66f));
            // A copy for each pass, because the listener runs long after the loop: reading d
            // itself, which all three lambdas would share, would store 4 for every button.
            int difficulty = d + 1;
            start.OnClick.AddListener(() => item.SetDifficulty(difficulty));
            item.levelButtons[d] = start;
        }
        // Gets no difficulty listener, unlike the three above, so clicking it leaves the stored
        // difficulty as it is.
        var resume = CampaignUi.TextButton(host, panel.Transform, "Resume", "Resume", new Vector2(0.5f, 1f), new Vector2(0f, -50f - 3 * DifficultyRowPitch),
            new Vector2(260f, 66f), Theme.Of(host).Text.Screen.Small);
        resume.BackgroundColor = Theme.Of(host).Colours.Accent.WithAlpha(0.45f);
        // Finds the caption label that TextButton put inside the button; SetLevel writes the wave
        // into it.
        item.resumeCaption = resume.GetComponentInChildren<Label>();
        // Stays hidden unless SetLevel finds a save for the level, and it does not look for one
        // for the tutorial.
        resume.SceneObject.SetActive(false);
        // The position in the array decides what a button does: SetLevel makes the entry at
        // ResumeEntry load the save and the others start fresh, so this slot has to stay behind
        // the three difficulties.
        item.levelButtons[LevelSelectButton.ResumeEntry] = resume;
        panel.SceneObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Builds the cover of an act that is not open yet, with a lock and the reason. It is returned
    /// inactive, for the selector to show.
    /// </summary>
    private static SceneObject LockedPanel(GameHost host, Transform page, string reason)
    {
        var rect = host.Ui.CreateRect("Locked", page);
        // The top margin of 320 leaves the act's title free, which ends 265 below the page's upper
        // edge.
        rect.Stretch(bottom: 40f, top: 320f, left: 160f, right: 160f);
        rect.SceneObject.AddComponent<Image>().Color = Theme.Of(host).Colours.Locked;
        var centre = new Vector2(0.5f, 0.5f);
        CampaignUi.Picture(host, rect.Transform, "Lock", "ui_lock", centre, new Vector2(0f, 90f), 130f);
        CampaignUi.Text(host, rect.Transform, "LockedText", "Locked", centre, new Vector2(0f, -40f), new Vector2(1200f, 80f), Theme.Of(host).Text.Screen.Heading);
        CampaignUi.Text(host, rect.Transform, "Reason", reason, centre, new Vector2(0f, -110f), new Vector2(1200f, 60f), Theme.Of(host).Text.Screen.Body)
            .Color = Theme.Of(host).Colours.Subdued;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
