using System.Buffers.Binary;
using System.Security.Cryptography;
using Gearwall.Engine;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// What a sprite's picture depends on, hashed: every field of its description but the id, so two descriptions with the
/// same key draw the same picture. A level that registers its sprites again, as new but equal descriptions, keeps
/// the textures it has.
/// </summary>
public readonly record struct SpriteKey(UInt128 High, UInt128 Low)
{
    public const int Size = 32;

    public static SpriteKey Of(SpriteDescription sprite)
    {
        var bytes = new List<byte>(64 + sprite.Layers.Count * 64);
        Int(bytes, sprite.PixelSize);
        Float(bytes, sprite.Glow);
        Color(bytes, sprite.GlowColor);
        Int(bytes, sprite.Layers.Count);
        foreach (var layer in sprite.Layers)
        {
            Int(bytes, (int)layer.Shape);
            Float(bytes, layer.X);
            Float(bytes, layer.Y);
            Float(bytes, layer.Width);
            Float(bytes, layer.Height);
            Float(bytes, layer.Rotation);
            Color(bytes, layer.Fill);
            Color(bytes, layer.Outline);
            Float(bytes, layer.OutlineWidth);
            Int(bytes, layer.Sides);
            Float(bytes, layer.Inner);
        }
        Span<byte> hash = stackalloc byte[Size];
        SHA256.HashData(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes), hash);
        return Read(hash);
    }

    public static SpriteKey Read(ReadOnlySpan<byte> bytes) =>
        new(BinaryPrimitives.ReadUInt128LittleEndian(bytes), BinaryPrimitives.ReadUInt128LittleEndian(bytes[16..]));

    public void Write(Span<byte> bytes)
    {
        BinaryPrimitives.WriteUInt128LittleEndian(bytes, High);
        BinaryPrimitives.WriteUInt128LittleEndian(bytes[16..], Low);
    }

    private static void Int(List<byte> bytes, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        bytes.AddRange(b);
    }

    private static void Float(List<byte> bytes, float value) => Int(bytes, BitConverter.SingleToInt32Bits(value));

    private static void Color(List<byte> bytes, Engine.Color c)
    {
        Float(bytes, c.R);
        Float(bytes, c.G);
        Float(bytes, c.B);
        Float(bytes, c.A);
    }
}
