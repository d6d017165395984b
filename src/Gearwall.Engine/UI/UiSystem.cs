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
/// <para>Events go to the enabled <see cref="IPointerHandler"/> components of the object that was hit or, if it has none,
/// of its nearest ancestor that does. Order within a frame: Exited (old) and Entered (new), then per button Pressed,
/// then Released (to the object the press went to) and Clicked (only when press and release hit the same object).
/// Entered and Exited report the left button.</para>
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _order = new(8);
    // The drawing order is worked out again only when a canvas comes or goes, is switched, moves in the hierarchy or
    // changes its sort order, not on every frame.
    private bool _orderStale = true;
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

    /// <summary>The smallest canvas, in canvas units, the current scene's layout fits in: a large interface scale
    /// never shrinks the canvas below it.</summary>
    public Vector2 MinimumCanvasSize { get; set; } = CanvasScale.MinimumSize;

    /// <summary>The scale rule for the window as it is now.</summary>
    public CanvasScale Scale => CanvasScale.For(_host.Screen.Width, _host.Screen.Height, InterfaceScale, MinimumCanvasSize);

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

    /// <summary>The list the interface paints into this frame.</summary>
    internal UiDrawList DrawTarget => _host.UiDraw;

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
        LayoutCanvases();
        _hitFrame = -1;
        EnsureHit();
        Dispatch();
        if (_host.Options.PaintInterface) Draw();
    }

    internal void Clear()
    {
        // The next scene says for itself if its layout needs more room.
        MinimumCanvasSize = CanvasScale.MinimumSize;
        _canvases.Clear();
        _order.Clear();
        _orderStale = true;
        Array.Clear(_pressed);
        Array.Clear(_swallow);
        _hovered = null;
        _drag = null;
        _clickCancelled = false;
        _openDropdown = null;
        _overlayPress = _overlayHover = -1;
        _hit = null;
        _hitFrame = -1;
        _layoutParts.Clear();
        _host.Gui.Clear();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _orderStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderStale = true;
    }

    /// <summary>Something that decides which canvases draw, or in what order, has changed.</summary>
    internal void CanvasesChanged()
    {
        _orderStale = true;
        HierarchyMovedDuringLayout();
    }

    private void SortCanvases()
    {
        if (!_orderStale) return;
        _orderStale = false;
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
}
