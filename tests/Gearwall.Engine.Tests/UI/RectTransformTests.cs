using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // 100% at the reference size: the canvas is the reference.
    [InlineData(1920, 1080, 1f, 1f, 1920f, 1080f)]
    // 125% at 800×600: text grows, the canvas shrinks to 1536×1152 units.
    [InlineData(800, 600, 1.25f, 0.5208333f, 1536f, 1152f)]
    // 150% there would leave a 1280-unit-wide canvas: it stops at the narrowest the level layout fits in.
    [InlineData(800, 600, 1.5f, 0.5263158f, 1520f, 1140f)]
    // 200% at the reference size would leave a 960-unit canvas; it stops where the level layout still fits.
    [InlineData(1920, 1080, 2f, 1.2631578f, 1520f, 855f)]
    // Below the minimum and not a number fall back to what is allowed.
    [InlineData(1920, 1080, 0.1f, 0.75f, 2560f, 1440f)]
    [InlineData(1920, 1080, float.NaN, 1f, 1920f, 1080f)]
    public void Interface_scale_grows_every_widget_but_leaves_the_canvas_room_for_the_layout(int w, int h, float scale, float factor, float cw, float ch)
    {
        var s = CanvasScale.For(w, h, scale);
        Assert.Equal(factor, s.Factor, 3);
        Assert.Equal(cw, s.Size.X, 0);
        Assert.Equal(ch, s.Size.Y, 0);

        using var host = UiKit.NewHost(w, h);
        host.Ui.InterfaceScale = scale;
        var canvas = host.Ui.CreateCanvas("canvas");
        var rt = host.Ui.CreateRect("stretched", canvas.Transform);
        rt.Stretch();
        UiKit.AssertRect(new Rect(0, 0, w, h), rt.ScreenRect);
    }

    [Fact]
    public void A_scene_that_needs_the_whole_reference_canvas_keeps_it_at_any_scale_and_the_next_scene_starts_from_the_usual_minimum()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        host.Ui.InterfaceScale = 1.5f;
        host.Scenes.Register("roomy", scene => scene.Host.Ui.MinimumCanvasSize = CanvasScale.ReferenceSize);
        host.Scenes.Register("plain", _ => { });
        host.LoadSceneNow("roomy");
        Assert.Equal(CanvasScale.ReferenceSize, host.Ui.Scale.Size);
        host.LoadSceneNow("plain");
        Assert.Equal(CanvasScale.For(1280, 720, 1.5f).Size, host.Ui.Scale.Size);
        Assert.True(host.Ui.Scale.Size.X < CanvasScale.ReferenceWidth);
    }

    [Theory]
    // Same shape as the reference: scale 1, the canvas is the reference.
    [InlineData(1920, 1080, 1700f, 950f, 1700f, 30f, 200f, 100f)]
    // Taller window: scale 2/3, the canvas grows taller (1536 units) and the corner stays at the window's corner.
    [InlineData(1280, 1024, 1700f, 1406f, 1133.333f, 20f, 133.333f, 66.667f)]
    // Wider window: scale 1, the canvas grows wider (3840 units).
    [InlineData(3840, 1080, 3620f, 950f, 3620f, 30f, 200f, 100f)]
    public void Corner_anchored_rectangle_stays_at_the_window_corner_in_any_window(int w, int h, float cx, float cy, float x, float y, float width, float height)
    {
        using var host = UiKit.NewHost(w, h);
        var canvas = host.Ui.CreateCanvas("canvas");
        var rt = host.Ui.CreateRect("money", canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -30);
        rt.SizeDelta = new Vector2(200, 100);

        UiKit.AssertRect(new Rect(cx, cy, 200, 100), rt.CanvasRect);
        UiKit.AssertRect(new Rect(x, y, width, height), rt.ScreenRect);
        // Hit testing uses the same rule as drawing.
        rt.Add<Image>();
        Assert.Same(rt.SceneObject, host.Ui.HitTest(rt.ScreenRect.Center));
        Assert.Null(host.Ui.HitTest(new Vector2(rt.ScreenRect.X - 2, rt.ScreenRect.Center.Y)));
    }

    [Fact]
    public void Stretched_child_follows_parent_and_parent_scale_acts_about_the_pivot()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var panel = host.Ui.CreateRect("panel", canvas.Transform);
        panel.AnchoredPosition = new Vector2(100, 0);
        panel.SizeDelta = new Vector2(800, 600);
        var child = host.Ui.CreateRect("child", panel.Transform);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(1, 0.5f);
        child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(-20, -10);
        child.AnchoredPosition = new Vector2(10, 5);

        UiKit.AssertRect(new Rect(660, 240, 800, 600), panel.CanvasRect);
        UiKit.AssertRect(new Rect(670, 245, 780, 290), child.CanvasRect);
        Assert.Equal(new Vector2(780, 290), child.Size);

        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        UiKit.AssertRect(new Rect(860, 390, 400, 300), panel.CanvasRect);
        UiKit.AssertRect(new Rect(865, 392.5f, 390, 145), child.CanvasRect);
        // Scale changes where it is, never its own size.
        Assert.Equal(new Vector2(780, 290), child.Size);

        child.SetSizeWithCurrentAnchors(1, 100);
        Assert.Equal(100, child.Size.Y);
    }
}
