using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// The input of one frame, as a snapshot: what is held, what went down or up this frame, the pointer, the wheel,
/// typed characters and named virtual buttons. A driver (the window, or a test) feeds it through
/// <see cref="InputDriver"/>; the game only reads it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly List<char> _chars = new(8);

    public InputState()
    {
        MapButton("DebugConsole", Key.Grave, Key.F1);
        MapButton("Submit", Key.Enter, Key.KeypadEnter);
        MapButton("Cancel", Key.Escape);
    }

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether there is a pointer at all: none until the window or a test first places, presses or clicks it
    /// (a headless run never has one). Without one, nothing on the interface is under the pointer.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float Wheel { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => _chars;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _anyDown;

    // Kept as the snapshot is taken, so asking every frame costs nothing.
    private bool _anyDown;

    /// <summary>Binds a named virtual button to keys (replacing any earlier binding).</summary>
    public void MapButton(string name, params Key[] keys) => _buttons[name] = keys;

    public bool GetButtonDown(string name) => Any(name, _down);
    public bool GetButton(string name) => Any(name, _held);
    public bool GetButtonUp(string name) => Any(name, _up);

    private bool Any(string name, bool[] state)
    {
        if (!_buttons.TryGetValue(name, out var keys)) throw new ArgumentException($"input button '{name}' is not set up");
        foreach (var k in keys) if (state[(int)k]) return true;
        return false;
    }

    /// <summary>Applies the driver's changes as this frame's snapshot.</summary>
    internal void BeginFrame(InputDriver driver)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _chars.Clear();
        _anyDown = false;
        foreach (var (key, pressed) in driver.KeyEvents)
        {
            int i = (int)key;
            if (pressed) { if (!_held[i]) _down[i] = _anyDown = true; _held[i] = true; }
            else { if (_held[i]) _up[i] = true; _held[i] = false; }
        }
        foreach (var (b, pressed) in driver.MouseEvents)
        {
            int i = (int)b;
            if (pressed) { if (!_mouseHeld[i]) _mouseDown[i] = _anyDown = true; _mouseHeld[i] = true; }
            else { if (_mouseHeld[i]) _mouseUp[i] = true; _mouseHeld[i] = false; }
        }
        _chars.AddRange(driver.Characters);
        PointerPosition = driver.PointerPosition;
        HasPointer = driver.HasPointer;
        Wheel = driver.Wheel;
        TouchCount = driver.TouchCount;
        driver.Consumed();
    }
}

/// <summary>Feeds input to a host: the window's event pump, or a test's injected presses and clicks.
/// Events queued between frames become the next frame's snapshot.</summary>
public sealed class InputDriver
{
    internal readonly List<(Key Key, bool Pressed)> KeyEvents = new(16);
    internal readonly List<(MouseButton Button, bool Pressed)> MouseEvents = new(4);
    internal readonly List<char> Characters = new(8);
    private readonly List<(Key Key, bool Pressed)> _deferredKeys = new(4);
    private readonly List<(MouseButton Button, bool Pressed)> _deferredMouse = new(4);

    public Vector2 PointerPosition
    {
        get => _pointer;
        set
        {
            _pointer = value;
            HasPointer = true;
        }
    }

    private Vector2 _pointer;

    /// <summary>Whether a pointer has shown itself: placed, pressed or clicked at least once.</summary>
    public bool HasPointer { get; private set; }

    public float Wheel { get; set; }
    public int TouchCount { get; set; }

    public void KeyDown(Key key) => KeyEvents.Add((key, true));
    public void KeyUp(Key key) => KeyEvents.Add((key, false));
    public void MouseDown(MouseButton b)
    {
        HasPointer = true;
        MouseEvents.Add((b, true));
    }

    public void MouseUp(MouseButton b)
    {
        HasPointer = true;
        MouseEvents.Add((b, false));
    }
    public void Type(char c) => Characters.Add(c);

    public void Type(string text)
    {
        foreach (var c in text) Characters.Add(c);
    }

    /// <summary>A key goes down next frame and up the frame after.</summary>
    public void Press(Key key)
    {
        KeyDown(key);
        _deferredKeys.Add((key, false));
    }

    /// <summary>Moves the pointer to a screen point, presses next frame and releases the frame after.</summary>
    public void Click(Vector2 screenPoint, MouseButton button = MouseButton.Left)
    {
        PointerPosition = screenPoint;
        MouseDown(button);
        _deferredMouse.Add((button, false));
    }

    internal void Consumed()
    {
        KeyEvents.Clear();
        MouseEvents.Clear();
        Characters.Clear();
        Wheel = 0;
        KeyEvents.AddRange(_deferredKeys);
        MouseEvents.AddRange(_deferredMouse);
        _deferredKeys.Clear();
        _deferredMouse.Clear();
    }
}
