/*
 * Simulates particles in a fixed-size array whose first _count entries are the live ones. OnCreate
 * sizes the array and seeds the generator, OnBegin may call Play, and each Tick emits what is due
 * before it ages and moves the live entries. Emit appends at the end while Tick fills gaps with
 * the last entry, so array order is not spawn order. Particles exposes the live entries, and Look
 * derives one particle's colour and size from its age.
 */
using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// A simple particle system simulated in game time. Playing emits a burst and then <see cref="Rate"/> particles per
/// second for <see cref="Duration"/> (or forever when looping); stopping ends the emission and lets live particles finish.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Rotation;
    }

    [Scratch] private Particle[]? _particles;
    [Scratch] private SeededSequence? _random;
    private int _count;
    /// <summary>
    /// Fraction of a particle still owed, carried between ticks so that low rates emit evenly at
    /// any frame length.
    /// </summary>
    private float _emitAccumulator;
    private float _playTime;
    private bool _playing;

    public int MaxParticles { get; set; } = 64;
    public float Rate { get; set; } = 20f;
    public int Burst { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; } = true;
    public float Lifetime { get; set; } = 0.6f;
    public float LifetimeJitter { get; set; } = 0.2f;
    public float Speed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.5f;
    /// <summary>Emission cone in degrees around the object's +y (360 = every direction).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Spawn positions fall within this radius of the object.</summary>
    public float EmitRadius { get; set; }
    public Vector2 Gravity { get; set; }
    public float Drag { get; set; }
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.02f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public string? Sprite { get; set; }
    public int SortingOrder { get; set; } = 50;

    public bool IsPlaying => _playing;
    public int ParticleCount => _count;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>
    /// A view of the live buffer, not a copy: a later Tick, Play or Clear makes it outdated.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? ReadOnlySpan<Particle>.Empty : _particles.AsSpan(0, _count);

    protected internal override void PrepareScratch()
    {
        // Reseeded when it is first created, as a recycled emitter's is.
        _particles ??= new Particle[Math.Max(1, MaxParticles)];
        _random ??= new SeededSequence(0);
    }

    public override void OnCreate()
    {
        // A recycled emitter keeps its buffer and its generator, started over as a new one's would be.
        int size = Math.Max(1, MaxParticles);
        // Capacity is fixed here, so changing MaxParticles later has no effect until OnCreate runs
        // again.
        if (_particles is null || _particles.Length != size) _particles = new Particle[size];
        // The same creation index repeats the same random sequence: index 2 gives 2 * 7919 + 17 =
        // 15855.
        int seed = unchecked((int)SceneObject.CreationIndex * 7919 + 17);
        if (_random is null) _random = new SeededSequence(seed);
        else _random.Reseed(seed);
        // A copy takes over the template's count but not its buffer, so the count must restart at
        // zero.
        _count = 0;
        _playing = false;
    }

    public override void OnBegin()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>
    /// Calling this while playing restarts the clock and adds another burst; live particles stay.
    /// </summary>
    public void Play()
    {
        _playing = true;
        _playTime = 0f;
        _emitAccumulator = 0f;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    public override void Tick()
    {
        if (_particles is null) return;
        float dt = Time.DeltaTime;
        if (_playing)
        {
            _playTime += dt;
            // At rate 20 and 0.016 s ticks this adds 0.32, so the fourth tick reaches 1.28, emits
            // one and keeps 0.28.
            _emitAccumulator += Rate * dt;
            while (_emitAccumulator >= 1f)
            {
                _emitAccumulator -= 1f;
                Emit();
            }
            if (!Loop && _playTime >= Duration) _playing = false;
        }
        // Clamped at zero because a long tick with strong drag would otherwise reverse the
        // velocity.
        float dragFactor = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back lets it be updated in
                // this same pass.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit()
    {
        // A full buffer drops the new particle without drawing any random numbers.
        if (_particles is null || _random is null || _count >= _particles.Length) return;
        // Angle 0 points along +x, so 90 degrees turn the cone's centre to the object's +y.
        float baseAngle = Transform.Rotation + 90f;
        float angle = (baseAngle + ((float)_random.NextDouble() - 0.5f) * Spread) * Mathf.Deg2Rad;
        float speed = Speed + ((float)_random.NextDouble() * 2f - 1f) * SpeedJitter;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var origin = Transform.Position.XY();
        if (EmitRadius > 0f)
        {
            float a = (float)_random.NextDouble() * MathF.Tau;
            // The square root spreads spawns evenly over the disc: a draw of 0.25 gives half the
            // radius, which encloses a quarter of the area.
            float r = EmitRadius * MathF.Sqrt((float)_random.NextDouble());
            origin += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Lifetime + ((float)_random.NextDouble() * 2f - 1f) * LifetimeJitter),
            Rotation = (float)_random.NextDouble() * 360f,
        };
    }

    /// <summary>Colour and size of a particle at its age, for drawing.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
        return (Color.Lerp(StartColor, EndColor, t), StartSize + (EndSize - StartSize) * t);
    }
}
