/*
 * Converts sprite definitions, with their colour strings and shape names, into engine
 * descriptions; RegisterAll passes each of a content set's sprites through Build and into the
 * library.
 */
using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>Turns sprite definitions into the descriptions the program draws into textures.</summary>
public static class SpriteBuilder
{
    public static SpriteDescription Build(SpriteDef def)
    {
        // Each layer keeps its index, because later layers are drawn on top of earlier ones.
        var layers = new SpriteLayer[def.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = def.Layers[i];
            // The shape name is matched case-sensitively, so "circle" does not match Circle and
            // Enum.Parse throws.
            layers[i] = new SpriteLayer
            {
                Shape = Enum.Parse<SpriteShape>(l.Shape),
                X = l.X,
                Y = l.Y,
                Width = l.Width,
                Height = l.Height,
                Rotation = l.Rotation,
                Fill = ContentConvert.ToColor(l.Fill),
                Outline = ContentConvert.ToColor(l.Outline),
                OutlineWidth = l.OutlineWidth,
                Sides = l.Sides,
                Inner = l.Inner,
            };
        }
        return new SpriteDescription
        {
            Id = def.Id,
            PixelSize = def.PixelSize,
            Layers = layers,
            Glow = def.Glow,
            GlowColor = ContentConvert.ToColor(def.GlowColor),
        };
    }

    public static void RegisterAll(ContentSet content, SpriteLibrary library)
    {
        // A definition that fails in Build ends the loop, leaving the sprites before it registered
        // and the rest not.
        foreach (var def in content.Sprites.Values) library.Register(Build(def));
    }
}
