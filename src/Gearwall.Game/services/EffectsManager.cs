using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>The scene's spawner of one-shot visual effects by name. Spawned effects look after themselves.</summary>
public class EffectsManager : Component
{
    /// <summary>The scene's manager created last; none outside a scene with effects.</summary>
    public static EffectsManager? instance => GameHost.CurrentOrNone?.GetInstance<EffectsManager>();

    /// <summary>The effect kinds of the scene.</summary>
    public Effect[] availableEffect = [];
    /// <summary>Effect templates by name, built once from <see cref="availableEffect"/>.</summary>
    public Dictionary<string, SceneObject> effects = new(StringComparer.Ordinal);

    public override void OnCreate()
    {
        Host.SetInstance(this);
        effects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var effect in availableEffect)
        {
            if (effects.ContainsKey(effect.name))
            {
                // Names are keys; a second entry is a mistake in the scene, and what follows it is not trusted either.
                Host.Log.Error($"Effect '{effect.name}' is listed twice on '{Name}'; it and the effects after it are not registered");
                break;
            }
            if (effect.prefab is null)
            {
                Host.Log.Error($"Effect '{effect.name}' on '{Name}' has no template");
                continue;
            }
            effects.Add(effect.name, effect.prefab);
        }
    }

    public override void OnRemoved()
    {
        if (Host.GetInstance<EffectsManager>() == this) Host.SetInstance<EffectsManager>(null);
    }

    /// <summary>Spawns the effect called <paramref name="name"/> at <paramref name="position"/> as a scene root.</summary>
    public void PlayEffect(string name, Vector3 position)
    {
        if (name is not null && effects.TryGetValue(name, out var template))
        {
            Instantiate(template, position, 0f);
            return;
        }
        Host.Log.Warning("No effect " + name + " found!");
    }
}
