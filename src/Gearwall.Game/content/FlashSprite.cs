/*
 * Drives a sprite's size, colour and rotation from its age: OnCreate finds the renderer, OnBegin
 * applies the start look, and Tick advances the age until it destroys the whole scene object.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Services;

namespace Gearwall.Game.Content;

/// <summary>A sprite of an effect that grows, turns and fades over its duration, then removes itself.</summary>
public sealed class FlashSprite : Component, IEffectPart
{
    public float duration = 0.3f;
    public float startSize = 0.3f;
    public float endSize = 1.2f;
    public Color startColor = Color.White;
    public Color endColor = Color.Clear;
    /// <summary>Degrees per second.</summary>
    public float spin;
    public float Lifetime => duration;
    private SpriteRenderer? _renderer;
    private float _age;

    public override void OnCreate() => _renderer = GetComponent<SpriteRenderer>();

    public override void OnBegin()
    {
        _age = 0f;
        Apply(0f);
    }

    public override void Tick()
    {
        _age += Time.DeltaTime;
        // Capped at 1 so a late frame stops at the end look: age 0.36 of 0.3 gives 1, not 1.2.
        Apply(MathF.Min(1f, _age / duration));
        if (spin != 0f) Transform.LocalRotation += spin * Time.DeltaTime;
        if (_age >= duration) Destroy(SceneObject);
    }

    private void Apply(float t)
    {
        // Without a renderer there is nothing to size or colour, but Tick still ages and destroys
        // the object.
        if (_renderer is null) return;
        float size = startSize + (endSize - startSize) * t;
        _renderer.Size = new Vector2(size, size);
        _renderer.Color = Color.Lerp(startColor, endColor, t);
    }
}
