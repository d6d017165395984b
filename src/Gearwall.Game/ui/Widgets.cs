/*
 * Creates the basic interface pieces (rectangles, labels, pictures and buttons) under a given
 * parent and returns the component the caller goes on to configure. Every builder goes through
 * Box, directly or by way of Text or Picture, so anchoring and sizing are decided in one place.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Ui;

/// <summary>
/// The small builders every panel is made with. Positions are of the rectangle's centre from its anchor, in canvas
/// units (y up). Colours and text sizes come from the host's <see cref="Theme"/>.
/// </summary>
public static class Widgets
{
    /// <summary>
    /// The position is that of the pivot, so it is the centre only when the pivot is (0.5, 0.5);
    /// with (0, 1) it places the upper-left corner.
    /// </summary>
    internal static RectTransform Box(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = host.Ui.CreateRect(name, parent);
        // With both anchors on one point the rectangle does not stretch with its parent, and
        // SizeDelta is its actual size.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Without an anchor the centre is measured from the parent's lower-left corner. The label's
    /// text is left for the caller to set.
    /// </summary>
    internal static Label Text(GameHost host, Transform parent, string name, Vector2 center, Vector2 size, float fontSize, TextAlignment alignment,
        Vector2? anchor = null)
    {
        var rect = Box(host, parent, name, anchor ?? Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Always square. The sprite may be null for a picture that is filled in later, as a module
    /// slot's icon is.
    /// </summary>
    internal static Image Picture(GameHost host, Transform parent, string name, string? sprite, Vector2 center, float size)
    {
        var rect = Box(host, parent, name, Vector2.Zero, new Vector2(0.5f, 0.5f), center, new Vector2(size, size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Pictures inside a button must leave its clicks and hovers to it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// For pictures that are never changed afterwards: the image is not returned.
    /// </summary>
    internal static void Icon(GameHost host, Transform parent, string name, string sprite, Vector2 center, float size) =>
        Picture(host, parent, name, sprite, center, size);

    internal static Button SpriteButton(GameHost host, Transform parent, string name, string sprite, Vector2 anchor, Vector2 center, float size)
    {
        var rect = Box(host, parent, name, anchor, new Vector2(0.5f, 0.5f), center, new Vector2(size, size));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        var button = rect.SceneObject.AddComponent<Button>();
        // Unlike in Picture, the image keeps its default raycast setting, since it is the button's
        // own face.
        button.TargetGraphic = image;
        return button;
    }

    internal static Button TextButton(GameHost host, Transform parent, string name, string caption, Vector2 center, Vector2 size, Vector2? anchor = null)
    {
        var rect = Box(host, parent, name, anchor ?? Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        var button = rect.SceneObject.AddComponent<Button>();
        // Half the size is the button's centre, seen from its lower-left corner.
        var label = Text(host, rect.Transform, "Caption", size / 2f, size, Theme.Of(host).Text.Button, TextAlignment.MiddleCenter);
        label.Text = caption;
        return button;
    }
}
