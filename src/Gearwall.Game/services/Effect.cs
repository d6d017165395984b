using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>One effect kind of a scene: the template spawned when the effect is asked for by name.</summary>
public sealed class Effect
{
    /// <summary>Key by which callers ask for the effect (exact, case-sensitive).</summary>
    public string name = "";
    /// <summary>The effect object to instantiate.</summary>
    public SceneObject? prefab;
    /// <summary>Authored with the entry; callers add their own offsets, so spawning does not apply it.</summary>
    public Vector2 offset;
}
