using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>An effect made of parts that remove themselves: it goes once its last part has gone.</summary>
public class EffectParent : Component
{
    public override void Tick()
    {
        if (Transform.ChildCount == 0) Destroy(SceneObject);
    }
}
