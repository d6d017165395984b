/*
 * Drives the immediate-mode GUI through small components that issue their controls from
 * OnDebugGui, then checks both component state and the recorded draw commands. Keyboard, pointer
 * and wheel input is queued on the host's input driver and takes effect in the following Step. The
 * components own the text and the scroll offset: each control receives the current value and
 * returns the new one, which has to be stored for the next call.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>A one-line console: a focused field, Enter submits.</summary>
    private sealed class ConsoleField : Component
    {
        public string Input = "";
        public readonly List<string> Submitted = new();
        public bool Focus = true;
        public bool Transparent;

        public override void OnDebugGui()
        {
            var gui = Host.Gui;
            gui.Box(new Rect(0, 0, 400, 30), "");
            // Set after the Box call, so the outer box keeps its fill and only the field loses its
            // own.
            if (Transparent) gui.BackgroundColor = Color.Clear;
            Input = gui.TextField("Console", new Rect(10, 5, 380, 20), Input);
            if (Focus) gui.FocusControl("Console");
            // Checked after TextField has returned, so the text submitted is the value just stored
            // in Input. Clearing Input makes the next call start with an empty field.
            if (gui.CurrentEvent.KeyCode == Key.Enter)
            {
                Submitted.Add(Input);
                Input = "";
            }
        }
    }

    [Fact]
    public void Focused_text_field_takes_typed_characters_and_backspace_and_enter_submits()
    {
        using var host = UiKit.NewHost();
        var console = host.CreateObject("console").AddComponent<ConsoleField>();
        host.Step();
        Assert.Equal("Console", host.Gui.GetNameOfFocusedControl());

        host.InputDriver.Type("set_monex");
        host.Step();
        // The x typed in the frame before is removed first, leaving "set_mone", and the new
        // characters then complete it to "set_money 250".
        host.InputDriver.Press(Key.Backspace);
        host.InputDriver.Type("y 250");
        host.Step(2);
        Assert.Equal("set_money 250", console.Input);

        host.InputDriver.Press(Key.Enter);
        // Two frames run after one press of Enter, yet only one entry is expected, so the key must
        // not submit again in the second frame.
        host.Step(2);
        Assert.Equal(new[] { "set_money 250" }, console.Submitted);
        Assert.Equal("", console.Input);
    }

    [Fact]
    public void Without_focus_typing_is_ignored_and_a_press_on_the_field_focuses_it()
    {
        using var host = UiKit.NewHost();
        var console = host.CreateObject("console").AddComponent<ConsoleField>();
        // Set before the first frame, so FocusControl is never called and only a press can give
        // the field focus.
        console.Focus = false;
        host.Step();
        host.InputDriver.Type("abc");
        host.Step();
        Assert.Equal("", console.Input);
        Assert.Equal("", host.Gui.GetNameOfFocusedControl());

        // Inside the field, which spans 10 to 390 across and 5 to 25 down. The later click at
        // (800, 600) is outside it and must clear the focus.
        host.ClickAt(new Vector2(50, 15));
        Assert.Equal("Console", host.Gui.GetNameOfFocusedControl());
        host.InputDriver.Type("ok");
        host.Step();
        Assert.Equal("ok", console.Input);

        host.ClickAt(new Vector2(800, 600));
        Assert.Equal("", host.Gui.GetNameOfFocusedControl());
    }

    [Fact]
    public void Gui_draws_after_the_retained_interface_and_honours_the_background_colour()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        UiKit.Box(host, canvas.Transform, "hud", new Vector2(100, 100), new Vector2(50, 50)).Add<Image>().Sprite = "hud";
        var console = host.CreateObject("console").AddComponent<ConsoleField>();
        console.Input = "help";
        // Focus given after the field counts from the next frame, when the caret shows.
        host.Step(2);

        var cmds = host.UiDraw.Commands.ToArray();
        // In order: the hud sprite, the console's box, the field's background, its text and the
        // caret.
        Assert.Equal(new[] { UiDrawKind.Sprite, UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect }, cmds.Select(c => c.Kind));
        Assert.Equal(new Vector4(0, 0, 400, 30), cmds[1].Rect);
        Assert.Equal("help", cmds[3].Text);

        // A clear background hides the field's own rectangle; text and caret remain.
        console.Transparent = true;
        host.Step();
        Assert.Equal(new[] { UiDrawKind.Sprite, UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect }, host.UiDraw.Commands.ToArray().Select(c => c.Kind));
    }

    private sealed class HelpList : Component
    {
        public Vector2 Scroll;
        public override void OnDebugGui()
        {
            var gui = Host.Gui;
            // Ten rows of 20 make 200 units of content in a view 90 high. The returned offset is
            // stored and passed in again on the next call; otherwise scrolling would be lost.
            Scroll = gui.BeginScrollView(new Rect(0, 5, 600, 90), Scroll, new Rect(0, 0, 570, 20 * 10));
            for (int i = 0; i < 10; i++) gui.Label(new Rect(5, 20 * i, 470, 20), $"line {i}");
            gui.EndScrollView();
        }
    }

    [Fact]
    public void Scroll_view_offsets_and_clips_its_content_and_scrolls_with_the_wheel()
    {
        using var host = UiKit.NewHost();
        var help = host.CreateObject("help").AddComponent<HelpList>();
        host.Step();
        var cmds = host.UiDraw.Commands.ToArray();
        Assert.Equal(UiDrawKind.PushClip, cmds[0].Kind);
        Assert.Equal(new Vector4(0, 5, 600, 90), cmds[0].Rect);
        Assert.Equal(UiDrawKind.PopClip, cmds[^1].Kind);
        var line1 = cmds.First(c => c.Text == "line 1");
        Assert.Equal(5f, line1.Rect.X);

        // The pointer is placed over the view before the wheel turns. The wheel step is large
        // enough to run into the end of the content.
        host.InputDriver.PointerPosition = new Vector2(100, 50);
        host.InputDriver.Wheel = -100;
        host.Step();
        // Clamped to the content's height beyond the view: 200 - 90.
        Assert.Equal(new Vector2(0, 110), help.Scroll);
        var moved = host.UiDraw.Commands.ToArray().First(c => c.Text == "line 1");
        Assert.Equal(line1.Rect.Y - 110, moved.Rect.Y, 3);
    }

    [Fact]
    public void Controls_outside_the_gui_pass_are_refused()
    {
        using var host = UiKit.NewHost();
        // Called straight from the test, with no OnDebugGui running, so the control must throw
        // instead of drawing.
        Assert.Throws<InvalidOperationException>(() => host.Gui.Label(new Rect(0, 0, 10, 10), "x"));
    }
}
