using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>The intro's living backdrop: enemies march along a winding road, round and round, while the turrets beside
/// it turn to follow the one nearest to them. Pure show: nothing is hit and nothing is counted.</summary>
public class IntroField : Component
{
    /// <summary>The road, as world points; marchers walk it from the first to the last and start again.</summary>
    public Vector2[] road = [];
    public Transform[] marchers = [];
    public float speed = 1.6f;
    /// <summary>The turning parts of the turrets, which face along their local negative y.</summary>
    public Transform[] barrels = [];

    private float[] _along = [];
    private float _length;

    public override void OnBegin()
    {
        _length = 0f;
        for (int i = 0; i + 1 < road.Length; i++) _length += Vector2.Distance(road[i], road[i + 1]);
        _along = new float[marchers.Length];
        // Spread out along the road, so the march is under way from the first frame.
        for (int i = 0; i < marchers.Length; i++) _along[i] = _length * i / Math.Max(1, marchers.Length);
        Place();
    }

    public override void Tick()
    {
        if (_length <= 0f) return;
        for (int i = 0; i < _along.Length; i++) _along[i] = (_along[i] + speed * Time.DeltaTime) % _length;
        Place();
    }

    private void Place()
    {
        for (int i = 0; i < marchers.Length; i++)
        {
            var p = PointAt(_along[i]);
            marchers[i].Position = new Vector3(p, 0f);
        }
        foreach (var barrel in barrels)
        {
            var at = new Vector2(barrel.Position.X, barrel.Position.Y);
            Vector2? nearest = null;
            float best = float.MaxValue;
            foreach (var m in marchers)
            {
                var p = new Vector2(m.Position.X, m.Position.Y);
                float d = Vector2.DistanceSquared(p, at);
                if (d < best) { best = d; nearest = p; }
            }
            if (nearest is { } target)
                barrel.Rotation = MathF.Atan2(target.Y - at.Y, target.X - at.X) * Mathf.Rad2Deg + 90f;
        }
    }

    private Vector2 PointAt(float distance)
    {
        for (int i = 0; i + 1 < road.Length; i++)
        {
            float leg = Vector2.Distance(road[i], road[i + 1]);
            if (distance <= leg && leg > 0f) return Vector2.Lerp(road[i], road[i + 1], distance / leg);
            distance -= leg;
        }
        return road.Length > 0 ? road[^1] : Vector2.Zero;
    }
}

/// <summary>A click or a key on the intro moves on to the level selection at once.</summary>
public class IntroSkip : Component
{
    public override void Tick()
    {
        if (Host.Input.AnyKeyDown) TransitionManager.instance?.LoadLevelSelector();
    }
}

/// <summary>Makes a label breathe: its alpha rises and falls, in real time.</summary>
public class PulseLabel : Component
{
    public Label? label;
    public float period = 1.6f;
    public Color color = Color.White;

    public override void Tick()
    {
        if (label is null) return;
        float s = 0.5f + 0.5f * MathF.Sin((float)Time.RealTime * MathF.PI * 2f / period);
        label.Color = color with { A = 0.35f + 0.65f * s };
    }
}
