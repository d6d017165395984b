using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Towers;

// Mounted modules and the effective stats they make.
public partial class Tower
{
    /// <summary>Inserts the module (negative index = append), attaches its effect, takes its projectile and
    /// recomputes the stats. Slot counts, fit and exclusions are the interface's to check.</summary>
    public virtual bool MountUpgrade(Module newUpgrade, int insertIndex = -2)
    {
        if (insertIndex < 0) modules.Add(newUpgrade);
        else modules.Insert(insertIndex, newUpgrade);
        if (newUpgrade.script.Length != 0 && !ClassRegistry.For(Host).TryAttach(SceneObject, newUpgrade.script, out _))
            Host.Log.Error($"Module '{newUpgrade.name}': no module effect class named '{newUpgrade.script}'");
        if (newUpgrade.projectile is not null) ChangeProjectile(newUpgrade.projectile);
        ResetStats();
        UpdateRangeIndicator();
        return true;
    }

    /// <summary>Puts the new module in the old one's slot, so the other modules keep theirs.</summary>
    public virtual bool SwapModules(Module oldModule, Module newModule)
    {
        int at = modules.IndexOf(oldModule);
        if (at < 0) return MountUpgrade(newModule, -2);
        if (!MountUpgrade(newModule, at)) return false;
        DemountUpgrade(oldModule);
        if (newModule.projectile is not null) ChangeProjectile(newModule.projectile);
        return true;
    }

    public virtual void DemountUpgrade(Module upgrade)
    {
        modules.Remove(upgrade);
        if (upgrade.script.Length != 0)
        {
            var components = SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Exists && c.GetType().Name == upgrade.script)
                {
                    Destroy(c);
                    break;
                }
            }
        }
        if (!AnyModuleHasProjectile()) ChangeProjectile(_currTowerLevel?.bullet);
        ResetStats();
        UpdateRangeIndicator();
    }

    /// <summary>Applies the modules in order, each percentage on the value the previous ones left, then the limits.</summary>
    public virtual void RemountUpgrades()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            damage += damage * m.damage / 100f;
            range += range * m.range / 100f;
            rateOfFire += rateOfFire * m.rateOfFire / 100f;
            shootsMultiplier += m.shootMultiplier;
        }
        LimitStats();
    }

    public virtual void LimitStats() => rateOfFire = Mathf.Clamp(rateOfFire, 0.05f, 3f);

    public virtual void ChangeProjectile(SceneObject? newProjectile) => _projectile = newProjectile;

    private bool AnyModuleHasProjectile()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i].projectile is not null) return true;
        }
        return false;
    }
}
