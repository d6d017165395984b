using System.Numerics;

namespace Gearwall.Engine.Tests.Tweens;

/// <summary>A stand-in for an interface rectangle with a canvas group.</summary>
internal sealed class FakePanel : IAnchoredTarget, IScaleTarget, IAlphaTarget
{
    public Vector2 AnchoredPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public float Alpha { get; set; } = 1f;
}

internal static class TweenHosts
{
    /// <summary>A host whose frames last a quarter second, so tween times fall on exact frame boundaries.</summary>
    public static GameHost QuarterSecondFrames() => new(new GameHostOptions { FixedFrameTime = 0.25f });
}
