/*
 * Turns the layout numbers of the campaign's screens into interface objects. Panel, Text and
 * Picture each take a rectangle from Box and add one widget to its object, while TextButton puts a
 * Button on a box and a Text inside it. Callers use the returned component to set what the
 * builders leave open, such as a text's colour or a button's click listeners.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Campaign;

/// <summary>Small builders of the campaign's screens. Positions are of a rectangle's centre from its anchor, in
/// canvas units (y up).</summary>
internal static class CampaignUi
{
    public static RectTransform Box(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 center, Vector2 size)
    {
        var rect = host.Ui.CreateRect(name, parent);
        // Both anchors meet in one point, so SizeDelta is the full size, and the middle pivot
        // makes AnchoredPosition lead from that point to the rectangle's centre.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Panel(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 center, Vector2 size, Color color)
    {
        var image = Box(host, parent, name, anchor, center, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(GameHost host, Transform parent, string name, string text, Vector2 anchor, Vector2 center, Vector2 size,
        float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Box(host, parent, name, anchor, center, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Color.White;
        return label;
    }

    public static Image Picture(GameHost host, Transform parent, string name, string sprite, Vector2 anchor, Vector2 center, float size)
    {
        var image = Box(host, parent, name, anchor, center, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Pictures inside a button leave its clicks and hovers to it.
        image.RaycastTarget = false;
        return image;
    }

    public static Button TextButton(GameHost host, Transform parent, string name, string caption, Vector2 anchor, Vector2 center,
        Vector2 size, float? fontSize = null)
    {
        var rect = Box(host, parent, name, anchor, center, size);
        var button = rect.SceneObject.AddComponent<Button>();
        // The caption takes the button's whole size around its middle; a null font size falls back
        // to the theme's body size.
        var label = Text(host, rect.Transform, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize ?? Theme.Of(host).Text.Screen.Body);
        // The caption covers the button completely, so it must let the pointer through to it.
        label.RaycastTarget = false;
        return button;
    }
}
