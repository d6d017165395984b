namespace Gearwall.Engine;

/// <summary>
/// A sprite stretched over the rectangle, or a plain rectangle of <see cref="Color"/> when it has no sprite. The colour
/// tints the sprite (alpha included); a button or toggle using it as its look multiplies its state colour in.
/// </summary>
public sealed class Image : Widget
{
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops here (so an invisible image can still catch clicks).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The selectable whose state colour tints this image, when it is that selectable's target.</summary>
    [NotCloned] internal Selectable? _tintSource;

    internal override bool TakesPointer => RaycastTarget;

    internal override void Draw(UiSystem ui, in UiNode node)
    {
        var color = Color;
        // A selectable on the same object tints its image from the first frame, before it has looked for it.
        var source = _tintSource ??= SceneObject.GetComponent<Selectable>();
        if (source is not null && source.Exists && source.Enabled && ReferenceEquals(source.ResolveTarget(), this))
            color = UiColor.Multiply(color, source.StateColor);
        if (string.IsNullOrEmpty(Sprite)) ui.FillRect(node, node.Local, color);
        else ui.DrawSprite(node, node.Local, Sprite, color);
    }
}
