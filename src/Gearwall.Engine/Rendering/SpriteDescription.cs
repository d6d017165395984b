namespace Gearwall.Engine;

public enum SpriteShape { Circle, Box, RoundedBox, Triangle, Diamond, Polygon, Star, Ring, Capsule, Cross }

/// <summary>
/// One shape of a procedural sprite. Coordinates are in the sprite's own box: (0, 0) is its centre, ±0.5 its edges,
/// +y up. <see cref="Width"/>/<see cref="Height"/> are the shape's extent in the same units.
/// </summary>
public sealed record SpriteLayer
{
    public SpriteShape Shape { get; init; } = SpriteShape.Circle;
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; } = 1f;
    public float Height { get; init; } = 1f;
    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; init; }
    public Color Fill { get; init; } = Color.White;
    public Color Outline { get; init; } = Color.Clear;
    /// <summary>Outline width in the sprite's units (0.04 ≈ 4 % of its size).</summary>
    public float OutlineWidth { get; init; }
    /// <summary>Sides of a polygon, points of a star.</summary>
    public int Sides { get; init; } = 6;
    /// <summary>Inner radius of a star or ring as a share of the outer one; corner radius share of a rounded box.</summary>
    public float Inner { get; init; } = 0.5f;
}

/// <summary>A sprite drawn at start-up from shapes: a readable silhouette with an optional glow behind it.</summary>
public sealed record SpriteDescription
{
    public required string Id { get; init; }
    /// <summary>Texture size in pixels (square).</summary>
    public int PixelSize { get; init; } = 64;
    public IReadOnlyList<SpriteLayer> Layers { get; init; } = Array.Empty<SpriteLayer>();
    /// <summary>Halo strength 0..1 in <see cref="GlowColor"/> around the shapes.</summary>
    public float Glow { get; init; }
    public Color GlowColor { get; init; } = Color.White;
}

/// <summary>The sprites a host knows by id. Content registers descriptions; the program turns each into a texture.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, SpriteDescription> _sprites = new(StringComparer.Ordinal);

    /// <summary>Grows whenever a sprite is added, so a renderer knows to pick up new ones.</summary>
    public int Version { get; private set; }

    public IEnumerable<SpriteDescription> All => _sprites.Values;

    public void Register(SpriteDescription description)
    {
        _sprites[description.Id] = description;
        Version++;
    }

    public bool TryGet(string id, out SpriteDescription description) => _sprites.TryGetValue(id, out description!);

    public bool Contains(string id) => _sprites.ContainsKey(id);
}
