namespace Gearwall.Game.Services;

/// <summary>A part of an effect that removes itself after a time it knows in advance: what sizes the effect's pool.</summary>
public interface IEffectPart
{
    /// <summary>Seconds from its start to its removal.</summary>
    float Lifetime { get; }
}
