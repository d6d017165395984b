namespace Gearwall.Engine;

/// <summary>
/// A reference to a scene object or a component that holds for one life of it only. A recycled copy comes back in the
/// same instance; a plain reference kept from before would see the new life as its own, this one sees none.
/// Assign the object itself; read <see cref="Value"/>, which is none once the object is destroyed (at the end of that
/// frame, as for <c>Exists</c>) and stays none whatever later comes back in its place.
/// </summary>
public readonly struct LiveRef<T> where T : class
{
    private readonly T? _target;
    private readonly int _generation;

    public LiveRef(T? target)
    {
        _target = target;
        _generation = ObjectOf(target)?.Generation ?? 0;
    }

    /// <summary>The object of the life this reference was taken in, or none once that life has ended.</summary>
    public T? Value
    {
        get
        {
            var obj = ObjectOf(_target);
            if (obj is null || !obj.Exists || obj.Generation != _generation) return null;
            return _target is Component c && !c.Exists ? null : _target;
        }
    }

    /// <summary>Whether the life this reference was taken in goes on.</summary>
    public bool Exists => Value is not null;

    public static implicit operator LiveRef<T>(T? target) => new(target);

    private static SceneObject? ObjectOf(T? target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    public override string ToString() => Value?.ToString() ?? "none";
}
