using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>Turns validated content values (colour texts, [x, y] lists, curve keys) into engine values.</summary>
internal static class ContentConvert
{
    public static Color ToColor(string text) => Color.FromHex(text);

    public static Vector2 ToVector2(List<float> xy) => new(xy[0], xy[1]);

    public static Vector3 ToPoint(List<float> xy) => new(xy[0], xy[1], 0f);

    /// <summary>A key is [time, value] (flat tangents) or [time, value, inTangent, outTangent].</summary>
    public static Curve ToCurve(List<List<float>> keys)
    {
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            frames[i] = k.Count == 4 ? new Keyframe(k[0], k[1], k[2], k[3]) : new Keyframe(k[0], k[1]);
        }
        return new Curve(frames);
    }
}
