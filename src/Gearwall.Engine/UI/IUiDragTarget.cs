using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A widget that follows the pointer while the left button, pressed on it or on its children, is held.</summary>
internal interface IUiDragTarget
{
    /// <summary><paramref name="first"/> on the frame of the press; the delta is in screen pixels since the last call.</summary>
    void Drag(UiSystem ui, Vector2 screenPoint, Vector2 screenDelta, bool first);

    bool CanDrag { get; }
}
