namespace Gearwall.Engine;

/// <summary>Something with an opacity that tweens can fade (a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
