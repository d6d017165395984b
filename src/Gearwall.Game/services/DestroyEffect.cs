using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>Removes an effect object when its animation ends.</summary>
public class DestroyEffect : Component
{
    private Animator? _animator;

    public override void OnBegin()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null) _animator.ClipEnded += OnClipEnded;
    }

    public override void OnRemoved()
    {
        if (_animator is not null) _animator.ClipEnded -= OnClipEnded;
    }

    private void OnClipEnded(string state) => DestroyOnEnd();

    public void DestroyOnEnd() => Destroy(SceneObject);
}
