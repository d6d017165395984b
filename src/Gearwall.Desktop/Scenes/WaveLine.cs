/*
 * Moves a line's points each tick so that it shows a sine wave running towards +x, centred on the
 * object's position and spanning Length.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Bends a line into a travelling sine wave.</summary>
public sealed class WaveLine : Component
{
    public float Length = 15f;
    public float Amplitude = 0.35f;
    public float Waves = 2.5f;
    public float Speed = 2f;
    private LineRenderer? _line;

    public override void OnBegin() => _line = GetComponent<LineRenderer>();

    public override void Tick()
    {
        if (_line is null) return;
        int n = _line.PositionCount;
        float t = (float)Time.GameTime * Speed;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)(n - 1);
            // With the default length, x runs from -7.5 to 7.5. Subtracting t moves the crests
            // right, one full cycle every 2π / Speed seconds, about 3.1.
            float x = -Length / 2f + k * Length;
            _line.SetPosition(i, origin + new Vector3(x, MathF.Sin(k * Waves * MathF.Tau - t) * Amplitude, 0f));
        }
    }
}
