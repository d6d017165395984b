using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// How the 1920×1080 reference canvas sits in a window: scaled uniformly by the smaller of the two ratios and centred,
/// with bars on the sides or above and below when the window's shape differs (letterbox). The canvas is always exactly
/// the reference size, so a layout looks the same at every window size. Drawing and hit testing both use this.
/// </summary>
public readonly record struct CanvasScale(float Factor, Vector2 Offset, Vector2 ScreenSize)
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public static CanvasScale For(int screenWidth, int screenHeight)
    {
        float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
        float s = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        var offset = new Vector2((w - ReferenceWidth * s) * 0.5f, (h - ReferenceHeight * s) * 0.5f);
        return new CanvasScale(s, offset, new Vector2(w, h));
    }

    /// <summary>Canvas point (y up, origin bottom-left) to screen pixels (y down, origin top-left).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => new(Offset.X + p.X * Factor, Offset.Y + (ReferenceHeight - p.Y) * Factor);

    public Vector2 ScreenToCanvas(Vector2 p) => new((p.X - Offset.X) / Factor, ReferenceHeight - (p.Y - Offset.Y) / Factor);

    public Rect CanvasToScreen(Rect r) =>
        new(Offset.X + r.X * Factor, Offset.Y + (ReferenceHeight - r.YMax) * Factor, r.Width * Factor, r.Height * Factor);
}

/// <summary>
/// The root of a tree of widgets. Its own rectangle is the whole reference canvas (1920×1080 units, y up, origin at
/// the bottom-left), whatever <see cref="RectTransform"/> it may carry; see <see cref="CanvasScale"/> for how that
/// reaches the window. Canvases draw in ascending <see cref="SortOrder"/> (equal orders in creation order), so the
/// highest order is on top for the pointer too. A canvas below another canvas is just part of the outer tree.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>The current scale rule for the host's window.</summary>
    public CanvasScale Scale => Host.Ui.Scale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Scale.CanvasToScreen(canvasPoint);
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Scale.ScreenToCanvas(screenPoint);

    internal override void OnAttachedToLiveObject() => Host.Ui.Register(this);
    internal override void OnDetachedFromLiveObject() => Host.Ui.Unregister(this);
}
