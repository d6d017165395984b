using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Something with a local scale that tweens can change (an interface rectangle).</summary>
public interface IScaleTarget
{
    Vector3 LocalScale { get; set; }
}
