using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>The particles a click on empty ground shows at the pointer: one emitter per level, moved and replayed by
/// the placement manager, drawn from the "hit" effect of the content.</summary>
public static class HitEffectBuilder
{
    public const string EffectName = "hit";

    /// <summary>The level's hit particles, switched off until the first click; none when the content has no such effect.</summary>
    public static ParticleEmitter? Build(GameHost host, IReadOnlyList<EffectDef> effects)
    {
        EffectDef? def = null;
        foreach (var e in effects)
        {
            if (e.Name == EffectName) def = e;
        }
        if (def is null || def.Particles.Count == 0)
        {
            host.Log.Warning($"No effect {EffectName} found! A click on empty ground shows no particles");
            return null;
        }
        var template = new SceneObject("HitEffect");
        var emitter = template.AddComponent<ParticleEmitter>();
        EffectBuilder.Configure(emitter, def.Particles[0]);
        emitter.PlayOnStart = false;
        var live = host.Instantiate(template, System.Numerics.Vector3.Zero);
        live.SetActive(false);
        return live.GetComponent<ParticleEmitter>();
    }
}
