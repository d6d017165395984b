/*
 * Builds small interface trees on a headless host and checks which object HitTest returns for a
 * screen point. Where boxes overlap, their graphics share one spot, so the returned name tells
 * which of them is on top. Covered are sibling order, canvas sort order, states that let the
 * pointer through, canvases that stop being root canvases, and clipping by a scroll view. The last
 * test goes through real clicks instead: a probe component reads IsPointerOverWidget in its own
 * Tick.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Plain is the control case, where top takes the pointer. Each other value changes one thing
    /// about top, and the hit must then fall through to bottom.
    /// </summary>
    public enum Cover { Plain, Inactive, GroupNotBlocking, GroupAlphaZero, ImageDisabled, NotRaycastTarget, LabelOnly }

    [Theory]
    [InlineData(Cover.Plain, "top")]
    [InlineData(Cover.Inactive, "bottom")]
    [InlineData(Cover.GroupNotBlocking, "bottom")]
    [InlineData(Cover.GroupAlphaZero, "bottom")]
    [InlineData(Cover.ImageDisabled, "bottom")]
    [InlineData(Cover.NotRaycastTarget, "bottom")]
    [InlineData(Cover.LabelOnly, "bottom")]
    public void Later_sibling_covers_the_earlier_one_unless_it_lets_the_pointer_through(Cover cover, string expected)
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var bottom = UiKit.Box(host, canvas.Transform, "bottom", new Vector2(500, 500), new Vector2(200, 200));
        bottom.Add<Image>();
        var top = UiKit.Box(host, canvas.Transform, "top", new Vector2(500, 500), new Vector2(200, 200));
        // Here top gets a Label and no Image, so the case shows that text alone does not stop the
        // pointer.
        if (cover == Cover.LabelOnly) top.Add<Label>().Text = "caption";
        else
        {
            var image = top.Add<Image>();
            if (cover == Cover.ImageDisabled) image.Enabled = false;
            if (cover == Cover.NotRaycastTarget) image.RaycastTarget = false;
        }
        if (cover == Cover.Inactive) top.SceneObject.SetActive(false);
        if (cover == Cover.GroupNotBlocking) top.Add<CanvasGroup>().BlocksRaycasts = false;
        if (cover == Cover.GroupAlphaZero) top.Add<CanvasGroup>().Alpha = 0;

        // Both boxes have the same position and size, so top's centre is also inside bottom. If
        // nothing were hit, the name would be null and the assertion would fail.
        Assert.Equal(expected, host.Ui.HitTest(top.ScreenCenter())?.Name);
    }

    [Fact]
    public void Sibling_order_and_canvas_order_decide_who_is_on_top()
    {
        using var host = UiKit.NewHost();
        var front = host.Ui.CreateCanvas("front", sortOrder: 5);
        var back = host.Ui.CreateCanvas("back", sortOrder: 0);
        var a = UiKit.Box(host, back.Transform, "a", new Vector2(300, 300), new Vector2(100, 100));
        var b = UiKit.Box(host, back.Transform, "b", new Vector2(300, 300), new Vector2(100, 100));
        a.Add<Image>();
        b.Add<Image>();
        Assert.Equal("b", host.Ui.HitTest(a.ScreenCenter())?.Name);
        // This puts b before a among the siblings. The later sibling is on top, so the same point
        // now gives a.
        b.Transform.SetAsFirstSibling();
        Assert.Equal("a", host.Ui.HitTest(a.ScreenCenter())?.Name);

        // A canvas of higher order wins even though it was made first.
        UiKit.Box(host, front.Transform, "f", new Vector2(300, 300), new Vector2(100, 100)).Add<Image>();
        Assert.Equal("f", host.Ui.HitTest(a.ScreenCenter())?.Name);
        // -1 is below the back canvas's 0, so front drops behind it. The hit returns to a, which
        // is still the last sibling there.
        front.SortOrder = -1;
        Assert.Equal("a", host.Ui.HitTest(a.ScreenCenter())?.Name);
    }

    public enum CanvasChange { Disabled, Deactivated, ParentDeactivated, Destroyed, MovedUnderBack }

    // The drawing order is kept between frames; each of these must still take the front canvas out of the pointer's way.
    [Theory]
    [InlineData(CanvasChange.Disabled)]
    [InlineData(CanvasChange.Deactivated)]
    [InlineData(CanvasChange.ParentDeactivated)]
    [InlineData(CanvasChange.Destroyed)]
    [InlineData(CanvasChange.MovedUnderBack)]
    public void A_canvas_that_stops_being_a_root_canvas_after_frames_no_longer_takes_the_pointer(CanvasChange change)
    {
        using var host = UiKit.NewHost();
        var holder = host.CreateObject("holder");
        var front = host.Ui.CreateCanvas("front", sortOrder: 5);
        // With front under holder, the ParentDeactivated case can switch it off through its parent
        // while front's own object is left alone.
        front.Transform.SetParent(holder.Transform);
        var back = host.Ui.CreateCanvas("back", sortOrder: 0);
        var b = UiKit.Box(host, back.Transform, "b", new Vector2(300, 300), new Vector2(100, 100));
        b.Add<Image>();
        // Off the back canvas's own box, so that moved under it the front one is hidden by b.
        UiKit.Box(host, front.Transform, "f", new Vector2(300, 300), new Vector2(100, 100)).Add<Image>();
        // Frames must run before the change, so that a drawing order containing front already
        // exists. Without them the test could not catch a stale order.
        host.Step(2);
        // Proves that front did take the pointer beforehand; otherwise every case could pass
        // without the change having any effect.
        Assert.Equal("f", host.Ui.HitTest(b.ScreenCenter())?.Name);

        switch (change)
        {
            case CanvasChange.Disabled: front.Enabled = false; break;
            case CanvasChange.Deactivated: front.SceneObject.SetActive(false); break;
            case CanvasChange.ParentDeactivated: holder.SetActive(false); break;
            case CanvasChange.Destroyed: Component.Destroy(front.SceneObject); break;
            case CanvasChange.MovedUnderBack:
                // Front keeps its sort order of 5, so this case also shows that the number no
                // longer lifts a canvas nested in another one. As first sibling it comes before b,
                // and b covers it.
                front.Transform.SetParent(back.Transform);
                front.Transform.SetAsFirstSibling();
                break;
        }
        host.Step();
        Assert.Equal("b", host.Ui.HitTest(b.ScreenCenter())?.Name);
    }

    [Fact]
    public void A_child_wins_over_its_parent_but_not_outside_a_scroll_view()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var view = UiKit.Box(host, canvas.Transform, "view", new Vector2(500, 500), new Vector2(200, 200));
        view.Add<ScrollView>();
        // Half inside the viewport, half outside below it.
        var row = UiKit.Box(host, view.Transform, "row", new Vector2(100, 0), new Vector2(200, 100));
        row.Add<Image>();

        // Screen Y grows downwards: Y + 10 is just under the row's top edge, in the visible half,
        // and YMax - 10 is just above its bottom edge, in the half that is cut off.
        var inside = new Vector2(row.ScreenCenter().X, row.ScreenRect.Y + 10);
        var outside = new Vector2(row.ScreenCenter().X, row.ScreenRect.YMax - 10);
        Assert.Equal("row", host.Ui.HitTest(inside)?.Name);
        Assert.Null(host.Ui.HitTest(outside));
    }

    private sealed class OverWidgetProbe : Component
    {
        public readonly List<bool> Seen = new();
        public override void Tick()
        {
            // Records only in frames where the left button goes down, so Seen gets one entry per
            // press and its length is checked along with its values.
            if (Host.Input.GetMouseButtonDown(MouseButton.Left)) Seen.Add(Host.Ui.IsPointerOverWidget);
        }
    }

    [Fact]
    public void Pointer_over_widget_is_known_in_Tick_of_the_click_frame()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var button = UiKit.Box(host, canvas.Transform, "button", new Vector2(100, 100), new Vector2(100, 100));
        button.Add<Button>();
        var probe = host.CreateObject("probe").AddComponent<OverWidgetProbe>();
        host.Step();

        // The pointer jumps onto the button in the same frame as the press: a world click must be refused there.
        host.ClickAt(button.ScreenCenter());
        // This point is off the button. The second entry must be false, which shows that the
        // answer from the first click is not carried over.
        host.ClickAt(new Vector2(1000, 500));
        Assert.Equal(new[] { true, false }, probe.Seen);
        Assert.False(host.Ui.IsPointerOverWidget);
    }
}
