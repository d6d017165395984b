using System.Numerics;

namespace Gearwall.Engine;

public enum GuiEventType
{
    /// <summary>The pass that draws; it carries no input.</summary>
    Repaint,
    KeyDown,
    MouseDown,
    ScrollWheel,
    /// <summary>An event a control has already acted on.</summary>
    Used,
}

/// <summary>One input event of the immediate-mode pass: a key (with <see cref="KeyCode"/>), a typed character (with
/// <see cref="Character"/> and no key), a mouse press or a wheel turn.</summary>
public readonly record struct GuiEvent(GuiEventType Type, Key KeyCode, char Character, Vector2 MousePosition, MouseButton Button, float Delta)
{
    public static GuiEvent Repaint(Vector2 mouse) => new(GuiEventType.Repaint, Key.None, '\0', mouse, MouseButton.Left, 0);
}

/// <summary>
/// The immediate-mode GUI of the developer console, in screen pixels from the top-left corner. Each frame, after the
/// retained interface, every component's <c>OnDebugGui</c> runs once per input event of the frame (mouse presses, then
/// keys that went down, then typed characters, then a wheel turn), with <see cref="CurrentEvent"/> describing it, and
/// a last time for drawing (<see cref="GuiEventType.Repaint"/>). Only the drawing run adds to the draw list.
/// Controls may only be used inside <c>OnDebugGui</c>. <see cref="BackgroundColor"/> goes back to white for every run.
/// </summary>
public sealed class ImmediateGui
{
    private readonly GameHost _host;
    private readonly List<GuiEvent> _events = new(8);
    private readonly List<(Vector2 Origin, Rect Clip)> _scrollStack = new(4);
    private string _focused = "";
    private bool _inPass;
    private bool _focusClaimed;

    internal ImmediateGui(GameHost host) => _host = host;

    /// <summary>The event being handled by this run of the pass.</summary>
    public GuiEvent CurrentEvent { get; private set; }

    /// <summary>Multiplies into the backgrounds of boxes and text fields drawn after it is set.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Font size of all controls, in pixels.</summary>
    public float FontSize { get; set; } = 16f;

    public Color BoxColor { get; set; } = new(0.08f, 0.09f, 0.11f, 0.85f);
    public Color FieldColor { get; set; } = new(0.18f, 0.2f, 0.24f, 1f);

    /// <summary>Marks the current event as handled, so later code sees <see cref="GuiEventType.Used"/>.</summary>
    public void UseEvent() =>
        CurrentEvent = new GuiEvent(GuiEventType.Used, Key.None, '\0', CurrentEvent.MousePosition, CurrentEvent.Button, 0);

    public void FocusControl(string? controlName) => _focused = controlName ?? "";

    /// <summary>The name of the control with keyboard focus, or empty.</summary>
    public string GetNameOfFocusedControl() => _focused;

    public void Box(Rect rect, string text)
    {
        CheckInPass();
        if (!Drawing) return;
        var r = Place(rect);
        FillRect(r, UiColor.Multiply(BoxColor, BackgroundColor));
        if (text.Length == 0) return;
        var m = _host.TextMeasurer;
        float w = m.MeasureWidth(text, FontSize), h = m.LineHeight(FontSize);
        _host.UiDraw.Text(new Vector2(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f), text, FontSize, ContentColor);
    }

    public void Label(Rect rect, string text)
    {
        CheckInPass();
        if (!Drawing || text.Length == 0) return;
        var r = Place(rect);
        float h = _host.TextMeasurer.LineHeight(FontSize);
        _host.UiDraw.Text(new Vector2(r.X, r.Y + MathF.Max(0, (r.Height - h) * 0.5f)), text, FontSize, ContentColor);
    }

    /// <summary>A one-line text field: while it has focus, typed characters are appended and Backspace removes the last
    /// one. A mouse press on it gives it focus. Returns the text after this event.</summary>
    public string TextField(string controlName, Rect rect, string text)
    {
        CheckInPass();
        text ??= "";
        var r = Place(rect);
        var e = CurrentEvent;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when Visible(r, e.MousePosition):
                _focused = controlName;
                _focusClaimed = true;
                UseEvent();
                break;
            case GuiEventType.KeyDown when _focused == controlName:
                if (e.Character != '\0' && !char.IsControl(e.Character))
                {
                    text += e.Character;
                    UseEvent();
                }
                else if (e.KeyCode == Key.Backspace)
                {
                    if (text.Length > 0) text = text[..^1];
                    UseEvent();
                }
                break;
            case GuiEventType.Repaint:
                FillRect(r, UiColor.Multiply(FieldColor, BackgroundColor));
                float h = _host.TextMeasurer.LineHeight(FontSize);
                var at = new Vector2(r.X + 2, r.Y + (r.Height - h) * 0.5f);
                if (text.Length > 0) _host.UiDraw.Text(at, text, FontSize, ContentColor);
                if (_focused == controlName)
                {
                    float x = at.X + _host.TextMeasurer.MeasureWidth(text, FontSize) + 1;
                    _host.UiDraw.Rect(new Vector4(x, at.Y, MathF.Max(1, FontSize / 12f), h), ContentColor);
                }
                break;
        }
        return text;
    }

    /// <summary>Starts a clipped area at <paramref name="position"/> showing <paramref name="viewRect"/> (content
    /// coordinates) scrolled by <paramref name="scrollPosition"/>; the wheel over it scrolls. Returns the new scroll
    /// position, kept within the content. Controls until <see cref="EndScrollView"/> use content coordinates.</summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        CheckInPass();
        var r = Place(position);
        var e = CurrentEvent;
        if (e.Type == GuiEventType.ScrollWheel && Visible(r, e.MousePosition))
        {
            scrollPosition.Y -= e.Delta * FontSize * 1.25f * 3f;
            UseEvent();
        }
        scrollPosition.X = Mathf.Clamp(scrollPosition.X, 0, MathF.Max(0, viewRect.Width - position.Width));
        scrollPosition.Y = Mathf.Clamp(scrollPosition.Y, 0, MathF.Max(0, viewRect.Height - position.Height));
        var clip = _scrollStack.Count > 0 ? _scrollStack[^1].Clip.Intersect(r) : r;
        _scrollStack.Add((new Vector2(r.X - viewRect.X - scrollPosition.X, r.Y - viewRect.Y - scrollPosition.Y), clip));
        if (Drawing) _host.UiDraw.PushClip(clip.ToVector4());
        return scrollPosition;
    }

    public void EndScrollView()
    {
        CheckInPass();
        if (_scrollStack.Count == 0) throw new InvalidOperationException("EndScrollView without a matching BeginScrollView");
        _scrollStack.RemoveAt(_scrollStack.Count - 1);
        if (Drawing) _host.UiDraw.PopClip();
    }

    private bool Drawing => CurrentEvent.Type == GuiEventType.Repaint;

    private void CheckInPass()
    {
        if (!_inPass) throw new InvalidOperationException("immediate-mode controls can only be used inside OnDebugGui");
    }

    private Rect Place(Rect rect)
    {
        if (_scrollStack.Count == 0) return rect;
        var o = _scrollStack[^1].Origin;
        return rect with { X = rect.X + o.X, Y = rect.Y + o.Y };
    }

    private bool Visible(Rect placed, Vector2 p) =>
        placed.Contains(p) && (_scrollStack.Count == 0 || _scrollStack[^1].Clip.Contains(p));

    private void FillRect(Rect r, Color c)
    {
        if (c.A > 0f) _host.UiDraw.Rect(r.ToVector4(), c);
    }

    internal void RunPass()
    {
        var input = _host.Input;
        var mouse = input.PointerPosition;
        _events.Clear();
        // Most frames have no press at all: the keys are then not gone through one by one.
        if (input.AnyKeyDown)
        {
            for (int b = 0; b < 3; b++)
            {
                if (input.GetMouseButtonDown((MouseButton)b))
                    _events.Add(new GuiEvent(GuiEventType.MouseDown, Key.None, '\0', mouse, (MouseButton)b, 0));
            }
            for (int k = 1; k < KeyCount; k++)
            {
                if (input.GetKeyDown((Key)k)) _events.Add(new GuiEvent(GuiEventType.KeyDown, (Key)k, '\0', mouse, MouseButton.Left, 0));
            }
        }
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) _events.Add(new GuiEvent(GuiEventType.KeyDown, Key.None, typed[i], mouse, MouseButton.Left, 0));
        if (input.Wheel != 0) _events.Add(new GuiEvent(GuiEventType.ScrollWheel, Key.None, '\0', mouse, MouseButton.Left, input.Wheel));

        for (int i = 0; i < _events.Count; i++)
        {
            _focusClaimed = false;
            RunOnce(_events[i]);
            // A press on no text field takes the keyboard focus away.
            if (_events[i].Type == GuiEventType.MouseDown && !_focusClaimed) _focused = "";
        }
        RunOnce(GuiEvent.Repaint(mouse));
    }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private void RunOnce(GuiEvent e)
    {
        CurrentEvent = e;
        BackgroundColor = Color.White;
        _scrollStack.Clear();
        _inPass = true;
        try
        {
            _host.CallDebugGui();
        }
        finally
        {
            _inPass = false;
            // A scroll view left open must not leave the program clipping everything after it.
            if (e.Type == GuiEventType.Repaint)
            {
                for (int i = 0; i < _scrollStack.Count; i++) _host.UiDraw.PopClip();
            }
            _scrollStack.Clear();
        }
    }

    internal void Clear()
    {
        _focused = "";
        CurrentEvent = default;
    }
}
