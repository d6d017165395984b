using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Modules;

/// <summary>
/// A heat meter: every volley adds one, time takes it away. At 25 the tower overheats and stops until it has cooled
/// right down, which goes fifteen times faster while it stands still. The tower reddens as the meter fills.
/// </summary>
public class Overcharge : Component
{
    public const float Limit = 25f;
    public const float CoolingWhileStopped = 15f;
    /// <summary>Where the overheat effect shows, from the tower's centre.</summary>
    public static readonly Vector3 EffectOffset = new(-0.074f, 1.214f, 0f);

    public Tower? tower;
    public SpriteRenderer? rend;
    public float overchargeMeter;
    public AudioManager? _audio;

    [NotCloned] private Tower.ShootDelegate? _onShoot;

    public override void OnBegin()
    {
        _audio = GameManager.instance?.GetComponent<AudioManager>();
        tower = GetComponent<Tower>();
        rend = tower?._spriteRend ?? GetComponent<SpriteRenderer>();
        if (tower is null) return;
        _onShoot = OnShoot;
        tower.ShootHandler += _onShoot;
    }

    public void OnShoot()
    {
        overchargeMeter += 1f;
        if (overchargeMeter < Limit || tower is null) return;
        tower.Enabled = false;
        _audio?.Play("overcharge");
        var p = tower.Transform.Position;
        EffectsManager.instance?.PlayEffect("overcharge", new Vector3(p.X + EffectOffset.X, p.Y + EffectOffset.Y, 0f));
    }

    public override void Tick()
    {
        if (tower is null) return;
        if (overchargeMeter > 0f) overchargeMeter -= (tower.Enabled ? 1f : CoolingWhileStopped) * Time.DeltaTime;
        if (overchargeMeter <= 0f && !tower.Enabled) tower.Enabled = true;
        float a = 1f - Mathf.Clamp01(overchargeMeter / Limit);
        if (rend is not null) rend.Color = new Color(1f, a, a, 1f);
    }

    public override void OnRemoved()
    {
        if (tower is null) return;
        if (_onShoot is not null) tower.ShootHandler -= _onShoot;
        if (rend is not null) rend.Color = Color.White;
        tower.Enabled = true;
    }
}
