/*
 * Drives buttons, toggles, sliders and dropdowns on a headless host and checks their listeners,
 * state and drawing. A typical test gets a host and canvas from NewCanvas, places widgets at fixed
 * canvas positions, adds listeners that append to a list, then sets values or sends pointer input
 * and compares the list. Pointer input and tint changes show only after the host steps, so the
 * order of property writes, pointer moves and steps is part of what is tested.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The tests do that through a second variable,
    /// _h, because a deconstructed tuple cannot itself be declared with using.
    /// </summary>
    private static (GameHost Host, Transform Canvas) NewCanvas()
    {
        var host = UiKit.NewHost();
        return (host, host.Ui.CreateCanvas("canvas").Transform);
    }

    /// <summary>
    /// Two listeners are attached, so one accepted click leaves two entries and a refused click
    /// leaves none. After the first row, each row breaks a single condition: the mouse button, the
    /// button's own flag, or the flag of its canvas group.
    /// </summary>
    [Theory]
    [InlineData(true, true, MouseButton.Left, 1)]
    [InlineData(true, true, MouseButton.Right, 0)]
    [InlineData(false, true, MouseButton.Left, 0)]
    [InlineData(true, false, MouseButton.Left, 0)]
    public void Button_runs_its_listeners_in_order_only_for_an_interactable_left_click(bool interactable, bool groupInteractable, MouseButton button, int clicks)
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var rt = UiKit.Box(host, canvas, "button", new Vector2(200, 200), new Vector2(160, 60));
        var b = rt.Add<Button>();
        b.Interactable = interactable;
        if (!groupInteractable) rt.Add<CanvasGroup>().Interactable = false;
        var order = new List<string>();
        b.OnClick.AddListener(() => order.Add("first"));
        b.OnClick.AddListener(() => order.Add("second"));

        host.Click(rt, button);
        Assert.Equal(clicks * 2, order.Count);
        if (clicks > 0) Assert.Equal(new[] { "first", "second" }, order);
    }

    /// <summary>
    /// A listener target that is a component on the button's own object, so instantiating the
    /// object copies it too and the two counters show which one was called.
    /// </summary>
    private sealed class ClickCounter : Component
    {
        public int Count;
        public void Hit() => Count++;
    }

    /// <summary>
    /// The listener is bound to the template's counter, yet a click on the copy must raise the
    /// copy's counter to 1 and leave the template's at 0. Carrying the listener over with its old
    /// target would give the reverse.
    /// </summary>
    [Fact]
    public void Instantiated_button_calls_the_copied_listener_target()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var template = new SceneObject("row");
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(300, 300);
        var button = template.AddComponent<Button>();
        var counter = template.AddComponent<ClickCounter>();
        button.OnClick.AddListener(counter.Hit);

        var copy = host.Instantiate(template, canvas.Transform);
        host.Click(copy.GetComponent<RectTransform>()!);

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
    }

    /// <summary>
    /// The drawn colour is the image colour times the state tint, channel by channel. Hovering
    /// multiplies (1, 0.5, 0, 1) by a half grey and gives (0.5, 0.25, 0, 1); disabling halves only
    /// the alpha. Single also requires that exactly one rectangle is drawn.
    /// </summary>
    [Fact]
    public void Button_state_tints_its_image()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var rt = UiKit.Box(host, canvas, "button", new Vector2(200, 200), new Vector2(160, 60));
        var image = rt.Add<Image>();
        image.Color = new Color(1, 0.5f, 0, 1);
        var b = rt.Add<Button>();
        b.Colors = new ColorBlock(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.25f, 0.25f, 0.25f), new Color(1, 1, 1, 0.5f));

        host.Step();
        Assert.Equal(new Color(1, 0.5f, 0, 1), host.Commands(UiDrawKind.Rect).Single().Color);
        host.InputDriver.PointerPosition = rt.ScreenCenter();
        host.Step();
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), host.Commands(UiDrawKind.Rect).Single().Color);
        // The pointer still rests on the button, so this also shows that the disabled tint wins
        // over the hover tint.
        b.Interactable = false;
        host.Step();
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), host.Commands(UiDrawKind.Rect).Single().Color);
    }

    [Fact]
    public void Toggle_reports_only_real_changes_and_a_group_keeps_one_on()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var group = host.CreateObject("group").AddComponent<ToggleGroup>();
        var log = new List<string>();
        var rtA = UiKit.Box(host, canvas, "a", new Vector2(100, 100), new Vector2(40, 40));
        var rtB = UiKit.Box(host, canvas, "b", new Vector2(200, 100), new Vector2(40, 40));
        var a = rtA.Add<Toggle>();
        var b = rtB.Add<Toggle>();
        a.OnValueChanged.AddListener(v => log.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => log.Add($"b={v}"));

        // None of these three writes may be logged: the toggle starts off, so false changes
        // nothing; the second turns it on silently; the third finds it already on.
        a.IsOn = false;
        a.SetIsOnWithoutNotify(true);
        a.IsOn = true;
        Assert.Empty(log);

        a.Group = group;
        b.Group = group;
        // Toggle a is on when it joins the group, so turning b on must switch a off. The log fixes
        // the order: a reports before b.
        host.Click(rtB);
        Assert.Equal(new[] { "a=False", "b=True" }, log);
        // The only toggle on in a group that cannot be empty stays on.
        host.Click(rtB);
        Assert.True(b.IsOn);
        Assert.Equal(2, log.Count);
        group.AllowSwitchOff = true;
        host.Click(rtB);
        Assert.False(b.IsOn);
        Assert.Equal("b=False", log[^1]);
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_only_changes()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var s = UiKit.Box(host, canvas, "s", new Vector2(500, 500), new Vector2(400, 40)).Add<Slider>();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.MinValue = -80;
        s.MaxValue = 20;
        // Traced through: 5 is reported once, 500 is clamped to 20, and NaN is ignored. With whole
        // numbers on, halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. The
        // last write, -10, changes the value without a report.
        s.Value = 5;
        s.Value = 5;
        s.Value = 500;
        s.Value = float.NaN;
        s.WholeNumbers = true;
        s.Value = 2.5f;
        s.Value = 3.5f;
        s.SetValueWithoutNotify(-10);
        Assert.Equal(new[] { 5f, 20f, 2f, 4f }, seen);
        Assert.Equal(-10f, s.Value);
        // Lowering the maximum below the current value must pull the value down at once, here from
        // -10 to -20.
        s.MaxValue = -20;
        Assert.Equal(-20f, s.Value);
    }

    [Fact]
    public void Slider_follows_a_pointer_drag()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var rt = UiKit.Box(host, canvas, "s", new Vector2(500, 500), new Vector2(400, 40));
        var s = rt.Add<Slider>();
        s.MaxValue = 100;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        var r = rt.ScreenRect;

        // A press a quarter of the way along a 0 to 100 slider sets 25 straight away, before any
        // movement.
        host.InputDriver.PointerPosition = new Vector2(r.X + r.Width * 0.25f, r.Center.Y);
        host.InputDriver.MouseDown(MouseButton.Left);
        host.Step();
        // The pointer is now 200 pixels off the slider vertically, but a drag in progress still
        // follows its horizontal position. The three steps at this one spot must report 75 only
        // once.
        host.InputDriver.PointerPosition = new Vector2(r.X + r.Width * 0.75f, r.Center.Y + 200);
        host.Step(3);
        host.InputDriver.MouseUp(MouseButton.Left);
        host.Step();
        // The button is up, so moving to the left edge must not add a 0 to the list.
        host.InputDriver.PointerPosition = new Vector2(r.X, r.Center.Y);
        host.Step();

        Assert.Equal(new[] { 25f, 75f }, seen);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_picks_an_option_reporting_only_changes()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var rt = UiKit.Box(host, canvas, "dd", new Vector2(500, 800), new Vector2(300, 40));
        var d = rt.Add<Dropdown>();
        d.AddOptions(new[] { "1920 x 1080", "1280 x 720", "800 x 600" });
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        // A button right under the second option must not get the click that picks it.
        var under = UiKit.Box(host, canvas, "under", new Vector2(500, 720), new Vector2(300, 40));
        int underClicks = 0;
        under.Add<Button>().OnClick.AddListener(() => underClicks++);

        host.Click(rt);
        Assert.True(d.IsExpanded);
        host.Step();
        // Four texts for three options: the dropdown's own caption shows the current choice, and
        // the open list repeats it as its first row.
        var texts = host.Commands(UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(new[] { "1920 x 1080", "1920 x 1080", "1280 x 720", "800 x 600" }, texts);

        var body = rt.ScreenRect;
        // Screen y grows downwards, and the list hangs below the body in rows of the same height,
        // so one and a half heights past YMax is the middle of the second row. In canvas units the
        // body spans 780 to 820 and that row 700 to 740, centred on 720, exactly where the button
        // underneath sits.
        var second = new Vector2(body.Center.X, body.YMax + body.Height * 1.5f);
        Assert.True(host.Ui.IsPointerOverWidget);
        host.ClickAt(second);
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);
        Assert.Equal(0, underClicks);

        // Picking the option already chosen and assigning 1 again both stay silent, while 99 is
        // clamped to the last index, 2. The whole test therefore reports only 1 and 2.
        host.Click(rt);
        host.ClickAt(second);
        d.Value = 1;
        d.Value = 99;
        Assert.Equal(new[] { 1, 2 }, seen);

        // A click elsewhere only closes the list.
        host.Click(rt);
        host.ClickAt(new Vector2(1800, 1000));
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
    }
}
