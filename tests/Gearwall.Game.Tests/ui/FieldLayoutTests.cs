/*
 * Opens shipped levels at several window sizes and interface scales and checks in screen pixels
 * that build cells, panels and controls stay clear of each other. Open prepares the host,
 * CellRects projects the buildable cells through the camera, and VisibleWidgetRects and PanelRects
 * collect what the interface shows. Overlap and Inside then compare the rectangles. Changes such
 * as a hint, build mode or a new scale need a step before measuring, so rectangles are read again
 * after them. Other tests cover the shop's row arithmetic, the camera's letterboxing and the
 * default scale.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class FieldLayoutTests
{
    /// <summary>
    /// Loaded once for all tests here, and also read while the theory data is being built.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// Combines each level with five window sizes and three scales, fifteen cases a level. Scale 0
    /// stands for no stored preference, so the default for that window applies.
    /// </summary>
    public static TheoryData<string, int, int, int> Windows()
    {
        var data = new TheoryData<string, int, int, int>();
        int[][] sizes = [[800, 600], [1280, 720], [1920, 1080], [2560, 1080], [1080, 1920]];
        foreach (var level in Content.Value.Set.Levels)
            foreach (var size in sizes)
                foreach (int scale in (int[])[0, PlayerSettings.MinScalePercent, PlayerSettings.MaxScalePercent])
                    data.Add(level.Name, size[0], size[1], scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_build_cell_is_on_screen_clear_of_every_widget_and_takes_its_own_clicks(string level, int width, int height, int scalePercent)
    {
        using var host = Open(level, width, height, scalePercent);
        var cells = CellRects(host, level);
        var widgets = VisibleWidgetRects(host);
        var screen = new Rect(0, 0, width, height);
        // With no cells the loop below would pass without checking anything.
        Assert.NotEmpty(cells);
        foreach (var (cell, rect) in cells)
        {
            Assert.True(Inside(screen, rect), $"cell {cell} at {rect} is off the {width}x{height} window");
            foreach (var (name, widget) in widgets)
                Assert.False(Overlap(rect, widget), $"cell {cell} at {rect} lies under '{name}' at {widget} ({width}x{height}, {scalePercent}%)");
            // Null means no interface element takes a click at the cell's centre. This also
            // catches something that takes the pointer but is missing from the widget list.
            Assert.Null(host.Ui.HitTest(rect.Center));
        }
    }

    [Theory]
    [InlineData("act1_level1", 800, 600)]
    [InlineData("act1_level3", 1920, 1080)]
    [InlineData("act2_level3", 1080, 1920)]
    public void The_wave_hint_bar_showing_leaves_every_build_cell_clear(string level, int width, int height)
    {
        using var host = Open(level, width, height, 0);
        var bar = host.ActiveScene.Find("HintPanel");
        Assert.NotNull(bar);
        // The hint comes up some time after loading, so the widgets are measured only once it is
        // active.
        Assert.True(host.StepUntil(() => bar.ActiveInHierarchy, 120), "the first wave's hint never showed");
        var widgets = VisibleWidgetRects(host);
        foreach (var (cell, rect) in CellRects(host, level))
            foreach (var (name, widget) in widgets)
                Assert.False(Overlap(rect, widget), $"cell {cell} at {rect} lies under '{name}' at {widget} ({width}x{height})");
    }

    /// <summary>The level with the most tower kinds in its shop: the widest bottom row.</summary>
    private static string LargestShop() => Content.Value.Set.Levels.OrderByDescending(l => l.Shop.Count).ThenBy(l => l.Name, StringComparer.Ordinal).First().Name;

    /// <summary>
    /// The same window sizes as in Windows, for tests that leave the scale at its default.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1080, 1920 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void With_the_largest_shop_no_panel_overlaps_another_and_no_cell_is_covered_at_rest_with_a_hint_or_while_building(int width, int height)
    {
        string level = LargestShop();
        using var host = Open(level, width, height, 0);
        // One host goes through three states, each measured afresh, because the hint bar and the
        // cancel button add panels that are absent at rest.
        AssertClear(host, level, "at rest");
        var bar = host.ActiveScene.Find("HintPanel")!;
        Assert.True(host.StepUntil(() => bar.ActiveInHierarchy, 120), "the first wave's hint never showed");
        AssertClear(host, level, "with the hint showing");
        var towers = GameManager.instance!.towerManager!;
        towers.BuildTower(towers.ShopKinds[^1]);
        host.Step(2);
        // Confirms that build mode really began; otherwise the last check would only repeat the
        // one before it.
        Assert.True(host.ActiveScene.Find("CancelBuild")!.ActiveInHierarchy);
        AssertClear(host, level, "while building");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tutorials_popup_covers_no_cell_and_no_control(int width, int height)
    {
        using var host = Open("act0_tutorial", width, height, 0);
        var popup = host.ActiveScene.Find("TutorialPanel")!;
        Assert.True(host.StepUntil(() => popup.ActiveInHierarchy, 120), "the first step's popup never showed");
        AssertClear(host, "act0_tutorial", "with the tutorial's popup up");
    }

    /// <summary>
    /// Twelve kinds fit one row at 1920 but need two rows of six at 1538. Ten kinds stay in one row
    /// at 1538 by shrinking, and thirty need three rows of ten and still have to shrink.
    /// </summary>
    [Theory]
    [InlineData(12, 1538f, 2, false)]
    [InlineData(10, 1538f, 1, true)]
    [InlineData(12, 1920f, 1, false)]
    [InlineData(4, 1520f, 1, false)]
    [InlineData(30, 1520f, 3, true)]
    public void The_shop_takes_as_few_rows_as_leave_the_controls_clear(int kinds, float canvasWidth, int rows, bool shrunk)
    {
        var (got, scale) = ShopFit.Layout(kinds, canvasWidth);
        Assert.Equal(rows, got);
        Assert.Equal(shrunk, scale < 1f);
        // The integer division rounds up, so the fullest row is measured: 12 kinds in 2 rows give
        // 13 / 2 = 6, and 30 in 3 give 32 / 3 = 10.
        float rowWidth = ShopUi.RowWidth((kinds + got - 1) / got) * scale;
        // Adds up everything on the bottom line from the left margin to the controls. Half a unit
        // is allowed for rounding.
        Assert.True(ShopUi.Left + rowWidth + ShopUi.CancelGap + ShopUi.ToggleWidth + ShopUi.ControlsRoom <= canvasWidth + 0.5f);
    }

    [Fact]
    public void While_a_reward_waits_its_toggle_shares_the_cancel_slot_and_stands_above_the_cancel_button_when_both_show()
    {
        using var host = Open(LargestShop(), 800, 600, 0);
        var game = GameManager.instance!;
        var toggle = game.viewTableButton!;
        var cancel = host.ActiveScene.Find("CancelBuild")!;
        // Switched on directly, so no reward has to be earned first.
        toggle.SetActive(true);
        host.Step(2);
        var controls = new[] { "Shop", "PlayButton", "SpeedButton" }.Select(n => host.Ui.ScreenRectOf(host.ActiveScene.Find(n)!)).ToList();
        Assert.All(controls, c => Assert.False(Overlap(c, host.Ui.ScreenRectOf(toggle))));
        game.towerManager!.BuildTower(game.towerManager.ShopKinds[0]);
        host.Step(2);
        Assert.True(cancel.ActiveInHierarchy);
        // The cancel button is measured only now that it is visible, and the toggle is measured
        // again below because it may have moved to make room.
        controls.Add(host.Ui.ScreenRectOf(cancel));
        Assert.All(controls, c => Assert.False(Overlap(c, host.Ui.ScreenRectOf(toggle))));
    }

    private static void AssertClear(GameHost host, string level, string when)
    {
        var panels = PanelRects(host);
        // Starting j after i compares each pair once and never a panel with itself.
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
                Assert.False(Overlap(panels[i].Item2, panels[j].Item2),
                    $"'{panels[i].Item1}' at {panels[i].Item2} overlaps '{panels[j].Item1}' at {panels[j].Item2} {when} ({host.Screen.Width}x{host.Screen.Height})");
        var widgets = VisibleWidgetRects(host);
        foreach (var (cell, rect) in CellRects(host, level))
            foreach (var (name, widget) in widgets)
                Assert.False(Overlap(rect, widget), $"cell {cell} at {rect} lies under '{name}' at {widget} {when}");
    }

    /// <summary>The panels and controls straight under each canvas that show something: the top bar, the wave slot, the
    /// hint bar, the shop row, the cancel, speed, Play and pause buttons and the like.</summary>
    private static List<(string, Rect)> PanelRects(GameHost host)
    {
        // Kept as a set because the recursive search below looks up every object it visits.
        var shown = VisibleWidgets(host).ToHashSet();
        var canvases = new List<Canvas>();
        host.ActiveScene.FindAll(canvases);
        var rects = new List<(string, Rect)>();
        foreach (var canvas in canvases)
        {
            // The canvas of a scene change is left out, since its cover would overlap everything.
            if (canvas.GetComponentInParent<TransitionManager>() is not null) continue;
            var t = canvas.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (!child.ActiveInHierarchy || !ShowsSomething(child, shown)) continue;
                var r = host.Ui.ScreenRectOf(child);
                // A rectangle without area shows nothing and would only add noise to the
                // comparison.
                if (r.Width > 0f && r.Height > 0f) rects.Add((child.Name, r));
            }
        }
        return rects;
    }

    /// <summary>
    /// Searches depth first, so a plain container counts as soon as something active inside it is
    /// visible. Testing ActiveSelf is enough on the way down, because the caller has checked that
    /// the top object is active in the hierarchy.
    /// </summary>
    private static bool ShowsSomething(SceneObject obj, HashSet<SceneObject> shown)
    {
        if (shown.Contains(obj)) return true;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && ShowsSomething(child, shown)) return true;
        }
        return false;
    }

    [Fact]
    public void The_field_keeps_its_shape_and_the_rest_of_the_window_is_letterboxed()
    {
        using var host = Open("act1_level2", 1080, 1920, 0);
        var camera = host.MainCamera!;
        var field = FieldFit.FieldOf(Content.Value.Set.Levels.Single(l => l.Name == "act1_level2"));
        var view = camera.ScreenViewport;
        Assert.Equal(field.Width / field.Height, view.Width / view.Height, 3);
        // In this tall window the width is the limit: the field takes all 1080 pixels, and its
        // height follows from its shape.
        Assert.Equal(1080f, view.Width, 1);
        // The field's corners land on the viewport's corners.
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(field.X, field.Y, 0f));
        Assert.Equal(view.X, bottomLeft.X, 1);
        // World Y grows upwards and screen Y downwards, so the field's bottom edge lands on the
        // viewport's YMax.
        Assert.Equal(view.YMax, bottomLeft.Y, 1);
        // And a point picked on screen comes back as the same world point.
        var back = camera.ScreenToWorldPoint(bottomLeft);
        Assert.Equal(field.X, back.X, 3);
        Assert.Equal(field.Y, back.Y, 3);
    }

    /// <summary>
    /// The window of 800x600 gets 125 percent although it is taller than 960x540, which gets 100,
    /// so height alone does not decide. Large windows stay at 100.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 125)]
    [InlineData(960, 540, 100)]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(3840, 2160, 100)]
    [InlineData(400, 300, 200)]
    public void Default_interface_scale_grows_on_small_windows(int width, int height, int percent) =>
        Assert.Equal(percent, PlayerSettings.DefaultScalePercent(width, height));

    [Fact]
    public void A_stored_interface_scale_wins_over_the_default_and_is_kept_in_range()
    {
        using var host = Open("act1_level1", 800, 600, 0);
        Assert.Equal(1.25f, host.Ui.InterfaceScale);
        // A value above the range is cut to the maximum before it is stored, so the saved
        // preference matches the factor of 2 in use.
        PlayerSettings.SetScalePercent(500);
        host.Step();
        Assert.Equal(2f, host.Ui.InterfaceScale);
        Assert.Equal(PlayerSettings.MaxScalePercent, host.Platform.Prefs.GetInt(PlayerSettings.InterfaceScaleKey));
        // Zero removes the stored key, which brings back the default of 1.25 for this window.
        PlayerSettings.SetScalePercent(0);
        host.Step();
        Assert.Equal(1.25f, host.Ui.InterfaceScale);
        Assert.False(host.Platform.Prefs.HasKey(PlayerSettings.InterfaceScaleKey));
    }

    /// <summary>
    /// The scale is stored before the scene loads so that the first layout already uses it, and two
    /// steps let that layout settle. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Open(string level, int width, int height, int scalePercent)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        GameScenes.RegisterAll(host, Content.Value);
        // Zero leaves the key unset, so the default scale applies.
        if (scalePercent > 0) host.Platform.Prefs.SetInt(PlayerSettings.InterfaceScaleKey, scalePercent);
        host.LoadSceneNow(level);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Cell (x, y) covers the world from x and y times the cell size to one cell further on both
    /// axes. Projecting those two corners gives its rectangle on screen.
    /// </summary>
    private static List<(Vector2Int, Rect)> CellRects(GameHost host, string levelName)
    {
        var level = Content.Value.Set.Levels.Single(l => l.Name == levelName);
        var camera = host.MainCamera!;
        float size = level.Grid.CellSize;
        var cells = new List<(Vector2Int, Rect)>();
        for (int y = 0; y < LevelGrid.Height(level.Grid); y++)
            for (int x = 0; x < LevelGrid.Width(level.Grid); x++)
            {
                if (!LevelGrid.IsBuildable(level.Grid, x, y)) continue;
                var a = camera.WorldToScreenPoint(new Vector3(x * size, y * size, 0f));
                var b = camera.WorldToScreenPoint(new Vector3((x + 1) * size, (y + 1) * size, 0f));
                // The vertical flip makes the corner with the lower world Y the one with the
                // higher screen Y, so the corners are sorted per axis first.
                cells.Add((new Vector2Int(x, y), Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b))));
            }
        return cells;
    }

    /// <summary>Every widget that shows something or takes the pointer: drawn images, labels with text, controls.</summary>
    private static List<(string, Rect)> VisibleWidgetRects(GameHost host) =>
        VisibleWidgets(host).Select(o => (o.Name, host.Ui.ScreenRectOf(o))).ToList();

    /// <summary>
    /// An object that has both an image and a control is listed twice, which only repeats a
    /// comparison; PanelRects turns the list into a set.
    /// </summary>
    private static List<SceneObject> VisibleWidgets(GameHost host)
    {
        var objects = new List<SceneObject>();
        var images = new List<Image>();
        host.ActiveScene.FindAll(images);
        foreach (var i in images)
            // The covering wall of a scene change passes over everything, and only for a moment.
            if (i.IsActiveAndEnabled && i.Color.A > 0f && i.GetComponentInParent<TransitionManager>() is null) objects.Add(i.SceneObject);
        var labels = new List<Label>();
        host.ActiveScene.FindAll(labels);
        foreach (var l in labels)
            if (l.IsActiveAndEnabled && l.Color.A > 0f && !string.IsNullOrEmpty(l.Text)) objects.Add(l.SceneObject);
        // Controls count even when they draw nothing, because they can still take a click meant
        // for the field.
        var controls = new List<Selectable>();
        host.ActiveScene.FindAll(controls);
        foreach (var c in controls)
            if (c.IsActiveAndEnabled) objects.Add(c.SceneObject);
        return objects;
    }

    /// <summary>
    /// True only if the rectangles share more than half a pixel on both axes, so touching edges and
    /// rounding do not count. If a ends at 100, a neighbour starting at 99.6 is clear and one
    /// starting at 99.4 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Allows the inner rectangle to stick out by up to half a pixel on any side.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Being a record, it prints its X and Y in the failure messages.
    /// </summary>
    private readonly record struct Vector2Int(int X, int Y);
}
