using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Tests;

internal static class SceneEntry
{
    /// <summary>Steps the scene's first frame, then until the scene's entry animation has finished, so scene changes and pausing are taken again.</summary>
    public static void StepUntilEntered(this GameHost host)
    {
        // The first frame runs every OnBegin, the transition controller's among them.
        host.Step();
        Assert.True(host.StepUntil(() => TransitionManager.instance is { isChangingScene: false }, 600), $"scene '{host.ActiveScene.Name}' was never entered");
    }
}
