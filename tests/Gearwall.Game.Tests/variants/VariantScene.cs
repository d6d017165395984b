using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Enemies;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>The tower scene with the shipped tower kinds and modules, towers of any kind with hand-set level stats, and enemies
/// that run their own frame (so slowing and shield cover apply) but have no path to walk.</summary>
internal sealed class VariantScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public TowerScene Scene { get; } = new();
    public ShippedCatalogue Catalogue => ShippedCatalogue.Instance.Value;
    public GameHost Host => Scene.Host;

    /// <summary>A tower kind of the given class with one set of stats for all three levels.</summary>
    public static TowerTemplate Kind(string script, float damage = 10f, float range = 3f, float rateOfFire = 1f, int shots = 1,
        SceneObject? bullet = null, SceneObject? prefab = null, string name = "Kind")
    {
        var levels = new TowerLevel[3];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = new TowerLevel
            {
                damage = damage, range = range, rateOfFire = rateOfFire, shootsMultiplier = shots, moduleSlots = 3,
                cost = 10, sprite = "body", bullet = bullet,
            };
        }
        return new TowerTemplate { name = name, levels = levels, script = script, specialPrefab = prefab };
    }

    public T Tower<T>(TowerTemplate kind, Vector3 position = default) where T : Tower =>
        (T)Scene.Tower(kind, position);

    /// <summary>The catalogue's kind of that name, placed.</summary>
    public T Tower<T>(string kindName, Vector3 position = default) where T : Tower =>
        (T)Scene.Tower(Catalogue.Tower(kindName), position);

    /// <summary>A standing enemy that ticks; its kind has the given health and speed.</summary>
    public EnemyAi Enemy(Vector3 position, float health = 1000f, float progress = 0f, string name = "Enemy")
    {
        var enemy = Scene.Enemy(position, progress, health: health, name: name);
        enemy.Enabled = true;
        return enemy;
    }

    /// <summary>A standing enemy that does not tick, for targeting by progress.</summary>
    public EnemyAi Still(Vector3 position, float progress, float health = 1000f, string name = "Enemy") =>
        Scene.Enemy(position, progress, health: health, name: name);

    /// <summary>A module carrying an effect class, a projectile or plain stat changes.</summary>
    public static Module Module(string name, string script = "", SceneObject? projectile = null, float damage = 0f, float range = 0f,
        float rate = 0f, int shots = 0) =>
        new() { name = name, script = script, projectile = projectile, damage = damage, range = range, rateOfFire = rate, shootMultiplier = shots };

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Scene.Dispose();
}

/// <summary>The shipped tower kinds, modules and projectiles, with the beams also by their object names.</summary>
internal sealed class ShippedCatalogue
{
    public static readonly Lazy<ShippedCatalogue> Instance = new(() => new ShippedCatalogue(new Arsenal(ContentLoader.Load())));

    private ShippedCatalogue(Arsenal arsenal)
    {
        Arsenal = arsenal;
        foreach (var p in arsenal.projectiles.Values) if (p.GetComponent<Laser>() is not null) beams[p.Name] = p;
        replicatingRocket = arsenal.Projectile("cluster_rocket");
    }

    public Arsenal Arsenal { get; }
    public TowerTemplate[] towers => Arsenal.towers;
    public Module[] modules => Arsenal.modules;
    public Dictionary<string, SceneObject> beams { get; } = new(StringComparer.Ordinal);
    /// <summary>The rocket that splits on impact.</summary>
    public SceneObject replicatingRocket { get; }

    public TowerTemplate Tower(string name) => Arsenal.Tower(name);

    public Module Module(string name) => Arsenal.Module(name);
}
