using Gearwall.Engine;
using Raylib_cs;
using MouseButton = Gearwall.Engine.MouseButton;

namespace Gearwall.Desktop.Window;

/// <summary>Passes this frame's window input to the host's driver: key and button edges, typed characters, the
/// pointer in window pixels and the wheel. Keys pressed and released within one frame still reach the game as a
/// press and then a release, from the window's queue of pressed keys.</summary>
public static class InputPump
{
    private static readonly Dictionary<KeyboardKey, int> KeyIndex = BuildKeyIndex();
    private static readonly bool[] KeysGiven = new bool[KeyMap.Pairs.Length];
    private static readonly int[] Presses = new int[KeyMap.Pairs.Length];
    private static readonly bool[] ButtonsGiven = new bool[3];
    private static readonly int[] PendingRawPress = new int[3];
    private static RawClicks? _raw;
    private static bool _rawOpened;

    private static Dictionary<KeyboardKey, int> BuildKeyIndex()
    {
        var index = new Dictionary<KeyboardKey, int>();
        for (int i = 0; i < KeyMap.Pairs.Length; i++) index.TryAdd(KeyMap.Pairs[i].Raylib, i);
        return index;
    }

    private static readonly (Raylib_cs.MouseButton Raylib, MouseButton Engine)[] Buttons =
    [
        (Raylib_cs.MouseButton.Left, MouseButton.Left),
        (Raylib_cs.MouseButton.Right, MouseButton.Right),
        (Raylib_cs.MouseButton.Middle, MouseButton.Middle),
    ];

    public static void Feed(InputDriver driver)
    {
        Array.Clear(Presses);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeyIndex.TryGetValue(k, out int i)) Presses[i]++;
        }
        Span<bool> edges = stackalloc bool[EdgeTimeline.MaxEdges];
        for (int i = 0; i < KeyMap.Pairs.Length; i++)
        {
            var (rk, key) = KeyMap.Pairs[i];
            // A press the queue lost (it holds a few per frame) still shows as a press edge.
            int presses = Presses[i] == 0 && Raylib.IsKeyPressed(rk) ? 1 : Presses[i];
            bool isDown = Raylib.IsKeyDown(rk);
            int n = EdgeTimeline.Edges(KeysGiven[i], presses, isDown, edges);
            for (int e = 0; e < n; e++)
            {
                if (edges[e]) driver.KeyDown(key);
                else driver.KeyUp(key);
            }
            KeysGiven[i] = isDown;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The engine's characters are UTF-16 units; anything beyond the basic plane is not typed into the game.
            if (c <= char.MaxValue && !char.IsControl((char)c)) driver.Type((char)c);
        }
        if (!_rawOpened)
        {
            _rawOpened = true;
            _raw = RawClicks.Open();
        }
        Span<int> rawPresses = stackalloc int[3];
        Span<int> rawReleases = stackalloc int[3];
        _raw?.Read(rawPresses, rawReleases);
        var pointer = Raylib.GetMousePosition();
        bool ours = Raylib.IsWindowFocused() && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < Raylib.GetScreenWidth() && pointer.Y < Raylib.GetScreenHeight();
        for (int b = 0; b < Buttons.Length; b++)
        {
            var (rb, button) = Buttons[b];
            bool pressedEdge = Raylib.IsMouseButtonPressed(rb), releasedEdge = Raylib.IsMouseButtonReleased(rb), isDown = Raylib.IsMouseButtonDown(rb);
            int presses = pressedEdge ? 1 : 0;
            // The window saw nothing, but the server saw a press (now or last frame) and its release: a click inside
            // one frame, which the window library folds away.
            if (ours && !pressedEdge && !releasedEdge && !isDown && !ButtonsGiven[b] && rawReleases[b] > 0)
                presses = Math.Min(rawPresses[b] + PendingRawPress[b], rawReleases[b]);
            PendingRawPress[b] = Math.Clamp(PendingRawPress[b] + rawPresses[b] - rawReleases[b], 0, 1);
            int n = EdgeTimeline.Edges(ButtonsGiven[b], presses, isDown, edges);
            for (int e = 0; e < n; e++)
            {
                if (edges[e]) driver.MouseDown(button);
                else driver.MouseUp(button);
            }
            ButtonsGiven[b] = isDown;
        }
        driver.PointerPosition = pointer;
        driver.Wheel = Raylib.GetMouseWheelMove();
        driver.TouchCount = Raylib.GetTouchPointCount();
    }
}
