using System.Numerics;

namespace Gearwall.Engine;

// Instantiation and destruction: templates copied into the scene with their OnCreate, destruction deferred to the end
// of the frame with OnRemoved, and activation changes passed down a tree.
public sealed partial class GameHost
{
    private List<SceneObject> _destroyQueue = new(32);
    private List<Component> _componentDestroyQueue = new(8);
    private long _nextCreationIndex;

    // ---- objects ----

    /// <summary>Creates a live object at the root of the running scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => ActiveScene.CreateObject(name, parent);

    internal void AdoptNewObject(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        obj.CreationIndex = _nextCreationIndex++;
        scene.AddRoot(obj);
    }

    /// <summary>Copies a template (or a live object) into the running scene at a world position and rotation, optionally
    /// under a parent. The whole copy exists before any of its <c>OnCreate</c> runs; all have run when this returns.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var obj = CloneIntoScene(template, parent, out var created);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        CreateAll(created);
        return obj;
    }

    /// <summary>Copies a template keeping its own local position, rotation and scale, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var obj = CloneIntoScene(template, parent, out var created);
        CreateAll(created);
        return obj;
    }

    public T Instantiate<T>(T templateComponent, Vector3 position, float rotation = 0f, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        if (templateComponent._destroyed) throw new InvalidOperationException($"cannot instantiate destroyed component {templateComponent}");
        // The copy leaves out components already removed from the template, so count only the ones it keeps.
        var source = templateComponent.SceneObject._components;
        int index = 0;
        for (int i = 0; i < source.Count && source[i] != templateComponent; i++)
        {
            if (!source[i]._destroyed) index++;
        }
        var obj = Instantiate(templateComponent.SceneObject, position, rotation, parent);
        return (T)obj._components[index];
    }

    private SceneObject CloneIntoScene(SceneObject template, Transform? parent, out List<SceneObject> created)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && (!parent.SceneObject.Exists || parent.SceneObject.Host != this))
            throw new InvalidOperationException($"cannot instantiate '{template.Name}' under '{parent.Name}': the parent is not a live object of this host");
        if (!template.Exists) throw new InvalidOperationException($"cannot instantiate destroyed object '{template.Name}'");
        created = _createdLists.Count > 0 ? _createdLists.Pop() : new List<SceneObject>(8);
        bool recyclable = template.Recyclable && template.IsTemplate;
        SceneObject root;
        if (recyclable && TakeRecycled(template) is { } tree)
        {
            root = Cloner.RestoreTree(tree, created, _cloneMap);
            ForgetReportedFailures(tree);
        }
        else
        {
            root = Cloner.CloneTree(template, created, _cloneMap);
            if (recyclable) _ = new RecycledTree(template, created);
        }
        var scene = ActiveScene;
        foreach (var o in created)
        {
            o.Scene = scene;
            o.CreationIndex = _nextCreationIndex++;
        }
        if (parent is not null) parent.AttachChildRaw(root.Transform);
        else scene.AddRoot(root);
        return root;
    }

    // Cloning scratch: one map (cloning runs no game code, so it is never re-entered) and a stack of lists, since an
    // OnCreate may instantiate again while its own tree's list is still being walked.
    private readonly Dictionary<object, object> _cloneMap = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<SceneObject>> _createdLists = new();

    // ---- recycling ----

    // Destroyed copies of recyclable templates, by template, ready to be refilled; and those removed this frame, which
    // join them once the component lists have let go of them at the end of the frame's destruction.
    private readonly Dictionary<SceneObject, Stack<RecycledTree>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<RecycledTree> _recycleQueue = new(32);

    /// <summary>Makes copies of a recyclable template ahead of need until at least <paramref name="copies"/> wait in its
    /// pool, so that that many of it alive at once later cost no allocation; returns how many it made. A waiting copy
    /// never enters the scene: it takes no creation index, registers nothing and runs no hook until an instantiation
    /// takes it, and it then comes out exactly as a recycled copy does. A template that is not recyclable gets none.</summary>
    public int Prewarm(SceneObject template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Recyclable || !template.IsTemplate || !template.Exists || copies <= 0) return 0;
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Stack<RecycledTree>(Math.Max(16, copies));
        else pool.EnsureCapacity(copies);
        var created = new List<SceneObject>(8);
        int made = 0;
        while (pool.Count < copies)
        {
            Cloner.CloneTree(template, created, _cloneMap);
            var tree = new RecycledTree(template, created);
            foreach (var comps in tree.Components)
            {
                foreach (var c in comps) c.PrepareScratch();
            }
            created.Clear();
            // One restore now, of values it already holds, makes and compiles what restoring this kind needs (its
            // classes' field copiers and list refillers), which the first restore in play would otherwise pay for.
            if (made == 0)
            {
                Cloner.RestoreTree(tree, created, _cloneMap);
                created.Clear();
            }
            pool.Push(tree);
            made++;
        }
        // Everything that is alive at once may die in one frame.
        _recycleQueue.EnsureCapacity(_recycleQueue.Count + copies);
        return made;
    }

    private RecycledTree? TakeRecycled(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) return null;
        while (pool.Count > 0)
        {
            var tree = pool.Pop();
            if (tree.Matches()) return tree;
            // The template has changed shape since: this copy can never come back.
            tree.Root._recycled = null;
        }
        return null;
    }

    private void PoolRemovedCopies()
    {
        for (int i = 0; i < _recycleQueue.Count; i++)
        {
            var tree = _recycleQueue[i];
            // A part moved out of the tree that still lives elsewhere cannot be taken back.
            if (!tree.AllRemoved())
            {
                tree.Root._recycled = null;
                continue;
            }
            if (!_pools.TryGetValue(tree.Template, out var pool)) _pools[tree.Template] = pool = new Stack<RecycledTree>(16);
            pool.Push(tree);
        }
        _recycleQueue.Clear();
    }

    private void ForgetReportedFailures(RecycledTree tree)
    {
        // A new life of a component fails afresh, as a new copy would.
        if (_reportedFailures.Count == 0) return;
        foreach (var comps in tree.Components)
        {
            foreach (var c in comps)
            {
                _reportedFailures.Remove((c, nameof(Component.OnBegin)));
                _reportedFailures.Remove((c, nameof(Component.Tick)));
                _reportedFailures.Remove((c, nameof(Component.PhysicsTick)));
                _reportedFailures.Remove((c, nameof(Component.OnDebugGui)));
            }
        }
    }

    private void ClearPools()
    {
        _pools.Clear();
        _recycleQueue.Clear();
    }

    private void CreateAll(List<SceneObject> created)
    {
        try
        {
            CreateEach(created);
        }
        finally
        {
            created.Clear();
            _createdLists.Push(created);
        }
    }

    private void CreateEach(List<SceneObject> created)
    {
        foreach (var o in created)
        {
            foreach (var c in o._components) RegisterNewComponent(c, callCreate: false);
        }
        foreach (var o in created)
        {
            // A component destroyed by an earlier OnCreate of the same tree still gets created: it exists until the frame ends.
            for (int i = 0; i < o._components.Count; i++) CallCreate(o._components[i]);
        }
    }

    internal void RegisterNewComponent(Component c, bool callCreate)
    {
        _lists.Add(c);
        c.OnAttachedToLiveObject();
        if (callCreate) CallCreate(c);
    }

    private static void CallCreate(Component c)
    {
        if (c._created) return;
        c._created = true;
        c.OnCreate();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj._destroyPending || obj._destroyed || obj.Scene is null) return;
        MarkDestroy(obj.Transform);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroy(Transform t)
    {
        t.SceneObject._destroyPending = true;
        foreach (var c in t.SceneObject._components) c._destroyPending = true;
        foreach (var child in t._children) MarkDestroy(child);
    }

    public void Destroy(Component c)
    {
        if (c._destroyPending || c._destroyed || c.SceneObject.Scene is null) return;
        c._destroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    internal void WakeForBegin(Component c) => _lists.Wake(c);

    internal void OnActivationChanged(SceneObject root, bool nowActive) => NotifyActivation(root.Transform, nowActive, isRoot: true);

    private static void NotifyActivation(Transform t, bool nowActive, bool isRoot)
    {
        var o = t.SceneObject;
        // A child that is itself switched off does not change state with its parent; the object switched is
        // notified whatever its own flag now says.
        if (!isRoot && !o.ActiveSelf) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (!nowActive) c.StopAllRoutines();
            else if (c._dormant) c.SceneObject.Host?.WakeForBegin(c);
            c.OnActiveInHierarchyChanged(nowActive);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) NotifyActivation(children[i], nowActive, isRoot: false);
    }

    private void ProcessDestruction()
    {
        // OnRemoved may destroy more; keep going until nothing is queued. The queues swap with work lists so that
        // destruction asked for during a pass waits for the next pass, and nothing is allocated.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                (_componentDestroyQueue, _componentDestroyWork) = (_componentDestroyWork, _componentDestroyQueue);
                for (int i = 0; i < _componentDestroyWork.Count; i++) RemoveComponent(_componentDestroyWork[i]);
                _componentDestroyWork.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroyQueue, _destroyWork) = (_destroyWork, _destroyQueue);
                for (int i = 0; i < _destroyWork.Count; i++) RemoveTree(_destroyWork[i]);
                _destroyWork.Clear();
            }
        }
        CompactComponents();
        PoolRemovedCopies();
    }

    private List<SceneObject> _destroyWork = new(32);
    private List<Component> _componentDestroyWork = new(8);
    private readonly List<SceneObject> _removalScratch = new(32);
    private bool _removalScratchInUse;

    private void RemoveComponent(Component c)
    {
        if (c._destroyed) return;
        // Zone overlaps end first, while the component still exists, so both sides hear the exit.
        if (c is Collider2D collider) Physics.EndZoneOverlaps(collider);
        c.StopAllRoutines();
        c._destroyed = true;
        _lists.MarkRemoved(c);
        CallRemoved(c);
        c.OnDetachedFromLiveObject();
        if (c.SceneObject._components.Remove(c) && c._isCollider)
        {
            c.SceneObject._colliderCount--;
            c.SceneObject.Transform.CountColliders(-1);
        }
    }

    private void CallRemoved(Component c)
    {
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Error($"{c}: OnRemoved failed: {e.Message}"); }
    }

    /// <summary>Removes an object and its descendants: their zone overlaps end while every part of the tree still
    /// exists, then each component, parents first, ends its routines and hears <c>OnRemoved</c>.</summary>
    private void RemoveTree(SceneObject root)
    {
        if (root._destroyed) return;
        // A removal nested inside another (a scene load from OnRemoved) needs its own list.
        bool ownScratch = !_removalScratchInUse;
        var tree = ownScratch ? _removalScratch : new List<SceneObject>();
        _removalScratchInUse = true;
        try
        {
            CollectTree(root.Transform, tree);
            for (int i = 0; i < tree.Count; i++)
            {
                var comps = tree[i]._components;
                for (int j = 0; j < comps.Count; j++)
                {
                    if (comps[j] is Collider2D collider && !collider._destroyed) Physics.EndZoneOverlaps(collider);
                }
            }
            for (int i = 0; i < tree.Count; i++) RemoveHooks(tree[i]);
            if (root.Transform.Parent is null) root.Scene?.RemoveRoot(root);
            else root.Transform.DetachFromParentRaw();
            // Children given to the dying tree by its own OnRemoved hooks go with it.
            for (int i = 0; i < tree.Count; i++)
            {
                var children = tree[i].Transform._children;
                for (int j = children.Count - 1; j >= 0; j--)
                {
                    if (!children[j].SceneObject._destroyed) RemoveTree(children[j].SceneObject);
                }
            }
        }
        finally
        {
            tree.Clear();
            if (ownScratch) _removalScratchInUse = false;
        }
    }

    private static void CollectTree(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    private void RemoveHooks(SceneObject o)
    {
        // Index loop: a hook may still add a component to the dying object, which then goes too.
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            c.StopAllRoutines();
            c._destroyed = true;
            _lists.MarkRemoved(c);
            CallRemoved(c);
            c.OnDetachedFromLiveObject();
        }
        o._destroyed = true;
        if (o._recycled is { } tree) _recycleQueue.Add(tree);
    }

    private void CompactComponents() => _lists.Compact();
}
