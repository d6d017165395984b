using System.Numerics;

namespace Gearwall.Engine;

/// <summary>Something with an anchored position that tweens can move (an interface rectangle).</summary>
public interface IAnchoredTarget
{
    Vector2 AnchoredPosition { get; set; }
}
