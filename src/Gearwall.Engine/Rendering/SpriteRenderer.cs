using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Draws a sprite (an id the program's sprite service knows) centred on its object, turned and scaled with it.
/// Sorted by <see cref="SortingOrder"/>, then by creation order. Disabling the component hides it.</summary>
public sealed class SpriteRenderer : Component
{
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool Visible => IsActiveAndEnabled && Sprite is not null && Color.A > 0f;
}
