using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The level camera's controller. Easing, zoom and the shake itself come with the camera work; the level only
/// asks it to shake and to follow a target.</summary>
public class CameraController : Component
{
    /// <summary>Focus target; none at rest.</summary>
    public Transform? target;

    public virtual void TriggerShake() { }

    public virtual void FocusOnTarget(Transform newTarget) => target = newTarget;

    public virtual void DefocusTarget() => target = null;
}
