using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>Puts copies of one effect out of step: every animator in the effect plays at its own random speed.</summary>
public class DelayAnimation : Component
{
    public const float MinSpeed = 0.8f;
    public const float MaxSpeed = 1.3f;

    public override void OnBegin()
    {
        var animators = new List<Animator>();
        SceneObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var animator in animators)
        {
            float speed = Host.Random.Range(MinSpeed, MaxSpeed);
            animator.SetFloat("speed", speed);
            // Our animators have no parameter-driven speed, so the parameter is applied directly as well.
            animator.Speed = speed;
        }
    }
}
