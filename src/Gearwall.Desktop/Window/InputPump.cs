using Gearwall.Engine;
using Raylib_cs;
using MouseButton = Gearwall.Engine.MouseButton;

namespace Gearwall.Desktop.Window;

/// <summary>Passes this frame's window input to the host's driver: key and button edges, typed characters, the
/// pointer in window pixels and the wheel.</summary>
public static class InputPump
{
    private static readonly (Raylib_cs.MouseButton Raylib, MouseButton Engine)[] Buttons =
    [
        (Raylib_cs.MouseButton.Left, MouseButton.Left),
        (Raylib_cs.MouseButton.Right, MouseButton.Right),
        (Raylib_cs.MouseButton.Middle, MouseButton.Middle),
    ];

    public static void Feed(InputDriver driver)
    {
        foreach (var (rk, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(rk)) driver.KeyDown(key);
            if (Raylib.IsKeyReleased(rk)) driver.KeyUp(key);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The engine's characters are UTF-16 units; anything beyond the basic plane is not typed into the game.
            if (c <= char.MaxValue && !char.IsControl((char)c)) driver.Type((char)c);
        }
        foreach (var (rb, button) in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(rb)) driver.MouseDown(button);
            if (Raylib.IsMouseButtonReleased(rb)) driver.MouseUp(button);
        }
        driver.PointerPosition = Raylib.GetMousePosition();
        driver.Wheel = Raylib.GetMouseWheelMove();
        driver.TouchCount = Raylib.GetTouchPointCount();
    }
}
