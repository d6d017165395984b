namespace Gearwall.Engine;

/// <summary>
/// A component that hears the pointer: the interface sends the events of a hit to the nearest object, the hit one or
/// an ancestor below its canvas, with an enabled handler. Each hook does nothing unless the handler implements it.
/// </summary>
public interface IPointerHandler
{
    void PointerClicked(PointerEvent e) { }
    void PointerEntered(PointerEvent e) { }
    void PointerExited(PointerEvent e) { }
    void PointerPressed(PointerEvent e) { }
    void PointerReleased(PointerEvent e) { }
}
