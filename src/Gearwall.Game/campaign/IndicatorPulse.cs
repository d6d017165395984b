using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Campaign;

/// <summary>Breathes the build marker's size so the eye finds it.</summary>
public sealed class IndicatorPulse : Component
{
    private const float Period = 1.2f, Depth = 0.12f;
    private float _t;

    public override void Tick()
    {
        _t += Time.DeltaTime;
        float s = 1f + Depth * MathF.Sin(_t * MathF.Tau / Period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
