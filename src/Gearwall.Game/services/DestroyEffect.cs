using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>Removes an effect object when its animation ends.</summary>
public class DestroyEffect : Component
{
    private Animator? _animator;
    // Made once per instance: a recycled effect subscribes with the same delegate again instead of a new one.
    [Scratch] private Action<string>? _onClipEnded;

    protected override void PrepareScratch() => _onClipEnded ??= OnClipEnded;

    public override void OnBegin()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null) _animator.ClipEnded += _onClipEnded ??= OnClipEnded;
    }

    public override void OnRemoved()
    {
        if (_animator is not null && _onClipEnded is not null) _animator.ClipEnded -= _onClipEnded;
    }

    private void OnClipEnded(string state) => DestroyOnEnd();

    public void DestroyOnEnd() => Destroy(SceneObject);
}
