/*
 * Zone callbacks switch the Animator looked up on begin off at entry and on at exit; without one
 * they do nothing.
 */
using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>Scenery whose animation stands still while something on layer 7 passes over it.</summary>
public class EnvironmentDestroy : Component
{
    public const int FreezingLayer = 7;

    /// <summary>
    /// Overwritten by the lookup in OnBegin, so a value assigned earlier is lost.
    /// </summary>
    public Animator? anim;

    public override void OnBegin() => anim = GetComponent<Animator>();

    public override void OnZoneEnter(Collider2D other)
    {
        if (other.SceneObject.Layer == FreezingLayer && anim is not null) anim.Enabled = false;
    }

    public override void OnZoneExit(Collider2D other)
    {
        // Same layer test as on entry, so an object on layer 3 leaving cannot restart a stopped
        // animation.
        if (other.SceneObject.Layer == FreezingLayer && anim is not null) anim.Enabled = true;
    }
}
