/*
 * Moves a tower between the levels of its template and keeps its stats, sprites and prices in step
 * with the level index. A level change goes through PopulateInfo, which loads the level and calls
 * ResetStats to rebuild the stats from base values and mounted modules. UpgradeTower is the paid
 * route through Upgrade, while SetTowerLevel takes the same steps without charging. PopulateInfo
 * must have run before upgrades, prices or stat texts are asked for, since those read the template
 * without a null check.
 */
using System.Globalization;
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Towers;

// Levels, prices, selling and the stat texts.
public partial class Tower
{
    public void PopulateInfo(TowerTemplate template)
    {
        towerTemplate = template;
        _currTowerLevel = template.levels[_currLevelIndex];
        // The level's bullet is only the fallback: a projectile brought by a mounted module stays
        // in place across level changes.
        if (!AnyModuleHasProjectile()) ChangeProjectile(_currTowerLevel.bullet);
        if (_spriteRend is not null) _spriteRend.Sprite = _currTowerLevel.sprite;
        if (barrel is not null)
        {
            if (_currTowerLevel.barrel is not null)
            {
                barrel.SortingOrder = (_spriteRend?.SortingOrder ?? 0) + 1;
                barrel.Sprite = _currTowerLevel.barrel;
                barrel.Enabled = true;
            }
            else
            {
                barrel.Enabled = false;
            }
        }
        SceneObject.Name = template.name + " Level " + (_currLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        ResetStats();
    }

    /// <summary>
    /// Starts again from the level's base values before the modules are applied, so repeated calls
    /// don't stack the module percentages.
    /// </summary>
    public void ResetStats()
    {
        var level = _currTowerLevel!;
        damage = level.damage;
        range = level.range;
        rateOfFire = level.rateOfFire;
        shootsMultiplier = level.shootsMultiplier;
        RemountUpgrades();
    }

    /// <summary>Moves up one level; the caller makes sure there is one.</summary>
    public void Upgrade()
    {
        _currLevelIndex++;
        _currTowerLevel = towerTemplate!.levels[_currLevelIndex];
        PopulateInfo(towerTemplate);
        UpdateRangeIndicator();
    }

    /// <summary>
    /// The argument counts steps from the current level: 2 on a tower at index 0 ends at index 2,
    /// named Level 3.
    /// </summary>
    public void SetTowerLevel(int level)
    {
        for (int i = 0; i < level; i++) Upgrade();
    }

    public virtual bool UpgradeTower()
    {
        // Has to come before the price, which is 0 at the top level and would let Upgrade index
        // past the end of the array.
        if (_currLevelIndex + 1 == towerTemplate!.levels.Length) return false;
        int cost = ReturnUpgradeCost();
        if (_gameManager is null) return false;
        if (_gameManager.money < cost)
        {
            _gameManager.ShakeMoney();
            return false;
        }
        _gameManager.AddMoney(-cost);
        Upgrade();
        _audioManager?.Play("upgrade");
        return true;
    }

    /// <summary>Back one level; from level index 1 (or 0) the tower is destroyed without refund.</summary>
    public virtual void DegradeTower()
    {
        _currLevelIndex--;
        if (_currLevelIndex <= 0)
        {
            _audioManager?.Play("explosion");
            DestroyTower();
            return;
        }
        PopulateInfo(towerTemplate!);
        UpdateRangeIndicator();
        _audioManager?.Play("degrade");
    }

    public virtual void DestroyTower()
    {
        _effectsManager?.PlayEffect("explosion", Transform.Position);
        _gameManager?.ReleaseCell(this);
        Destroy(SceneObject);
    }

    public void SellTower()
    {
        _audioManager?.Play("sell");
        _gameManager?.AddMoney(ReturnSellCost());
        DestroyTower();
    }

    public int ReturnUpgradeCost()
    {
        var levels = towerTemplate!.levels;
        return _currLevelIndex >= levels.Length - 1 ? 0 : levels[_currLevelIndex + 1].cost;
    }

    public TowerLevel ReturnNextUpgrade()
    {
        var levels = towerTemplate!.levels;
        return _currLevelIndex < levels.Length - 1 ? levels[_currLevelIndex + 1] : _currTowerLevel!;
    }

    /// <summary>Half of what was paid up to the level before the current one; the current level's own price is kept.</summary>
    public int ReturnSellCost()
    {
        var levels = towerTemplate!.levels;
        if (_currLevelIndex <= 1) return levels[0].cost / 2;
        int refund = 0;
        // Each price is halved on its own and rounded down: with prices 100, 75 and 120, index 2
        // gives 50 + 37 = 87.
        for (int k = 0; k < _currLevelIndex; k++) refund += levels[k].cost / 2;
        return refund;
    }

    /// <summary>
    /// rateOfFire is the delay between volleys, so its inverse reads as volleys per second: 0.5
    /// gives 2.
    /// </summary>
    public string DisplayStats() => towerTemplate!.DisplayInfo(damage, range, 1f / rateOfFire, shootsMultiplier);

    /// <summary>What the next level would give, keeping what the modules add to the current one (limits not applied).</summary>
    public string DisplayUpgradeStats()
    {
        // At the top level this is the current level again, so no gain shows. Otherwise the
        // modules' gain carries over as a flat amount: base 10 raised to 15, with a next base of
        // 20, shows 25.
        var next = ReturnNextUpgrade();
        var current = _currTowerLevel!;
        return towerTemplate!.DisplayUpgradeInfo(
            new Vector2(damage, next.damage + (damage - current.damage)),
            new Vector2(range, next.range + (range - current.range)),
            new Vector2(1f / rateOfFire, 1f / (next.rateOfFire + (rateOfFire - current.rateOfFire))),
            new Vector2(shootsMultiplier, shootsMultiplier - current.shootsMultiplier + next.shootsMultiplier));
    }

    public string TwoDecimalPoints(float value) => value.ToString("n2", CultureInfo.InvariantCulture);
}
