namespace Gearwall.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a physics layer, an active flag, a transform and components.
/// An object made with <c>new</c> is a template: it belongs to no scene, runs no hooks and is only cloned.
/// Live objects come from <see cref="Scene.CreateObject"/> or <see cref="GameHost.Instantiate(SceneObject, System.Numerics.Vector3, float, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new(2);
    // How many of the components are colliders, kept where components come and go, so that a look for an object's
    // own colliders can skip the walk over all of them.
    internal int _colliderCount;
    private bool _activeSelf = true;
    internal bool _destroyPending;
    internal bool _destroyed;
    // The interface's last layout pass that found a layout group or scroll view at or below this object.
    internal long _layoutPass;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            _name = value;
            // Queries may pick colliders by their object's name (which shields let sight through).
            TellOwnColliders();
        }
    }

    private string _name = "";
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The physics grid keeps each collider's layer beside it.
            TellOwnColliders();
        }
    }

    /// <summary>Makes the physics grid take this object's colliders again, after a change it keeps beside them.</summary>
    private void TellOwnColliders()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Collider2D c) c.OnTransformChanged();
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; none for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    /// <summary>The host that runs this object; none for a template.</summary>
    public GameHost? Host => Scene?.Host;

    /// <summary>Order of creation within the host: the order in which components tick and sprites of equal sorting draw.</summary>
    public long CreationIndex { get; internal set; }

    /// <summary>False once the object has been removed at the end of the frame in which it was destroyed.</summary>
    public bool Exists => !_destroyed;

    /// <summary>Destroy was asked this frame; the object still exists until the frame ends.</summary>
    public bool IsDestroyPending => _destroyPending;

    /// <summary>How many times this object has come back as a recycled copy. A reference taken in one life must not see
    /// the next one: <see cref="LiveRef{T}"/> keeps the generation beside the object for that.</summary>
    public int Generation { get; private set; }

    /// <summary>On a template: a copy destroyed whole goes back to the host's pool, and the next instantiation of this
    /// template refills it instead of making a new one. For shots and effects that come and go every frame; whatever
    /// keeps a reference to such a copy across frames keeps it as a <see cref="LiveRef{T}"/>.</summary>
    public bool Recyclable { get; set; }

    // The copy of a recyclable template that this object is the root of.
    internal RecycledTree? _recycled;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Host is { } host && wasActive != ActiveInHierarchy) host.OnActivationChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Attaches a component by its class at run time (the class needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class");
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} cannot be created");
        return Attach(component);
    }

    /// <summary>
    /// Attaches again a component that was removed, once the frame of its removal has ended, as if it were new: it
    /// gets <c>OnCreate</c> at once and <c>OnBegin</c> at the next frame, and joins the frame order last, as a new
    /// component would. Its own fields keep what they held: set them as its constructor would. For a component that
    /// comes and goes often, kept instead of made again.
    /// </summary>
    public T AddAgain<T>(T removed) where T : Component
    {
        ArgumentNullException.ThrowIfNull(removed);
        if (!removed.CanBeAddedAgain)
            throw new InvalidOperationException($"{removed} is still in the scene; only a removed component can be added again");
        // The engine's own components hold state in its services that a removal does not reset for a second life.
        if (removed.GetType().Assembly == typeof(Component).Assembly)
            throw new InvalidOperationException($"{removed.GetType().Name} is an engine component; add a new one instead");
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        // Its old object, if it went with it, may still list it; nothing there must find it again.
        if (removed.SceneObject?._components.Remove(removed) == true && removed._isCollider)
        {
            removed.SceneObject._colliderCount--;
            removed.SceneObject.Transform.CountColliders(-1);
        }
        removed.ResetLifecycle();
        return (T)Attach(removed);
    }

    private Component Attach(Component component)
    {
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.SceneObject = this;
        _components.Add(component);
        if (component._isCollider)
        {
            _colliderCount++;
            Transform.CountColliders(1);
        }
        Host?.RegisterNewComponent(component, callCreate: true);
        return component;
    }

    /// <summary>A recycled object takes the template's own values, comes back to life in a new generation, and
    /// forgets its old parent, children and components (the restore puts the template's back).</summary>
    internal void RestoreFrom(SceneObject template)
    {
        Name = template.Name;
        Tag = template.Tag;
        _layer = template._layer;
        _activeSelf = template._activeSelf;
        _destroyPending = _destroyed = false;
        Generation++;
        Scene = null;
        _components.Clear();
        _colliderCount = 0;
        Transform.ResetForRestore(template.Transform);
    }

    internal void AttachCloned(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        if (component._isCollider)
        {
            _colliderCount++;
            Transform.CountColliders(1);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i]._destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) results.Add(t);
        }
    }

    /// <summary>This object's component of type T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object's component of type T, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var c = child.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Like GetComponentInChildren: an object under a switched-off parent is itself off.
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    public override string ToString() => Name;
}
