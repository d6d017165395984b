/*
 * Gives UI tests a headless host, placed widgets, simulated clicks and a log of pointer events. A
 * test makes a host, puts rectangles under a canvas with Box, adds components to them, clicks
 * through the input driver and then reads the draw commands or the log. Input and drawing advance
 * only when the host steps, which the click helpers do themselves.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

/// <summary>Builds small widget trees on a real headless host.</summary>
internal static class UiKit
{
    public static GameHost NewHost(int width = 1920, int height = 1080) =>
        new(new GameHostOptions { ScreenWidth = width, ScreenHeight = height });

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits at <paramref name="center"/> of its parent's
    /// bottom-left-anchored space (canvas units).</summary>
    public static RectTransform Box(GameHost host, Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = host.Ui.CreateRect(name, parent);
        // With both anchors on the parent's bottom-left corner, AnchoredPosition is an offset from
        // that corner and SizeDelta is the full size, not a difference from the parent's size. The
        // pivot is left as CreateRect made it, and the centre lands on the given point only while
        // that pivot is the middle.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    public static Vector2 ScreenCenter(this RectTransform rt) => rt.ScreenRect.Center;

    /// <summary>Clicks at a point and steps through the press and the release.</summary>
    public static void ClickAt(this GameHost host, Vector2 screenPoint, MouseButton button = MouseButton.Left)
    {
        host.InputDriver.Click(screenPoint, button);
        host.Step(2);
    }

    public static void Click(this GameHost host, RectTransform rt, MouseButton button = MouseButton.Left) =>
        host.ClickAt(rt.ScreenCenter(), button);

    /// <summary>
    /// Copies the matching commands into a new list in their drawing order, so callers may compare
    /// sequences. Step the host after changing a widget, or the list still shows the earlier state.
    /// </summary>
    public static List<UiDrawCommand> Commands(this GameHost host, UiDrawKind kind)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in host.UiDraw.Commands)
        {
            if (c.Kind == kind) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN on either side fails because the comparison is then
    /// false.
    /// </summary>
    public static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        AssertNear(expected.X, actual.X, tolerance);
        AssertNear(expected.Y, actual.Y, tolerance);
        AssertNear(expected.Width, actual.Width, tolerance);
        AssertNear(expected.Height, actual.Height, tolerance);
    }
}

/// <summary>Writes every pointer event it hears into a shared log as "name:Kind:Button".</summary>
internal sealed class PointerRecorder : Component, IPointerHandler
{
    /// <summary>
    /// Can be replaced, so several recorders may be given one list and their events interleave in
    /// order of arrival.
    /// </summary>
    public List<string> Log = new();

    /// <summary>
    /// The name prefix tells widgets apart in a shared log: a left press on "a" is written as
    /// "a:Pressed:Left".
    /// </summary>
    private void Note(string kind, PointerEvent e) => Log.Add($"{Name}:{kind}:{e.Button}");

    public void PointerEntered(PointerEvent e) => Note("Entered", e);
    public void PointerExited(PointerEvent e) => Note("Exited", e);
    public void PointerPressed(PointerEvent e) => Note("Pressed", e);
    public void PointerReleased(PointerEvent e) => Note("Released", e);
    public void PointerClicked(PointerEvent e) => Note("Clicked", e);
}
