using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale of a scene object, relative to its parent.
/// World values are computed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Colliders on this object and on every object below it (removed ones still listed included): a move is news only
    // to colliders, so the walk that tells them skips a branch that has none.
    internal int _collidersBelow;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Changed(); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation + _localRotation;
        set { _localRotation = _parent is null ? value : value - _parent.Rotation; Changed(); }
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The object's local +y axis in world space.</summary>
    public Vector3 Up => Mathf.Rotate(Vector2.UnitY, Rotation).ToVector3();

    /// <summary>The object's local +x axis in world space.</summary>
    public Vector3 Right => Mathf.Rotate(Vector2.UnitX, Rotation).ToVector3();

    public Vector3 TransformPoint(Vector3 local)
    {
        var r = Mathf.Rotate(new Vector2(local.X * _localScale.X, local.Y * _localScale.Y), _localRotation);
        var q = new Vector3(_localPosition.X + r.X, _localPosition.Y + r.Y, _localPosition.Z + local.Z * _localScale.Z);
        return _parent is null ? q : _parent.TransformPoint(q);
    }

    /// <summary>Where <see cref="TransformPoint"/> would put <paramref name="local"/> once the top of this transform's
    /// parent chain stands at <paramref name="rootPosition"/>, everything else as it is now: the same steps, so the
    /// answer is the one the move would give, to the bit. Only reads, so work on other threads may ask it ahead of a
    /// move.</summary>
    public Vector3 TransformPointWithRootAt(Vector3 local, Vector3 rootPosition)
    {
        var r = Mathf.Rotate(new Vector2(local.X * _localScale.X, local.Y * _localScale.Y), _localRotation);
        var at = _parent is null ? rootPosition : _localPosition;
        var q = new Vector3(at.X + r.X, at.Y + r.Y, at.Z + local.Z * _localScale.Z);
        return _parent is null ? q : _parent.TransformPointWithRootAt(q, rootPosition);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var q = _parent is null ? world : _parent.InverseTransformPoint(world);
        var r = Mathf.Rotate(new Vector2(q.X - _localPosition.X, q.Y - _localPosition.Y), -_localRotation);
        return new Vector3(
            _localScale.X == 0 ? 0 : r.X / _localScale.X,
            _localScale.Y == 0 ? 0 : r.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : (q.Z - _localPosition.Z) / _localScale.Z);
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves this transform under <paramref name="parent"/> (none = the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        }
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different scenes");
        bool wasActive = SceneObject.ActiveInHierarchy;
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.CountColliders(-_collidersBelow);
        }
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent.CountColliders(_collidersBelow);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        Changed();
        if (SceneObject.Host is not { } host) return;
        // A canvas moved under another canvas becomes part of its tree (and back out again).
        host.Ui.CanvasesChanged();
        if (wasActive != SceneObject.ActiveInHierarchy) host.OnActivationChanged(SceneObject, !wasActive);
    }

    /// <summary>Parents without touching the local values (used while cloning).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        CountColliders(child._collidersBelow);
    }

    /// <summary>Colliders joined (or, negative, left) this object or one below it.</summary>
    internal void CountColliders(int delta)
    {
        if (delta == 0) return;
        for (var t = this; t is not null; t = t._parent)
        {
            t._collidersBelow += delta;
            t._subtreeCollidersStale = true;
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    internal void ResetForRestore(Transform template)
    {
        CopyLocalFrom(template);
        // The whole recycled tree is reset together, its object's components already dropped: nothing is left to count.
        _parent = null;
        _children.Clear();
        SubtreeChanged();
        _collidersBelow = 0;
    }

    internal void DetachFromParentRaw()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent.CountColliders(-_collidersBelow);
        _parent = null;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.SubtreeChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!._children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    // Colliders keep their world shape until told; templates too, so a copy never starts from a stale one.
    private void Changed() => NotifyMoved();

    // The colliders of the subtree, own first and then each child's, in the order a walk of the tree meets them: a
    // crowd moves every frame, and walking every object and component of each walker to find its few colliders cost
    // more than the moves themselves. Made again after any change to the colliders or children below.
    private Collider2D[] _subtreeColliders = [];
    private int _subtreeColliderCount;
    private bool _subtreeCollidersStale = true;

    // A collider's type is not known before it arrives: the lines every collider spans (the smaller kind's), which
    // cover the fields a move and its re-filing touch; asking for a larger kind's tail as well did not pay.
    private static readonly int ColliderLines =
        (Math.Min(CacheWarmer.SizeOf<CircleCollider2D>(), CacheWarmer.SizeOf<BoxCollider2D>()) + 63) / 64;

    /// <summary>Fetches ahead the list of the colliders a move of this transform tells.</summary>
    internal void WarmColliderList()
    {
        if (_collidersBelow != 0) CacheWarmer.Warm(_subtreeColliders);
    }

    /// <summary>Fetches ahead the colliders a move of this transform tells (their list has been asked for already).</summary>
    internal void WarmColliders()
    {
        if (_collidersBelow == 0) return;
        var colliders = _subtreeColliders;
        for (int i = 0; i < _subtreeColliderCount && i < colliders.Length; i++) CacheWarmer.Warm(colliders[i], ColliderLines);
    }

    /// <summary>Fetches ahead the objects of those colliders, through which a move tells the physics.</summary>
    internal void WarmColliderObjects()
    {
        if (_collidersBelow == 0) return;
        var colliders = _subtreeColliders;
        for (int i = 0; i < _subtreeColliderCount && i < colliders.Length; i++)
        {
            // The object's own colliders share its object, which the walk has asked for already.
            if (colliders[i] is { SceneObject: { } owner } && owner != SceneObject) CacheWarmer.WarmBytes(owner, CacheWarmer.SizeOf<SceneObject>());
        }
    }

    /// <summary>Fetches ahead the grid entries of those colliders, which their re-filing after the move writes.</summary>
    internal void WarmColliderEntries()
    {
        if (_collidersBelow == 0 || SceneObject.Host is not { } host) return;
        var colliders = _subtreeColliders;
        for (int i = 0; i < _subtreeColliderCount && i < colliders.Length; i++)
        {
            if (colliders[i] is { } c) host.Physics.WarmEntries(c);
        }
    }

    /// <summary>Whether a collider a move of this transform tells waits to be filed in the grid again.</summary>
    internal bool AnyColliderDirty()
    {
        if (_collidersBelow == 0) return false;
        if (_subtreeCollidersStale) GatherSubtreeColliders();
        var colliders = _subtreeColliders;
        for (int i = 0; i < _subtreeColliderCount; i++)
        {
            if (colliders[i]._dirty) return true;
        }
        return false;
    }

    private void NotifyMoved()
    {
        if (_collidersBelow == 0) return;
        if (_subtreeCollidersStale) GatherSubtreeColliders();
        var colliders = _subtreeColliders;
        for (int i = 0; i < _subtreeColliderCount; i++) colliders[i].OnTransformChanged();
    }

    /// <summary>The colliders below this transform changed order (or, through <see cref="CountColliders"/>, number):
    /// its list, and every ancestor's, is gathered again at the next move.</summary>
    private void SubtreeChanged()
    {
        for (var t = this; t is not null; t = t._parent) t._subtreeCollidersStale = true;
    }

    private void GatherSubtreeColliders()
    {
        int n = CountSubtreeColliders();
        // Kept when large enough, so a recycled copy gathering its colliders again allocates nothing.
        if (_subtreeColliders.Length < n) _subtreeColliders = new Collider2D[n];
        else Array.Clear(_subtreeColliders, n, _subtreeColliders.Length - n);
        int at = 0;
        FillSubtreeColliders(_subtreeColliders, ref at);
        _subtreeColliderCount = n;
        _subtreeCollidersStale = false;
    }

    private int CountSubtreeColliders()
    {
        int n = 0;
        var comps = SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i]._isCollider) n++;
        }
        for (int i = 0; i < _children.Count; i++) n += _children[i].CountSubtreeColliders();
        return n;
    }

    private void FillSubtreeColliders(Collider2D[] into, ref int at)
    {
        var comps = SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i]._isCollider && comps[i] is Collider2D c) into[at++] = c;
        }
        for (int i = 0; i < _children.Count; i++) _children[i].FillSubtreeColliders(into, ref at);
    }

    public override string ToString() => Name;
}
