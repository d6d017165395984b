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
        var root = new SceneObject("Pulse") { Recyclable = true };
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = PulseSprite;
        picture.Size = new Vector2(2f, 2f);
        picture.SortingOrder = TowerPrefabBuilder.BodySortingOrder - 3;
        return root;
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
        var root = new SceneObject("Splash") { Recyclable = true };
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = SplashSprite;
        picture.Size = new Vector2(3f, 3f);
        picture.SortingOrder = EffectSortingOrder;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("splash", 0.35f, static (a, t) =>
        {
            float s = 0.4f + 0.6f * (t / 0.35f);
            a.Transform.LocalScale = new Vector3(s, s, 1f);
            var r = a.GetComponent<SpriteRenderer>();
            if (r is not null) r.Color = new Color(1f, 1f, 1f, 1f - t / 0.35f);
        }));
        animator.DefaultState = "splash";
        root.AddComponent<DestroyEffect>();
        return root;
    }

    /// <summary>A flickering flame; its own position is the offset above the burning enemy.</summary>
    public static SceneObject BuildFire()
    {
        var root = new SceneObject("Fire") { Recyclable = true };
        root.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = FireSprite;
        picture.Size = new Vector2(0.45f, 0.55f);
        picture.SortingOrder = EffectSortingOrder;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("flicker", 0.3f, static (a, t) =>
        {
            float s = 1f + 0.12f * MathF.Sin(t / 0.3f * 6.2831855f);
            a.Transform.LocalScale = new Vector3(2f - s, s, 1f);
        }, loop: true));
        animator.DefaultState = "flicker";
        return root;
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
