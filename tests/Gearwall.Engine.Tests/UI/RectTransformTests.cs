using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // Same shape as the reference: scale 1, no bars.
    [InlineData(1920, 1080, 1700f, 30f, 200f, 100f)]
    // Taller window: scale 2/3, bars of 152 px above and below.
    [InlineData(1280, 1024, 1133.333f, 172f, 133.333f, 66.667f)]
    // Wider window: scale 1, bars of 960 px left and right.
    [InlineData(3840, 1080, 2660f, 30f, 200f, 100f)]
    public void Corner_anchored_rectangle_lands_at_the_same_canvas_place_in_any_window(int w, int h, float x, float y, float width, float height)
    {
        using var host = UiKit.NewHost(w, h);
        var canvas = host.Ui.CreateCanvas("canvas");
        var rt = host.Ui.CreateRect("money", canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -30);
        rt.SizeDelta = new Vector2(200, 100);

        UiKit.AssertRect(new Rect(1700, 950, 200, 100), rt.CanvasRect);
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
