using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>Removes a particle part of an effect once its emitter has stopped and its last particle has faded.</summary>
public sealed class RemoveWhenParticlesDone : Component
{
    private ParticleEmitter? _emitter;

    public override void OnCreate() => _emitter = GetComponent<ParticleEmitter>();

    public override void Tick()
    {
        if (_emitter is null || !_emitter.IsAlive) Destroy(SceneObject);
    }
}
