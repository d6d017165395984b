using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// How a canvas sits in a window. The layout is made for a 1920×1080 reference; a window of another size scales it
/// uniformly by the smaller of the two ratios, times the player's interface scale, and the canvas then fills the whole
/// window: it is exactly the reference size at 16:9 and 100%, and wider or taller in canvas units otherwise, so widgets
/// anchored to an edge or a corner stay at that edge. The canvas is never made smaller than <see cref="MinimumSize"/>,
/// so a large interface scale on a small window still leaves the layout room. Drawing and hit testing both use this.
/// </summary>
public readonly record struct CanvasScale(float Factor, Vector2 Offset, Vector2 ScreenSize, Vector2 Size)
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public const float MinInterfaceScale = 0.75f, MaxInterfaceScale = 2f;
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);
    /// <summary>The smallest canvas, in canvas units, that the level layout (HUD row, shop row, controls) fits in.</summary>
    public static Vector2 MinimumSize => new(1520f, 800f);

    /// <param name="minimumSize">The smallest canvas the scene's layout fits in; <see cref="MinimumSize"/> when not
    /// given. A scene laid out for the whole reference canvas passes <see cref="ReferenceSize"/>.</param>
    public static CanvasScale For(int screenWidth, int screenHeight, float interfaceScale = 1f, Vector2? minimumSize = null)
    {
        float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
        float fit = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        float wanted = float.IsFinite(interfaceScale) ? Math.Clamp(interfaceScale, MinInterfaceScale, MaxInterfaceScale) : 1f;
        var least = minimumSize ?? MinimumSize;
        float roomiest = MathF.Min(w / MathF.Max(1f, least.X), h / MathF.Max(1f, least.Y));
        float s = MathF.Min(fit * wanted, MathF.Max(fit, roomiest));
        return new CanvasScale(s, Vector2.Zero, new Vector2(w, h), new Vector2(w / s, h / s));
    }

    /// <summary>Canvas point (y up, origin bottom-left) to screen pixels (y down, origin top-left).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => new(Offset.X + p.X * Factor, Offset.Y + (Size.Y - p.Y) * Factor);

    public Vector2 ScreenToCanvas(Vector2 p) => new((p.X - Offset.X) / Factor, Size.Y - (p.Y - Offset.Y) / Factor);

    public Rect CanvasToScreen(Rect r) =>
        new(Offset.X + r.X * Factor, Offset.Y + (Size.Y - r.YMax) * Factor, r.Width * Factor, r.Height * Factor);
}

/// <summary>
/// The root of a tree of widgets. Its own rectangle is the whole reference canvas (1920×1080 units, y up, origin at
/// the bottom-left) at the reference size, wider or taller in other windows, whatever <see cref="RectTransform"/> it may carry; see <see cref="CanvasScale"/> for how that
/// reaches the window. Canvases draw in ascending <see cref="SortOrder"/> (equal orders in creation order), so the
/// highest order is on top for the pointer too. A canvas below another canvas is just part of the outer tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            SceneObject?.Host?.Ui.CanvasesChanged();
        }
    }

    /// <summary>The current scale rule for the host's window.</summary>
    public CanvasScale Scale => Host.Ui.Scale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Scale.CanvasToScreen(canvasPoint);
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Scale.ScreenToCanvas(screenPoint);

    internal override void OnAttachedToLiveObject() => Host.Ui.Register(this);
    internal override void OnDetachedFromLiveObject() => Host.Ui.Unregister(this);
    internal override void OnEnabledChanged() => SceneObject.Host?.Ui.CanvasesChanged();
    internal override void OnActiveInHierarchyChanged(bool active) => Host.Ui.CanvasesChanged();
}
