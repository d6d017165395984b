/*
 * Checks what the interface hands over for drawing, and the layout, clipping, scrolling and clicks
 * behind it. Each test builds a canvas with boxes of known centre and size, steps the host, and
 * compares the draw commands or canvas rectangles with numbers worked out by hand. Canvas
 * coordinates grow upwards from the bottom, while draw commands and the pointer count downwards
 * from the top of a screen 1080 high, so the expected values often convert between the two. The
 * second class drives widgets through tweens.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_back_to_front_with_group_alpha_multiplied_in()
    {
        using var host = UiKit.NewHost();
        // Created first but with the higher sort order, so drawing in order of creation would fail
        // the test.
        var front = host.Ui.CreateCanvas("front", sortOrder: 1);
        var back = host.Ui.CreateCanvas("back");
        var panel = UiKit.Box(host, back.Transform, "panel", new Vector2(500, 500), new Vector2(300, 300));
        panel.Add<CanvasGroup>().Alpha = 0.5f;
        panel.Add<Image>().Color = new Color(1, 0, 0, 0.8f);
        var inner = UiKit.Box(host, panel.Transform, "inner", new Vector2(150, 150), new Vector2(100, 100));
        inner.Add<CanvasGroup>().Alpha = 0.5f;
        inner.Add<Image>().Sprite = "gear";
        UiKit.Box(host, front.Transform, "hud", new Vector2(100, 100), new Vector2(50, 50)).Add<Image>();

        host.Step();
        var cmds = host.UiDraw.Commands.ToArray();
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Sprite, UiDrawKind.Rect }, cmds.Select(c => c.Kind));
        Assert.Equal(0.4f, cmds[0].Color.A, 5);
        // The alphas of nested groups multiply: 0.5 × 0.5 = 0.25 for the inner sprite, and 0.8 ×
        // 0.5 = 0.4 for the panel's own colour above.
        Assert.Equal(("gear", 0.25f), (cmds[1].Sprite, cmds[1].Color.A));
        // The box is centred on 500 and 300 high, so its top is at 650 in canvas coordinates,
        // which is 1080 - 650 = 430 from the top of the screen.
        Assert.Equal(new Vector4(350, 1080 - 650, 300, 300), cmds[0].Rect);
        Assert.Equal(Color.White, cmds[2].Color);

        // A group at alpha zero sends no commands for itself or for its children, which leaves
        // just the box on the front canvas.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        host.Step();
        Assert.Single(host.UiDraw.Commands.ToArray());
    }

    [Fact]
    public void A_host_that_does_not_paint_still_lays_out_and_clicks_its_interface()
    {
        using var host = new GameHost(new GameHostOptions { PaintInterface = false });
        var canvas = host.Ui.CreateCanvas("canvas");
        var box = UiKit.Box(host, canvas.Transform, "box", new Vector2(500, 500), new Vector2(300, 300));
        box.Add<Image>();
        int clicks = 0;
        box.Add<Button>().OnClick.AddListener(() => clicks++);
        host.Click(box);

        Assert.Empty(host.UiDraw.Commands.ToArray());
        Assert.Equal(1, clicks);
        Assert.Equal("box", host.Ui.HitTest(box.ScreenCenter())?.Name);
    }

    [Fact]
    public void Scroll_view_clips_its_content_and_scrolls_within_bounds()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var viewRect = UiKit.Box(host, canvas.Transform, "view", new Vector2(500, 500), new Vector2(300, 200));
        var view = viewRect.Add<ScrollView>();
        var content = host.Ui.CreateRect("content", viewRect.Transform);
        // The anchors span the full width at the top edge of the view, so a width delta of 0 means
        // as wide as the view. The height of 50 set below gives way to the fitted height of the
        // rows.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 50);
        var list = content.Add<VerticalLayoutGroup>();
        list.Spacing = 10;
        list.Padding = new Padding(5, 5, 5, 5);
        list.FitHeightToContent = true;
        view.Content = content;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 6; i++)
        {
            var row = host.Ui.CreateRect($"row{i}", content.Transform);
            row.SizeDelta = new Vector2(0, 50);
            row.Add<Image>();
            rows.Add(row);
        }
        host.Step();

        // 6 rows of 50, 5 gaps of 10, padding 5 + 5.
        Assert.Equal(360, content.Size.Y);
        // The view reaches from 350 to 650 across and up to 600. Padding of 5 gives x = 355, width
        // 290 and a top of 595, so the row's bottom is at 545. The next row lies 50 + 10 lower.
        UiKit.AssertRect(new Rect(355, 545, 290, 50), rows[0].CanvasRect);
        UiKit.AssertRect(new Rect(355, 485, 290, 50), rows[1].CanvasRect);
        var kinds = host.UiDraw.Commands.ToArray().Select(c => c.Kind).ToList();
        Assert.Equal(UiDrawKind.PushClip, kinds[0]);
        Assert.Equal(UiDrawKind.PopClip, kinds[^1]);
        Assert.Equal(new Vector4(350, 480, 300, 200), host.UiDraw.Commands[0].Rect);

        // Wheel towards the player scrolls down, but never past the end.
        host.InputDriver.PointerPosition = viewRect.ScreenCenter();
        host.InputDriver.Wheel = -1;
        host.Step();
        // One wheel notch moves the content by 60 units.
        Assert.Equal(60, content.AnchoredPosition.Y, 3);
        host.InputDriver.Wheel = -10;
        host.Step();
        // Ten more notches would add 600, but the content can move only by what does not fit: 360
        // - 200 = 160.
        Assert.Equal(160, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        // 1 is the top and 0 the bottom. Setting it moves the content at once, without a step, and
        // puts it back at zero for the drag below.
        view.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // Dragging the content up with the pointer scrolls down, and the drag is no click on the row.
        int clicks = 0;
        rows[1].Add<Button>().OnClick.AddListener(() => clicks++);
        host.InputDriver.PointerPosition = rows[1].ScreenCenter();
        host.InputDriver.MouseDown(MouseButton.Left);
        host.Step();
        // Screen Y grows downwards, so subtracting 40 moves the pointer up, and the content
        // follows it by the same 40.
        host.InputDriver.PointerPosition -= new Vector2(0, 40);
        host.Step();
        host.InputDriver.MouseUp(MouseButton.Left);
        host.Step();
        Assert.Equal(40, content.AnchoredPosition.Y, 3);
        // Press and release both happened with the row under the pointer, so only the drag keeps
        // this from being a click.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Grid_places_cells_row_by_row_from_the_top_left()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var panel = UiKit.Box(host, canvas.Transform, "grid", new Vector2(500, 500), new Vector2(330, 400));
        var grid = panel.Add<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        // The order is left, right, top, bottom, as the cell positions below show: 5 in from the
        // left edge at 335 and 10 down from the top edge at 700.
        grid.Padding = new Padding(5, 5, 10, 0);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(host.Ui.CreateRect($"c{i}", panel.Transform));
        cells[1].SceneObject.SetActive(false);
        host.Step();

        // (330 - 10 + 10) / 110 = 3 columns; the inactive cell takes no place.
        Assert.Equal(3, grid.Columns);
        var top = 700f - 10;
        UiKit.AssertRect(new Rect(340, top - 80, 100, 80), cells[0].CanvasRect);
        UiKit.AssertRect(new Rect(450, top - 80, 100, 80), cells[2].CanvasRect);
        UiKit.AssertRect(new Rect(560, top - 80, 100, 80), cells[3].CanvasRect);
        // The fourth active cell starts the second row, one cell height plus spacing lower: 80 +
        // 20 = 100.
        UiKit.AssertRect(new Rect(340, top - 180, 100, 80), cells[4].CanvasRect);
    }

    [Fact]
    public void Scene_change_clears_the_interface()
    {
        using var host = UiKit.NewHost();
        RectTransform? button = null;
        host.Scenes.Register("menu", _ =>
        {
            var canvas = host.Ui.CreateCanvas("canvas");
            button = UiKit.Box(host, canvas.Transform, "button", new Vector2(300, 300), new Vector2(100, 100));
            button.Add<Button>();
        });
        host.Scenes.Register("empty", _ => { });
        host.LoadSceneNow("menu");
        // The button is set by the scene's builder, which has run by the time LoadSceneNow
        // returns.
        host.InputDriver.PointerPosition = button!.ScreenCenter();
        host.Step();
        Assert.NotNull(host.Ui.HoveredObject);
        Assert.NotEmpty(host.UiDraw.Commands.ToArray());

        host.LoadSceneNow("empty");
        // Checked before any step: the load itself must forget the hovered object, not wait for
        // the next frame. The pointer stays where the button was, so the step after it checks that
        // nothing is found there.
        Assert.Null(host.Ui.HoveredObject);
        host.Step();
        Assert.False(host.Ui.IsPointerOverWidget);
        Assert.Empty(host.UiDraw.Commands.ToArray());
    }
}

public class TweenedWidgetTests
{
    [Fact]
    public void Tweens_move_rectangles_and_fade_groups_in_real_time()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var panel = UiKit.Box(host, canvas.Transform, "panel", new Vector2(-600, 0), new Vector2(100, 100));
        var group = panel.Add<CanvasGroup>();
        // With game time stopped, only tweens set to real time can make progress.
        host.Time.TimeScale = 0;
        host.Tweens.MoveAnchored(panel, Vector2.Zero, 0.1f).SetRealTime();
        host.Tweens.Alpha(group, 0f, 0.1f).SetRealTime();
        // Twice the tween's duration, so both have ended and the exact goals can be compared.
        host.StepSeconds(0.2f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
    }
}
