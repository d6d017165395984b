using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Starts a named clip on its object's audio source when the scene begins (the sandbox's music).</summary>
public sealed class PlayOnBegin : Component
{
    public string Clip = "";
    public string? Group;
    public bool Loop;
    public float Volume = 0.5f;

    public override void OnBegin()
    {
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
