using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>
/// Sits on the level's main camera. Every frame it eases the camera to its rest framing or to a focus target (a boss
/// making its entrance), eases the zoom, and jitters the camera's parent for a moment after the player loses lives.
/// Everything runs on game time, so it all slows with the game.
/// </summary>
public class CameraController : Component
{
    private const float FollowRate = 7f;
    private const float ZoomRate = 15f;
    private const float FocusDepth = -10f;
    private const float FocusTilt = -15f;

    /// <summary>Shake amplitude, world units.</summary>
    public float startAmount = 0.7f;
    /// <summary>Shake duration, seconds of game time.</summary>
    public float startDuration = 0.5f;
    /// <summary>Orthographic size while focused on a target.</summary>
    public float minZoom;
    /// <summary>Focus target; none at rest.</summary>
    public Transform? target;
    public Vector3 _originalPos;
    public Vector3 _originalParentPos;
    public float _shakeAmount;
    /// <summary>Time left of the running shake; 0 or less is no shake.</summary>
    public float _shakeDuration;
    public float _startZoom;
    /// <summary>Orthographic size the camera eases towards.</summary>
    public float _zoom;
    /// <summary>Shaking allowed; off while focused.</summary>
    public bool _canShake;

    /// <summary>The player's "reduce motion": no shake and no tilt. The shake's and the focus's timings still run.</summary>
    public bool reduceMotion;

    private Camera? _camera;

    public override void OnBegin()
    {
        _originalPos = Transform.Position;
        if (Transform.Parent is { } parent) _originalParentPos = parent.Position;
        _camera = GetComponent<Camera>() ?? Host.MainCamera;
        _startZoom = _zoom = _camera?.OrthographicSize ?? 0f;
        _canShake = true;
    }

    public override void Tick()
    {
        float dt = Time.DeltaTime;
        bool focused = target.Exists();

        var wanted = focused ? new Vector3(target!.Position.X, target.Position.Y, FocusDepth) : _originalPos;
        Transform.Position = Mathf.EaseTowards(Transform.Position, wanted, FollowRate, dt);

        float wantedRotation = focused && !reduceMotion ? FocusTilt : 0f;
        Transform.LocalRotation = SlerpAboutZ(Transform.LocalRotation, wantedRotation, FollowRate * dt);

        if (_camera is not null) _camera.OrthographicSize = Mathf.EaseTowards(_camera.OrthographicSize, _zoom, ZoomRate, dt);

        if (!_canShake)
        {
            // A shake asked for while focused is dropped, not saved for later; the rig stays where it was left.
            _shakeDuration = 0f;
            return;
        }
        var rig = Transform.Parent;
        if (_shakeDuration > 0f)
        {
            // The random draw happens either way, so reducing motion leaves the game's random sequence alone.
            if (rig is not null)
            {
                var jitter = Host.Random.InsideUnitSphere() * _shakeAmount;
                rig.Position = _originalParentPos + (reduceMotion ? Vector3.Zero : jitter);
            }
            _shakeDuration -= dt;
        }
        else if (rig is not null)
        {
            rig.Position = _originalParentPos;
        }
    }

    /// <summary>Shakes the rig; a shake already running starts again at full length.</summary>
    public virtual void TriggerShake()
    {
        _shakeAmount = startAmount;
        _shakeDuration = startDuration;
    }

    public virtual void FocusOnTarget(Transform newTarget)
    {
        target = newTarget;
        _canShake = false;
        _zoom = minZoom;
    }

    public virtual void DefocusTarget()
    {
        target = null;
        _canShake = true;
        _zoom = _startZoom;
    }

    /// <summary>Turning about one axis, a spherical interpolation is the shortest arc between the two angles.</summary>
    private static float SlerpAboutZ(float from, float to, float t)
    {
        float delta = to - from;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        return from + delta * Mathf.Clamp01(t);
    }
}
