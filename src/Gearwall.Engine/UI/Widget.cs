namespace Gearwall.Engine;

/// <summary>
/// Something the interface draws or the pointer can hit. A widget only shows while it is enabled, its object is active
/// and some canvas is above it.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether the pointer stops at this widget's rectangle.</summary>
    internal virtual bool TakesPointer => false;

    internal virtual void Draw(UiSystem ui, in UiNode node) { }
}

/// <summary>Colour arithmetic of the interface passes.</summary>
internal static class UiColor
{
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);
}
