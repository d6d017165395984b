using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>
/// Keeps a band under the top of the screen (the hints, the tutorial's steps) clear of the tower panel: while the
/// panel is in and over the band's right end, the band moves left just far enough for its close and skip buttons to
/// stay in sight and clickable, never past the window's left edge, and comes back when the panel goes.
/// </summary>
public sealed class SidestepPanel : Component
{
    /// <summary>Room kept between the band and the panel, in canvas units.</summary>
    public const float Margin = 12f;

    public RectTransform? band;
    public RectTransform? panel;

    private float? _homeX;

    public override void Tick()
    {
        if (band is null) return;
        _homeX ??= band.AnchoredPosition.X;
        float home = _homeX.Value, at = band.AnchoredPosition.X;
        float step = 0f;
        if (panel is not null && panel.SceneObject.ActiveInHierarchy)
        {
            var rect = band.CanvasRect;
            float left = rect.XMin + home - at, right = rect.XMax + home - at;
            var over = panel.CanvasRect;
            bool sameHeight = over.YMin < rect.YMax && over.YMax > rect.YMin;
            if (sameHeight && over.XMin < right + Margin && over.XMax > left)
                step = MathF.Max(0f, MathF.Min(right + Margin - over.XMin, left - Margin));
        }
        float x = home - step;
        if (x != at) band.AnchoredPosition = new Vector2(x, band.AnchoredPosition.Y);
    }
}
