using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>Removes a content-built effect, parts and all, once its longest part has played out.</summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Seconds of game time the effect lives.</summary>
    public float lifetime = 1f;
    private float _age;

    public override void OnBegin() => _age = 0f;

    public override void Tick()
    {
        _age += Time.DeltaTime;
        if (_age >= lifetime) Destroy(SceneObject);
    }
}
