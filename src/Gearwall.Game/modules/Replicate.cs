using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Modules;

/// <summary>Sits on a rocket: wherever and however the rocket ends, a splash of a third of its damage as a bomb
/// hits every enemy within 1.5, on top of the rocket's own blast.</summary>
public class Replicate : Component
{
    public const float SplashRadius = 1.5f;
    /// <summary>Every layer but the one that physics queries skip by default.</summary>
    public const int SplashMask = ~(1 << 2);

    public Rocket? bullet;

    public override void OnBegin() => bullet = GetComponent<Rocket>();

    public override void OnRemoved()
    {
        bullet ??= GetComponent<Rocket>();
        var position = Transform.Position;
        var effect = GameManager.instance?.replicateEffect;
        if (effect is not null) Instantiate(effect, position, 0f);
        if (bullet is null) return;
        float damage = bullet.damage / 3f;
        var scratch = ShotScratch.For(Host);
        var splashed = scratch.RentList();
        int n = Host.Physics.OverlapCircle(position.XY(), SplashRadius, splashed, SplashMask);
        for (int i = 0; i < n; i++)
        {
            var obj = splashed[i].SceneObject;
            if (!obj.Exists() || obj.Tag != "Enemy") continue;
            obj.GetComponent<EnemyAi>()?.TakeDamage(damage, ProjectileType.Bomb, this);
        }
        scratch.Return(splashed);
    }
}
