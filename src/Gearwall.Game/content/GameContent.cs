using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Content;

/// <summary>
/// The content turned into what the game runs on: enemy kinds with their templates, the tower kinds and modules,
/// effect templates and sound clips
/// (synthesized on first play). Templates are inert and only ever cloned, so one instance may serve many scenes.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, EnemyTemplate> _enemies;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Effect[] _effects;

    public GameContent(ContentSet set)
    {
        Set = set;
        _enemies = EnemyTemplateBuilder.BuildAll(set.Enemies);
        _effects = set.Effects.Select(EffectBuilder.Entry).ToArray();
        Arsenal = new Arsenal(set);
        Theme = set.Theme.Build();
        foreach (var s in set.Sounds) _clips.TryAdd(s.Name, Clip(s));
        foreach (var s in set.Themes) _clips.TryAdd(s.Name, Clip(s));
    }

    /// <summary>Loads the shipped content (or that of <paramref name="directory"/>) and builds it.</summary>
    public static GameContent Load(string? directory = null) => new(ContentLoader.Load(directory));

    public ContentSet Set { get; }

    /// <summary>The tower kinds and modules of the shop and the rewards.</summary>
    public Arsenal Arsenal { get; }

    public IReadOnlyDictionary<string, EnemyTemplate> Enemies => _enemies;

    /// <summary>The interface's look, with the palette the file starts with.</summary>
    public Theme Theme { get; }

    /// <summary>Gives a host's panels the theme, unless it already has one (a scene's instances go with the scene,
    /// so every scene build calls this).</summary>
    public void ProvideTheme(GameHost host)
    {
        if (host.GetInstance<Theme>() is null) host.SetInstance(Theme);
    }

    public EnemyTemplate Enemy(string id) =>
        _enemies.TryGetValue(id, out var e) ? e : throw new KeyNotFoundException($"no enemy kind '{id}'");

    /// <summary>The scene's effect entries; entries hold no state, so scenes share them.</summary>
    public Effect[] Effects => _effects;

    public AudioClip Clip(string name) =>
        _clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound '{name}'");

    /// <summary>Fresh sound entries for one audio manager (each entry gets its own source).</summary>
    public Sound[] MakeSounds() => Set.Sounds.Select(Entry).ToArray();

    public Sound[] MakeThemes() => Set.Themes.Select(Entry).ToArray();

    /// <summary>Makes the sprites and clips known to a host, for the program to draw and play.</summary>
    public void RegisterWith(GameHost host)
    {
        SpriteBuilder.RegisterAll(Set, host.Sprites);
        Arsenal.RegisterSprites(host.Sprites);
        RegisterClips(host.Audio);
    }

    /// <summary>Makes every sound and theme of the sounds file playable by name on the audio system.</summary>
    public void RegisterClips(AudioSystem audio)
    {
        foreach (var clip in _clips.Values) audio.RegisterClip(clip);
    }

    private Sound Entry(SoundDef def) => new() { name = def.Name, clip = _clips[def.Name], volume = def.Volume, pitch = def.Pitch, loop = def.Loop };

    /// <summary>Its length is known from the definition, so a headless run can play and time it without synthesizing.</summary>
    private static AudioClip Clip(SoundDef def) =>
        AudioClip.Deferred(def.Name, SoundSynth.SampleCount(def) / (double)SoundSynth.SampleRate, () => SoundSynth.Make(def), 1, SoundSynth.SampleRate);
}
