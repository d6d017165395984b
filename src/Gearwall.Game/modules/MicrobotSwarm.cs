/*
 * Gathers the microbots among its direct children once at the start, then reuses them: an inactive
 * one counts as resting, and switching it on launches it.
 */
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>Once a second, sends every resting microbot of the swarm after its tower's first target.</summary>
public class MicrobotSwarm : Component
{
    public const float LaunchPeriod = 1f;

    public Microbot[] microbots = [];
    public Tower? tower;
    /// <summary>
    /// Seconds until the next launch check; it starts at 0, so the first tick with an existing
    /// tower checks at once.
    /// </summary>
    public float timer;

    public override void OnBegin()
    {
        int n = Transform.ChildCount;
        var found = new List<Microbot>(n);
        for (int i = 0; i < n; i++)
        {
            var bot = Transform.GetChild(i).SceneObject.GetComponent<Microbot>();
            if (bot is not null) found.Add(bot);
        }
        microbots = found.ToArray();
    }

    public override void Tick()
    {
        if (!tower.Exists()) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        var targets = tower!._targets;
        for (int i = 0; i < microbots.Length; i++)
        {
            var bot = microbots[i];
            if (bot.SceneObject.ActiveSelf || targets.Count == 0) continue;
            bot.target = targets[0].GetComponent<EnemyAi>();
            bot.firedBy = tower;
            // Switched on last, so whatever runs on activation already finds the target and tower
            // set.
            bot.SceneObject.SetActive(true);
        }
        // Restarts even when nothing was launched, so a target arriving just after an empty check
        // waits about a second.
        timer = LaunchPeriod;
    }
}
