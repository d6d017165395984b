using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// The retained interface: canvases of widgets, their layout, hit testing, pointer events and drawing.
/// <para>Each frame, after physics: layout groups run (parents first), the pointer is hit-tested, pointer events go out,
/// and the draw list is filled back to front. The top-most widget under the pointer is found by canvas sort order, then
/// hierarchy order (later siblings and children draw over earlier ones, so they win). Inactive objects, disabled
/// widgets, subtrees under a canvas group that does not block raycasts or whose alpha is 0, and anything outside an
/// enclosing scroll view's viewport are passed over. What stops the pointer: images and labels marked as raycast
/// targets, selectables and scroll views.</para>
/// <para>Events go to the enabled components of the object that was hit or, if none of them handles pointer events,
/// of its nearest ancestor that does. Order within a frame: Exited (old) and Entered (new), then per button Pressed,
/// then Released (to the object the press went to) and Clicked (only when press and release hit the same object).
/// Entered and Exited report the left button.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _order = new(8);
    private readonly List<SceneObject> _chain = new(16);
    private readonly Dictionary<Type, bool> _handlesPointer = new();
    private readonly SceneObject?[] _pressed = new SceneObject?[3];
    private readonly bool[] _swallow = new bool[3];
    private SceneObject? _hovered;
    private IUiDragTarget? _drag;
    private Vector2 _lastPointer;
    private float _dragDistance;
    private bool _clickCancelled;
    private Dropdown? _openDropdown;
    private int _overlayPress = -1;
    private int _overlayHover = -1;
    private long _hitFrame = -1;
    private Vector2 _hitPoint;
    private SceneObject? _hit;
    private CanvasScale _scale;

    internal UiSystem(GameHost host)
    {
        _host = host;
        _scale = CanvasScale.For(host.Screen.Width, host.Screen.Height);
    }

    /// <summary>The player's interface scale (1 = 100%); kept within what <see cref="CanvasScale"/> allows.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>The scale rule for the window as it is now.</summary>
    public CanvasScale Scale => CanvasScale.For(_host.Screen.Width, _host.Screen.Height, InterfaceScale);

    /// <summary>The canvas's size in canvas units for the window as it is now.</summary>
    internal Vector2 CanvasSize => Scale.Size;

    /// <summary>Whether the pointer is over an interface widget that stops the pointer (an open dropdown list included).
    /// Always measured at the pointer's current position, so a <c>Tick</c> can ask before the interface pass.</summary>
    public bool IsPointerOverWidget
    {
        get
        {
            EnsureHit();
            return _hit is not null || _overlayHover >= 0;
        }
    }

    /// <summary>The object receiving the pointer's enter and exit events now, if any.</summary>
    public SceneObject? HoveredObject => _hovered;

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown => _openDropdown;

    internal ITextMeasurer Measurer => _host.TextMeasurer;

    /// <summary>The top-most object under a screen point that stops the pointer, or none.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        _scale = Scale;
        SortCanvases();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var root = _order[i].SceneObject;
            var hit = HitResolved(root, UiNode.Root(root.GetComponent<CanvasGroup>(), _scale.Size), screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Creates a live canvas object at the scene's root.</summary>
    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var canvas = _host.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Creates a live object with a rect transform under <paramref name="parent"/>.</summary>
    public RectTransform CreateRect(string name, Transform parent) =>
        _host.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Screen rectangle of any object under a canvas (an object without a rect transform fills its parent).</summary>
    public Rect ScreenRectOf(SceneObject obj) => Scale.CanvasToScreen(ResolveNode(obj).CanvasRect);

    // ---- the frame ----

    internal void ProcessFrame()
    {
        _host.UiDraw.Clear();
        _scale = Scale;
        SortCanvases();
        for (int i = 0; i < _order.Count; i++) Layout(_order[i].SceneObject);
        _hitFrame = -1;
        EnsureHit();
        Dispatch();
        Draw();
    }

    internal void Clear()
    {
        _canvases.Clear();
        _order.Clear();
        Array.Clear(_pressed);
        Array.Clear(_swallow);
        _hovered = null;
        _drag = null;
        _clickCancelled = false;
        _openDropdown = null;
        _overlayPress = _overlayHover = -1;
        _hit = null;
        _hitFrame = -1;
        _host.Gui.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void SortCanvases()
    {
        _order.Clear();
        foreach (var c in _canvases)
        {
            if (!c.Enabled || !c.Exists || !c.SceneObject.ActiveInHierarchy || HasCanvasAbove(c)) continue;
            // Insertion keeps canvases of equal order in creation order.
            int at = _order.Count;
            while (at > 0 && _order[at - 1].SortOrder > c.SortOrder) at--;
            _order.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        }
        return false;
    }

    // ---- rectangles ----

    /// <summary>Resolves an object's rectangle and group effects through its parents, from its top-most canvas down.
    /// An object on no canvas is placed as if on one.</summary>
    internal UiNode ResolveNode(SceneObject obj)
    {
        _chain.Clear();
        for (var t = obj.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        int rootIndex = -1;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            if (_chain[i].GetComponent<Canvas>() is not null) { rootIndex = i; break; }
        }
        UiNode node;
        int start;
        if (rootIndex >= 0)
        {
            node = UiNode.Root(_chain[rootIndex].GetComponent<CanvasGroup>(), CanvasSize);
            start = rootIndex - 1;
        }
        else
        {
            node = UiNode.Root(null, CanvasSize);
            start = _chain.Count - 1;
        }
        for (int i = start; i >= 0; i--) node = ChildNode(node, _chain[i]);
        _chain.Clear();
        return node;
    }

    private static UiNode ChildNode(in UiNode parent, SceneObject obj)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (rt is null && c is RectTransform r) rt = r;
            else if (group is null && c is CanvasGroup g) group = g;
        }
        return UiNode.Child(parent, rt, group);
    }

    private static T? EnabledComponent<T>(SceneObject obj) where T : Component
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && t.Enabled && !t._destroyed) return t;
        }
        return null;
    }

    // ---- layout ----

    private static void Layout(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.Enabled && !g._destroyed) g.Rebuild();
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Exists) Layout(child);
        }
        EnabledComponent<ScrollView>(obj)?.ClampContent();
    }

    // ---- hit testing ----

    private void EnsureHit()
    {
        var p = _host.Input.PointerPosition;
        long frame = _host.Time.FrameCount;
        if (_hitFrame == frame && _hitPoint == p) return;
        _hitFrame = frame;
        _hitPoint = p;
        _overlayHover = OverlayItemAt(p);
        _hit = _overlayHover >= 0 ? null : HitTest(p);
    }

    private SceneObject? HitResolved(SceneObject obj, in UiNode node, Vector2 p)
    {
        if (!node.BlocksRaycasts || node.Alpha <= 0f) return null;
        var screen = _scale.CanvasToScreen(node.CanvasRect);
        var childNode = node;
        if (EnabledComponent<ScrollView>(obj) is not null)
        {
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
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w && w.Enabled && !w._destroyed && w.TakesPointer) return obj;
        }
        return null;
    }

    /// <summary>The object that hears the events of a hit: the hit object or its nearest ancestor with a handler.</summary>
    private SceneObject? EventTarget(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && !c._destroyed && HandlesPointer(c.GetType())) return obj;
            }
            if (obj.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private bool HandlesPointer(Type type)
    {
        if (_handlesPointer.TryGetValue(type, out bool handles)) return handles;
        handles = false;
        var args = new[] { typeof(PointerEvent) };
        foreach (var name in new[] { nameof(Component.PointerClicked), nameof(Component.PointerEntered), nameof(Component.PointerExited), nameof(Component.PointerPressed), nameof(Component.PointerReleased) })
        {
            var m = type.GetMethod(name, args);
            if (m is not null && m.DeclaringType != typeof(Component)) handles = true;
        }
        _handlesPointer[type] = handles;
        return handles;
    }

    // ---- events ----

    private enum PointerKind { Entered, Exited, Pressed, Released, Clicked }

    private static bool Alive(SceneObject? obj) => obj is not null && obj.Exists && obj.ActiveInHierarchy;

    private static void Send(SceneObject obj, PointerKind kind, int button, Vector2 position)
    {
        if (!Alive(obj)) return;
        var e = new PointerEvent((PointerButton)button, position);
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c._destroyed) continue;
            switch (kind)
            {
                case PointerKind.Entered: c.PointerEntered(e); break;
                case PointerKind.Exited: c.PointerExited(e); break;
                case PointerKind.Pressed: c.PointerPressed(e); break;
                case PointerKind.Released: c.PointerReleased(e); break;
                default: c.PointerClicked(e); break;
            }
            // A handler may hide the object; the rest of it hears nothing more.
            if (!obj.ActiveInHierarchy) return;
        }
    }

    private void Dispatch()
    {
        var input = _host.Input;
        var p = input.PointerPosition;
        if (_openDropdown is not null && (!_openDropdown.Exists || !_openDropdown.IsActiveAndEnabled)) _openDropdown = null;

        var target = EventTarget(_hit);
        if (!ReferenceEquals(target, _hovered))
        {
            var old = _hovered;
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
                        if (_overlayPress >= 0 && _overlayPress == _overlayHover && _openDropdown is not null) _openDropdown.Pick(_overlayPress);
                        _overlayPress = -1;
                    }
                    continue;
                }
                var pressed = _pressed[b];
                _pressed[b] = null;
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

        if (_drag is not null && !leftDownNow && input.GetMouseButton(MouseButton.Left))
        {
            var delta = p - _lastPointer;
            if (delta != Vector2.Zero)
            {
                _dragDistance += delta.Length();
                if (_drag is ScrollView && _dragDistance > ScrollView.DragThreshold) _clickCancelled = true;
                if (_drag.CanDrag) _drag.Drag(this, p, delta, first: false);
            }
        }
        if (!input.GetMouseButton(MouseButton.Left) && !leftDownNow) _drag = null;

        if (input.Wheel != 0 && _overlayHover < 0)
        {
            for (var t = _hit?.Transform; t is not null; t = t.Parent)
            {
                var sv = EnabledComponent<ScrollView>(t.SceneObject);
                if (sv is null) continue;
                sv.Wheel(input.Wheel);
                break;
            }
        }
        _lastPointer = p;
    }

    private void BeginDrag(Vector2 p)
    {
        _drag = null;
        _dragDistance = 0;
        _clickCancelled = false;
        for (var t = _hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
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
        if (!ReferenceEquals(_openDropdown, d)) return;
        _openDropdown = null;
        _overlayPress = _overlayHover = -1;
        _hitFrame = -1;
    }

    /// <summary>The open list's first row and row height, in screen pixels.</summary>
    private bool ListGeometry(out Rect firstRow, out float rowHeight, out UiNode node)
    {
        firstRow = default;
        rowHeight = 0;
        node = default;
        var d = _openDropdown;
        if (d is null || !d.Exists || !d.IsActiveAndEnabled || d.Options.Count == 0) return false;
        node = ResolveNode(d.SceneObject);
        var body = _scale.CanvasToScreen(node.CanvasRect);
        float itemHeight = d.ItemHeight > 0 ? d.ItemHeight : node.Local.Height;
        rowHeight = itemHeight * MathF.Abs(node.MapScale.Y) * _scale.Factor;
        float total = rowHeight * d.Options.Count;
        float canvasBottom = _scale.Offset.Y + _scale.Size.Y * _scale.Factor;
        float top = body.YMax;
        if (top + total > canvasBottom && body.Y - total >= _scale.Offset.Y) top = body.Y - total;
        firstRow = new Rect(body.X, top, body.Width, rowHeight);
        return rowHeight > 0;
    }

    private int OverlayItemAt(Vector2 p)
    {
        _scale = Scale;
        if (!ListGeometry(out var first, out float h, out _)) return -1;
        int n = _openDropdown!.Options.Count;
        var all = first with { Height = h * n };
        if (!all.Contains(p)) return -1;
        return Math.Clamp((int)((p.Y - first.Y) / h), 0, n - 1);
    }

    private void DrawOpenList()
    {
        if (!ListGeometry(out var first, out float h, out var node)) return;
        var d = _openDropdown!;
        var draw = _host.UiDraw;
        int n = d.Options.Count;
        float alpha = node.Alpha;
        draw.Rect((first with { Height = h * n }).ToVector4(), UiColor.Fade(d.ListColor, alpha));
        float fontSize = d.FontSize * MathF.Abs(node.MapScale.Y) * _scale.Factor;
        float lineHeight = _host.TextMeasurer.LineHeight(fontSize);
        for (int i = 0; i < n; i++)
        {
            var row = first with { Y = first.Y + i * h };
            if (i == _overlayHover) draw.Rect(row.ToVector4(), UiColor.Fade(d.HighlightColor, alpha));
            if (i == d.Value) draw.Rect(new Vector4(row.X, row.Y, MathF.Max(2f, fontSize * 0.15f), row.Height), UiColor.Fade(d.HighlightColor, alpha));
            draw.Text(new Vector2(row.X + fontSize * 0.4f, row.Y + (h - lineHeight) * 0.5f), d.Options[i], fontSize, UiColor.Fade(d.TextColor, alpha));
        }
    }

    // ---- drawing ----

    private void Draw()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var root = _order[i].SceneObject;
            DrawResolved(root, UiNode.Root(root.GetComponent<CanvasGroup>(), _scale.Size));
        }
        DrawOpenList();
    }

    private void DrawResolved(SceneObject obj, in UiNode node)
    {
        if (node.Alpha <= 0f) return;
        ScrollView? clip = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w._destroyed) continue;
            w.Draw(this, node);
            if (w is ScrollView sv) clip = sv;
        }
        var childNode = node;
        if (clip is not null) _host.UiDraw.PushClip(_scale.CanvasToScreen(node.CanvasRect).ToVector4());
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || !child.Exists) continue;
            DrawResolved(child, ChildNode(childNode, child));
        }
        if (clip is not null) _host.UiDraw.PopClip();
    }

    internal Rect ToScreen(in UiNode node, Rect local) => _scale.CanvasToScreen(node.ToCanvas(local));

    internal void FillRect(in UiNode node, Rect local, Color color)
    {
        color = UiColor.Fade(color, node.Alpha);
        if (color.A <= 0f) return;
        _host.UiDraw.Rect(ToScreen(node, local).ToVector4(), color);
    }

    internal void OutlineRect(in UiNode node, Rect local, Color color, float thickness)
    {
        color = UiColor.Fade(color, node.Alpha);
        if (color.A <= 0f) return;
        _host.UiDraw.RectOutline(ToScreen(node, local).ToVector4(), color, thickness * MathF.Abs(node.MapScale.Y) * _scale.Factor);
    }

    internal void DrawSprite(in UiNode node, Rect local, string sprite, Color color)
    {
        color = UiColor.Fade(color, node.Alpha);
        if (color.A <= 0f) return;
        _host.UiDraw.Sprite(ToScreen(node, local).ToVector4(), sprite, color);
    }

    /// <summary>Text with its top-left corner at a point of the node's frame; the font size is in canvas units.</summary>
    internal void DrawText(in UiNode node, Vector2 localTopLeft, string text, float fontSize, Color color)
    {
        color = UiColor.Fade(color, node.Alpha);
        float size = fontSize * MathF.Abs(node.MapScale.Y) * _scale.Factor;
        if (color.A <= 0f || size <= 0f) return;
        _host.UiDraw.Text(_scale.CanvasToScreen(node.ToCanvas(localTopLeft)), text, size, color);
    }

    internal void DrawLine(in UiNode node, Vector2 from, Vector2 to, Color color, float thicknessPixels)
    {
        color = UiColor.Fade(color, node.Alpha);
        if (color.A <= 0f) return;
        _host.UiDraw.Line(_scale.CanvasToScreen(node.ToCanvas(from)), _scale.CanvasToScreen(node.ToCanvas(to)), color, thicknessPixels);
    }
}
