/*
 * Turns the sorted canvases into draw commands in screen pixels, once layout and pointer dispatch
 * are done for the frame. Draw walks each canvas tree, works out every child's node from its
 * parent's, and lets enabled widgets draw themselves through the helpers below. The helpers fade
 * the colour by the node's alpha, drop what ends up invisible, and map node-local shapes to the
 * screen. All of it relies on _scale and _order having been refreshed earlier in ProcessFrame.
 */
using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Painting: the canvases back to front into the draw list, then the open dropdown's list over everything.</summary>
public sealed partial class UiSystem
{
    // ---- drawing ----

    private void Draw()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var root = _order[i].SceneObject;
            DrawResolved(root, UiNode.Root(root.GetComponent<CanvasGroup>(), _scale.Size));
        }
        _openDropdown?.DrawList(this, _scale, _overlayHover);
    }

    /// <summary>
    /// Own widgets come before children, so children cover their parent. An alpha of 0 skips the
    /// whole subtree.
    /// </summary>
    private void DrawResolved(SceneObject obj, in UiNode node)
    {
        if (node.Alpha <= 0f) return;
        ScrollView? clip = null;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w._destroyed) continue;
            w.Draw(this, node);
            if (w is ScrollView sv) clip = sv;
        }
        var childNode = node;
        // Pushed after the object's own widgets, so a scroll view clips its children but not
        // itself. Nothing may return between here and PopClip, or the clip would stay on.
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
        // Thickness 2 at a map scale of -0.5 and a factor of 1.5 gives 1.5 pixels; Abs keeps
        // mirrored nodes positive.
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

    /// <summary>
    /// Unlike OutlineRect, the thickness is already in pixels and is not scaled.
    /// </summary>
    internal void DrawLine(in UiNode node, Vector2 from, Vector2 to, Color color, float thicknessPixels)
    {
        color = UiColor.Fade(color, node.Alpha);
        if (color.A <= 0f) return;
        _host.UiDraw.Line(_scale.CanvasToScreen(node.ToCanvas(from)), _scale.CanvasToScreen(node.ToCanvas(to)), color, thicknessPixels);
    }
}
