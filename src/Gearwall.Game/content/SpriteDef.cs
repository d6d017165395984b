namespace Gearwall.Game.Content;

/// <summary>A sprite file: procedural sprite descriptions.</summary>
public sealed record SpritesFile
{
    /// <summary>The sprites, each with its own id.</summary>
    public required List<SpriteDef> Sprites { get; init; }
}

/// <summary>A sprite drawn from shapes at start-up.</summary>
public sealed record SpriteDef
{
    /// <summary>Key by which renderers name the sprite.</summary>
    public required string Id { get; init; }
    /// <summary>Texture size in pixels (square).</summary>
    [Range(8, 1024)]
    public int PixelSize { get; set; } = 64;
    /// <summary>Halo strength 0..1 around the shapes.</summary>
    [Range(0, 1)]
    public float Glow { get; set; }
    /// <summary>Halo colour, "#rrggbb" or "#rrggbbaa".</summary>
    public string GlowColor { get; set; } = "#ffffff";
    /// <summary>Shapes drawn in order, later ones on top.</summary>
    public required List<SpriteLayerDef> Layers { get; init; }
}

/// <summary>One shape of a sprite, in the sprite's own box (centre 0, edges ±0.5, +y up).</summary>
public sealed record SpriteLayerDef
{
    /// <summary>Circle, Box, RoundedBox, Triangle, Diamond, Polygon, Star, Ring, Capsule or Cross.</summary>
    public required string Shape { get; init; }
    /// <summary>Centre x.</summary>
    public float X { get; set; }
    /// <summary>Centre y.</summary>
    public float Y { get; set; }
    /// <summary>Extent along x.</summary>
    [Positive]
    public float Width { get; set; } = 1f;
    /// <summary>Extent along y.</summary>
    [Positive]
    public float Height { get; set; } = 1f;
    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Fill colour, "#rrggbb" or "#rrggbbaa".</summary>
    public string Fill { get; set; } = "#ffffff";
    /// <summary>Outline colour; transparent by default.</summary>
    public string Outline { get; set; } = "#00000000";
    /// <summary>Outline width in the sprite's units.</summary>
    [NotNegative]
    public float OutlineWidth { get; set; }
    /// <summary>Sides of a polygon, points of a star.</summary>
    public int Sides { get; set; } = 6;
    /// <summary>Inner radius share of a star or ring; corner share of a rounded box.</summary>
    [Range(0, 1)]
    public float Inner { get; set; } = 0.5f;
}
