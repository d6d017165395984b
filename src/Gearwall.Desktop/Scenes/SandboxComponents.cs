/*
 * Small behaviours that the sandbox scene attaches to its objects to give them motion and sound.
 * Those that need a line look it up once in OnBegin and do nothing in Tick if there was none, so
 * the LineRenderer must be on the object before it begins. PlayOnBegin acts once, copying its
 * fields to a new AudioSource, so later changes to them have no effect.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    /// <summary>
    /// Scaling by the frame's time keeps the turn rate the same at any frame rate.
    /// </summary>
    public override void Tick() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

/// <summary>Bends a line into a travelling sine wave.</summary>
public sealed class WaveLine : Component
{
    public float Length = 15f;
    public float Amplitude = 0.35f;
    public float Waves = 2.5f;
    public float Speed = 2f;
    private LineRenderer? _line;

    public override void OnBegin() => _line = GetComponent<LineRenderer>();

    public override void Tick()
    {
        if (_line is null) return;
        int n = _line.PositionCount;
        float t = (float)Time.GameTime * Speed;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 at the first point to 1 at the last, so the line needs at least two
            // points.
            float k = i / (float)(n - 1);
            float x = -Length / 2f + k * Length;
            _line.SetPosition(i, origin + new Vector3(x, MathF.Sin(k * Waves * MathF.Tau - t) * Amplitude, 0f));
        }
    }
}

/// <summary>Scrolls a line's texture along it.</summary>
public sealed class BeamScroller : Component
{
    public float Speed = 3f;
    private LineRenderer? _line;

    public override void OnBegin() => _line = GetComponent<LineRenderer>();

    public override void Tick()
    {
        if (_line is not null) _line.TextureOffset += Speed * Time.DeltaTime;
    }
}

/// <summary>Starts a named clip on its object's audio source when the scene begins (the sandbox's music).</summary>
public sealed class PlayOnBegin : Component
{
    public string Clip = "";
    public string? Group;
    public bool Loop;
    public float Volume = 0.5f;

    public override void OnBegin()
    {
        // A missing clip costs only a warning, and no audio source is added.
        if (!Host.Audio.TryGetClip(Clip, out var clip))
        {
            Host.Log.Warning($"sandbox: no clip '{Clip}'");
            return;
        }
        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = Group;
        source.Loop = Loop;
        source.Volume = Volume;
        source.Play();
    }
}
