namespace Gearwall.Engine;

/// <summary>
/// Mixer groups with exposed volume parameters in decibels (−80 … +20; 0 leaves a sound unchanged). Each group is
/// routed to one parameter: "Music" to "musicVolume" and "SFX" to "sfxVolume" from the start. A source in no group,
/// or in a group the mixer does not know, plays at its own volume.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal) { ["musicVolume"] = 0f, ["sfxVolume"] = 0f };
    private readonly Dictionary<string, string> _groupParameters = new(StringComparer.Ordinal) { ["Music"] = "musicVolume", ["SFX"] = "sfxVolume" };

    /// <summary>Sets an exposed parameter, clamped to −80 … +20 dB. False (and nothing changes) for an unknown name or
    /// a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels) || !_parameters.ContainsKey(name)) return false;
        _parameters[name] = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>Adds a parameter (at 0 dB unless given), or leaves an existing one as it is.</summary>
    public void ExposeParameter(string name, float decibels = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.ContainsKey(name)) _parameters[name] = float.IsNaN(decibels) ? 0f : Math.Clamp(decibels, MinDecibels, MaxDecibels);
    }

    /// <summary>Routes a group's sources through an exposed parameter.</summary>
    public void RouteGroup(string group, string parameter)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!_parameters.ContainsKey(parameter)) throw new ArgumentException($"mixer has no parameter '{parameter}' for group '{group}'", nameof(parameter));
        _groupParameters[group] = parameter;
    }

    public bool HasGroup(string group) => _groupParameters.ContainsKey(group);

    /// <summary>The exposed parameter a group is routed to, or none.</summary>
    public string? ParameterOf(string group) => _groupParameters.TryGetValue(group, out var p) ? p : null;

    /// <summary>Linear gain of a group: 10^(dB/20) of its parameter; 1 for no group or an unknown one.</summary>
    public float GroupGain(string? group)
    {
        if (group is null || !_groupParameters.TryGetValue(group, out var parameter)) return 1f;
        return DecibelsToGain(_parameters[parameter]);
    }

    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels)) return 1f;
        return MathF.Pow(10f, Math.Clamp(decibels, MinDecibels, MaxDecibels) / 20f);
    }

    /// <summary>The decibels of a linear gain (how a volume slider over (0, 1] maps to the mixer); 0 or less is −80 dB.</summary>
    public static float GainToDecibels(float gain)
    {
        if (!(gain > 0f)) return MinDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);
    }
}
