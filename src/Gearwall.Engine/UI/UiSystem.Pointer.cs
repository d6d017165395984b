/*
 * Finds what lies under the pointer and turns the frame's input into widget events. EnsureHit
 * caches either a hovered dropdown item or the hit object, never both; Dispatch then reads that
 * result to send hover, button, drag and wheel events in that order. An open dropdown list comes
 * first: a press it claims is marked in _swallow, which also keeps the matching release from the
 * widgets. Hit testing needs layout to have run, so ProcessFrame resets _hitFrame after layout,
 * and opening or closing a list resets it too.
 */
using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Hit testing and pointer dispatch: hover, press, release, click, drag and wheel, and the open dropdown's claim on the pointer.</summary>
public sealed partial class UiSystem
{
    // ---- hit testing ----

    private void EnsureHit()
    {
        // The cached result holds while both the frame number and the pointer position are
        // unchanged, so repeated queries cost little. Setting _hitFrame to -1 forces a new test.
        var p = _host.Input.PointerPosition;
        long frame = _host.Time.FrameCount;
        if (_hitFrame == frame && _hitPoint == p) return;
        _hitFrame = frame;
        _hitPoint = p;
        if (!_host.Input.HasPointer)
        {
            // No pointer has shown itself yet: there is nothing to find under it.
            _overlayHover = -1;
            _hit = null;
            return;
        }
        _overlayHover = OverlayItemAt(p);
        _hit = _overlayHover >= 0 ? null : HitTest(p);
    }

    /// <summary>
    /// Searches in the reverse of drawing order: last child first, the object itself after its
    /// children. Children are tried before the object's own rectangle is checked, so a child
    /// reaching outside its parent can still be hit.
    /// </summary>
    private SceneObject? HitResolved(SceneObject obj, in UiNode node, Vector2 p)
    {
        if (!node.BlocksRaycasts || node.Alpha <= 0f) return null;
        var screen = _scale.CanvasToScreen(node.CanvasRect);
        var childNode = node;
        if (EnabledScrollView(obj) is not null)
        {
            // Nested viewports narrow each other: a child must lie inside the intersection of the
            // scroll views around it. The object's own test below uses node, not childNode, so
            // only outer clips limit it.
            childNode.Clip = node.Clipped ? node.Clip.Intersect(screen) : screen;
            childNode.Clipped = true;
        }
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || !child.Exists) continue;
            var hit = HitResolved(child, ChildNode(childNode, child), p);
            if (hit is not null) return hit;
        }
        if (node.Clipped && !node.Clip.Contains(p)) return null;
        if (!screen.Contains(p)) return null;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w && w.Enabled && !w._destroyed && w.TakesPointer) return obj;
        }
        return null;
    }

    /// <summary>The object that hears the events of a hit: the hit object or its nearest ancestor with a handler.</summary>
    private static SceneObject? EventTarget(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var comps = obj._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IPointerHandler && c.Enabled && !c._destroyed) return obj;
            }
            // The canvas object itself is checked before the walk stops, so a handler on it still
            // hears events.
            if (obj.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // ---- events ----

    private enum PointerKind { Entered, Exited, Pressed, Released, Clicked }

    private static bool Alive(SceneObject? obj) => obj is not null && obj.Exists && obj.ActiveInHierarchy;

    private static void Send(SceneObject obj, PointerKind kind, int button, Vector2 position)
    {
        if (!Alive(obj)) return;
        var e = new PointerEvent((PointerButton)button, position);
        var comps = obj._components;
        // The count is taken up front, so a component that a handler appends does not hear this
        // event; the second bound guards against the list shrinking.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerHandler h || !c.Enabled || c._destroyed) continue;
            switch (kind)
            {
                case PointerKind.Entered: h.PointerEntered(e); break;
                case PointerKind.Exited: h.PointerExited(e); break;
                case PointerKind.Pressed: h.PointerPressed(e); break;
                case PointerKind.Released: h.PointerReleased(e); break;
                default: h.PointerClicked(e); break;
            }
            // A handler may hide the object; the rest of it hears nothing more.
            if (!obj.ActiveInHierarchy) return;
        }
    }

    private void Dispatch()
    {
        var input = _host.Input;
        var p = input.PointerPosition;
        // Forgotten before buttons are read, so neither the outside-press test nor Pick below
        // works on a destroyed or inactive dropdown.
        if (_openDropdown is not null && (!_openDropdown.Exists || !_openDropdown.IsActiveAndEnabled)) _openDropdown = null;

        // Worked out once for the whole frame. Handlers may destroy or hide this object meanwhile,
        // which is why Send checks again that it is alive.
        var target = EventTarget(_hit);
        if (!ReferenceEquals(target, _hovered))
        {
            var old = _hovered;
            // Stored before the events go out, so a handler that reads HoveredObject already sees
            // the new object.
            _hovered = target;
            if (old is not null) Send(old, PointerKind.Exited, 0, p);
            if (target is not null) Send(target, PointerKind.Entered, 0, p);
        }

        bool leftDownNow = false;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (input.GetMouseButtonDown(button))
            {
                if (b == 0) leftDownNow = true;
                if (_overlayHover >= 0)
                {
                    // Remembers that this press belonged to the list, so its release, perhaps many
                    // frames later, reaches no widget.
                    _swallow[b] = true;
                    if (b == 0) _overlayPress = _overlayHover;
                }
                else if (_openDropdown is not null && !ReferenceEquals(target, _openDropdown.SceneObject))
                {
                    // A press outside an open list only closes it.
                    Close(_openDropdown);
                    _swallow[b] = true;
                }
                else
                {
                    _pressed[b] = target;
                    if (target is not null) Send(target, PointerKind.Pressed, b, p);
                    if (b == 0) BeginDrag(p);
                }
            }
            if (input.GetMouseButtonUp(button))
            {
                if (_swallow[b])
                {
                    _swallow[b] = false;
                    if (b == 0)
                    {
                        // An item is picked only if the release is over the item that was pressed:
                        // pressing item 2 and releasing on item 3 picks nothing.
                        if (_overlayPress >= 0 && _overlayPress == _overlayHover && _openDropdown is not null) _openDropdown.Pick(_overlayPress);
                        _overlayPress = -1;
                    }
                    continue;
                }
                var pressed = _pressed[b];
                _pressed[b] = null;
                // Released goes to the object that was pressed, wherever the pointer is now;
                // Clicked also needs the pointer to be on that object still.
                if (pressed is not null) Send(pressed, PointerKind.Released, b, p);
                bool cancelled = b == 0 && _clickCancelled;
                if (pressed is not null && ReferenceEquals(pressed, target) && !cancelled) Send(target, PointerKind.Clicked, b, p);
                if (b == 0)
                {
                    _drag = null;
                    _clickCancelled = false;
                }
            }
        }

        // Skipped on the frame of a left press, because BeginDrag has already made the first Drag
        // call.
        if (_drag is not null && !leftDownNow && input.GetMouseButton(MouseButton.Left))
        {
            var delta = p - _lastPointer;
            if (delta != Vector2.Zero)
            {
                // Adds up the path travelled, not the distance from the start: 4 pixels right and
                // 4 back count as 8. Past the threshold a scroll drag cancels the left click, so
                // scrolling over a button does not press it; other drag targets leave the click
                // alone.
                _dragDistance += delta.Length();
                if (_drag is ScrollView && _dragDistance > ScrollView.DragThreshold) _clickCancelled = true;
                if (_drag.CanDrag) _drag.Drag(this, p, delta, first: false);
            }
        }
        // Ends the drag whenever the left button is up, even if no release was reported.
        if (!input.GetMouseButton(MouseButton.Left) && !leftDownNow) _drag = null;

        if (input.Wheel != 0 && _overlayHover < 0)
        {
            // Starts from the hit object, not the event target, and only the nearest enabled
            // scroll view gets the wheel.
            for (var t = _hit?.Transform; t is not null; t = t.Parent)
            {
                var sv = EnabledScrollView(t.SceneObject);
                if (sv is null) continue;
                sv.Wheel(input.Wheel);
                break;
            }
        }
        _lastPointer = p;
    }

    /// <summary>
    /// Takes the nearest enabled drag target at or above the hit object. It is kept even while
    /// CanDrag is false, so an outer target does not take over, and Dispatch asks CanDrag again on
    /// each movement.
    /// </summary>
    private void BeginDrag(Vector2 p)
    {
        _drag = null;
        _dragDistance = 0;
        _clickCancelled = false;
        for (var t = _hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUiDragTarget d && comps[i].Enabled && !comps[i]._destroyed)
                {
                    _drag = d;
                    if (d.CanDrag) d.Drag(this, p, Vector2.Zero, first: true);
                    return;
                }
            }
        }
    }

    // ---- the open dropdown list ----

    internal void Open(Dropdown d)
    {
        _openDropdown = d;
        _overlayPress = -1;
        _hitFrame = -1;
    }

    internal void Close(Dropdown d)
    {
        // Closing a dropdown that is not the open one must leave the open list alone.
        if (!ReferenceEquals(_openDropdown, d)) return;
        _openDropdown = null;
        _overlayPress = _overlayHover = -1;
        _hitFrame = -1;
    }

    private int OverlayItemAt(Vector2 p)
    {
        // Refreshed here because IsPointerOverWidget can ask before ProcessFrame has set this
        // frame's scale.
        _scale = Scale;
        return _openDropdown is null ? -1 : _openDropdown.ListItemAt(this, _scale, p);
    }
}
