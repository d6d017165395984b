using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>
/// Builds the effect templates that the module effects instantiate — the pulse, the microbot swarm, the rocket's
/// splash and the flame on a burning enemy — and the pictures they are drawn with.
/// </summary>
public static class ModuleEffectBuilder
{
    public const string PulseSprite = "effect_pulse";
    public const string SwarmSprite = "effect_swarm";
    public const string MicrobotSprite = "microbot";
    public const string SplashSprite = "effect_splash";
    public const string FireSprite = "effect_fire";
    public const int MicrobotCount = 3;
    public const int EffectSortingOrder = TowerPrefabBuilder.BodySortingOrder + 6;

    /// <summary>A ring two units across, so its scale is the radius it shows.</summary>
    public static SceneObject BuildPulse()
    {
        return Picture("Pulse", PulseSprite, new Vector2(2f, 2f), TowerPrefabBuilder.BodySortingOrder - 3);
    }

    /// <summary>A swarm with its microbots as switched-off children.</summary>
    public static SceneObject BuildSwarm(int microbots = MicrobotCount, float damage = 4f, float speed = 6f)
    {
        var root = new SceneObject("Microbot Swarm") { Recyclable = true };
        root.AddComponent<MicrobotSwarm>();
        var hive = root.AddComponent<SpriteRenderer>();
        hive.Sprite = SwarmSprite;
        hive.Size = new Vector2(0.35f, 0.35f);
        hive.SortingOrder = TowerPrefabBuilder.BodySortingOrder + 2;
        for (int i = 0; i < microbots; i++)
        {
            var bot = TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
            {
                kind = nameof(Microbot), name = "Microbot", speed = speed, projectileType = ProjectileType.Bullet,
                sprite = MicrobotSprite, size = 0.18f, damage = damage,
            });
            bot.SetActive(false);
            bot.Transform.SetParent(root.Transform, worldPositionStays: false);
        }
        return root;
    }

    /// <summary>A burst that swells and fades, then removes itself.</summary>
    public static SceneObject BuildSplash()
    {
        var root = Picture("Splash", SplashSprite, new Vector2(3f, 3f), EffectSortingOrder);
        Animate(root, new AnimationClip("splash", 0.35f, static (a, t) =>
        {
            float s = 0.4f + 0.6f * (t / 0.35f);
            a.Transform.LocalScale = new Vector3(s, s, 1f);
            var r = a.GetComponent<SpriteRenderer>();
            if (r is not null) r.Color = new Color(1f, 1f, 1f, 1f - t / 0.35f);
        }));
        root.AddComponent<DestroyEffect>();
        return root;
    }

    /// <summary>A flickering flame; its own position is the offset above the burning enemy.</summary>
    public static SceneObject BuildFire()
    {
        var root = Picture("Fire", FireSprite, new Vector2(0.45f, 0.55f), EffectSortingOrder);
        root.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        Animate(root, new AnimationClip("flicker", 0.3f, static (a, t) =>
        {
            float s = 1f + 0.12f * MathF.Sin(t / 0.3f * 6.2831855f);
            a.Transform.LocalScale = new Vector3(2f - s, s, 1f);
        }, loop: true));
        return root;
    }

    /// <summary>An effect object that shows one sprite; the pool takes it back when it goes.</summary>
    private static SceneObject Picture(string name, string sprite, Vector2 size, int sortingOrder)
    {
        var root = new SceneObject(name) { Recyclable = true };
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = sprite;
        picture.Size = size;
        picture.SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>Plays <paramref name="clip"/> from the moment the object starts.</summary>
    private static void Animate(SceneObject root, AnimationClip clip)
    {
        var animator = root.AddComponent<Animator>();
        animator.AddClip(clip);
        animator.DefaultState = clip.Name;
    }

    /// <summary>Gives a level controller the effect templates it does not have yet.</summary>
    public static void AssignTo(GameManager game)
    {
        game.pulseEffect ??= BuildPulse();
        game.swarmEffect ??= BuildSwarm();
        game.replicateEffect ??= BuildSplash();
        game.fireEffect ??= BuildFire();
    }

}
