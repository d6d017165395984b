/*
 * Checks which object receives pointer events and in what order, by moving a simulated mouse over
 * widgets and comparing a shared text log. Entries read as object, event and button. Events start
 * at the widget under the pointer and go up to the nearest object with a handler; a press also
 * ties the later release to the widget that was pressed. Small handler components cover partial
 * handling and a widget that hides itself.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Both widgets write to one log, so the order of events between them can be compared too. They
    /// lie 300 units apart and are 100 wide, so no point hits both. The caller has to dispose the
    /// returned host.
    /// </summary>
    private static (GameHost Host, RectTransform A, RectTransform B, List<string> Log) TwoTargets()
    {
        var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var log = new List<string>();
        var a = UiKit.Box(host, canvas.Transform, "a", new Vector2(300, 300), new Vector2(100, 100));
        var b = UiKit.Box(host, canvas.Transform, "b", new Vector2(600, 300), new Vector2(100, 100));
        foreach (var rt in new[] { a, b })
        {
            rt.Add<Image>();
            rt.Add<PointerRecorder>().Log = log;
        }
        return (host, a, b, log);
    }

    [Theory]
    [InlineData(MouseButton.Left, "Left")]
    [InlineData(MouseButton.Right, "Right")]
    [InlineData(MouseButton.Middle, "Middle")]
    public void Click_sends_entered_pressed_released_clicked_with_the_button(MouseButton button, string name)
    {
        var (host, a, _, log) = TwoTargets();
        using var _h = host;
        host.Click(a, button);
        // Entered carries Left whichever button is used, since hovering comes before any press;
        // the other three carry the real button.
        Assert.Equal(new[] { "a:Entered:Left", $"a:Pressed:{name}", $"a:Released:{name}", $"a:Clicked:{name}" }, log);
    }

    [Fact]
    public void Press_on_one_widget_and_release_on_another_is_no_click()
    {
        var (host, a, b, log) = TwoTargets();
        using var _h = host;
        host.InputDriver.PointerPosition = a.ScreenCenter();
        host.InputDriver.MouseDown(MouseButton.Left);
        host.Step();
        host.InputDriver.PointerPosition = b.ScreenCenter();
        host.InputDriver.MouseUp(MouseButton.Left);
        host.Step();
        host.InputDriver.PointerPosition = new Vector2(1500, 900);
        host.Step();
        // The hover change to b is reported before the release. The release still goes to a, where
        // the press began, and neither widget gets Clicked.
        Assert.Equal(new[]
        {
            "a:Entered:Left", "a:Pressed:Left",
            "a:Exited:Left", "b:Entered:Left", "a:Released:Left",
            "b:Exited:Left",
        }, log);
    }

    [Fact]
    public void Events_go_up_to_the_nearest_object_that_handles_them()
    {
        using var host = UiKit.NewHost();
        var log = new List<string>();
        var (slot, _) = SlotWithIcon(host, log);

        // The icon is what is hit, yet the log below names only the slot: hit testing and event
        // delivery may give different objects.
        Assert.Equal("icon", host.Ui.HitTest(slot.ScreenCenter())?.Name);
        host.Click(slot, MouseButton.Right);
        Assert.Equal(new[] { "slot:Entered:Left", "slot:Pressed:Right", "slot:Released:Right", "slot:Clicked:Right" }, log);
    }

    /// <summary>A slot that records its pointer events, with an icon over all of it that handles none.</summary>
    private static (RectTransform Slot, RectTransform Icon) SlotWithIcon(GameHost host, List<string> log)
    {
        var canvas = host.Ui.CreateCanvas("canvas");
        var slot = UiKit.Box(host, canvas.Transform, "slot", new Vector2(300, 300), new Vector2(100, 100));
        slot.Add<Image>();
        slot.Add<PointerRecorder>().Log = log;
        var icon = host.Ui.CreateRect("icon", slot.Transform);
        icon.Stretch();
        icon.Add<Image>();
        return (slot, icon);
    }

    /// <summary>
    /// Implements a single handler method, as the interface supplies bodies for the rest. That is
    /// enough to make the icon the nearest handler.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerHandler
    {
        public int Clicks;
        public void PointerClicked(PointerEvent e) => Clicks++;
    }

    private sealed class Bystander : Component;

    [Fact]
    public void A_component_that_is_no_pointer_handler_lets_events_pass_up_and_one_that_handles_only_clicks_claims_them()
    {
        using var host = UiKit.NewHost();
        var log = new List<string>();
        var (slot, icon) = SlotWithIcon(host, log);
        icon.Add<Bystander>();

        host.Click(slot);
        Assert.Contains("slot:Clicked:Left", log);

        // Cleared because the first click did reach the slot, and its entry would make the last
        // assertion fail.
        log.Clear();
        var clicks = icon.Add<ClickOnly>();
        host.Click(slot);
        Assert.Equal(1, clicks.Clicks);
        Assert.DoesNotContain("slot:Clicked:Left", log);
    }

    private sealed class HideOnPress : Component, IPointerHandler
    {
        public int Clicks;
        /// <summary>
        /// Deactivates its own object while the press is still being delivered.
        /// </summary>
        public void PointerPressed(PointerEvent e) => SceneObject.SetActive(false);
        public void PointerClicked(PointerEvent e) => Clicks++;
    }

    [Fact]
    public void A_widget_hidden_by_its_own_press_hears_nothing_more()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var panel = UiKit.Box(host, canvas.Transform, "panel", new Vector2(300, 300), new Vector2(100, 100));
        panel.Add<Image>();
        var hide = panel.Add<HideOnPress>();
        var log = new List<string>();
        // Added after HideOnPress, so the log also shows that a later component on the same object
        // does not get the press once the object is hidden.
        panel.Add<PointerRecorder>().Log = log;

        host.Click(panel);
        Assert.Equal(0, hide.Clicks);
        Assert.Equal(new[] { "panel:Entered:Left" }, log);
        // The pointer has not moved, but the hidden panel must not stay the hovered object. No
        // Exited is logged for it either.
        Assert.Null(host.Ui.HoveredObject);
    }
}
