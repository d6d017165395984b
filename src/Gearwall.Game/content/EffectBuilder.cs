using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Services;

namespace Gearwall.Game.Content;

/// <summary>Builds the object template of a named effect: one child per part, each removing itself when done, under a
/// root that goes once its last part has gone.</summary>
public static class EffectBuilder
{
    public static SceneObject Build(EffectDef def)
    {
        var root = new SceneObject("Effect_" + def.Name) { Recyclable = true };
        foreach (var p in def.Particles)
        {
            var part = new SceneObject("Particles");
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            var e = part.AddComponent<ParticleEmitter>();
            Configure(e, p);
            e.PlayOnStart = true;
            part.AddComponent<RemoveWhenParticlesDone>();
        }
        foreach (var f in def.Flashes)
        {
            var part = new SceneObject("Flash");
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            var r = part.AddComponent<SpriteRenderer>();
            r.Sprite = f.Sprite;
            r.SortingOrder = f.SortingOrder;
            r.Size = new Vector2(f.StartSize, f.StartSize);
            var flash = part.AddComponent<FlashSprite>();
            flash.duration = f.Duration;
            flash.startSize = f.StartSize;
            flash.endSize = f.EndSize;
            flash.startColor = ContentConvert.ToColor(f.StartColor);
            flash.endColor = ContentConvert.ToColor(f.EndColor);
            flash.spin = f.Spin;
        }
        root.AddComponent<EffectParent>();
        return root;
    }

    /// <summary>Gives an emitter the look and motion of one particle part of an effect; it plays once, not in a loop.</summary>
    public static void Configure(ParticleEmitter e, ParticleDef p)
    {
        e.Sprite = p.Sprite;
        e.Burst = p.Burst;
        e.Rate = p.Rate;
        e.Duration = p.Duration;
        e.Loop = false;
        e.Lifetime = p.Lifetime;
        e.LifetimeJitter = p.LifetimeJitter;
        e.Speed = p.Speed;
        e.SpeedJitter = p.SpeedJitter;
        e.Spread = p.Spread;
        e.EmitRadius = p.EmitRadius;
        e.Gravity = ContentConvert.ToVector2(p.Gravity);
        e.Drag = p.Drag;
        e.StartSize = p.StartSize;
        e.EndSize = p.EndSize;
        e.StartColor = ContentConvert.ToColor(p.StartColor);
        e.EndColor = ContentConvert.ToColor(p.EndColor);
        e.SortingOrder = p.SortingOrder;
        e.MaxParticles = p.MaxParticles;
    }

    public static Effect Entry(EffectDef def) =>
        new() { name = def.Name, prefab = Build(def), offset = ContentConvert.ToVector2(def.Offset) };
}
