namespace Gearwall.Engine;

/// <summary>One loaded scene: its root objects, in sibling order. Everything in it ends when another scene loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a live, empty object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Host.AdoptNewObject(obj, this);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>The first live object with this name, searching roots then children depth-first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r.Transform, name);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.Name == name && t.SceneObject.Exists) return t;
        foreach (var c in t._children)
        {
            var f = FindIn(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, in hierarchy order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj)
    {
        // Searched from the end: what comes and goes (shots, effects) was made late, behind a crowd that stays.
        int at = _roots.LastIndexOf(obj);
        if (at >= 0) _roots.RemoveAt(at);
    }
    internal void ClearRoots() => _roots.Clear();
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>Builds a scene's content when it loads.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by name and build index; a load happens at the end of the frame that asked for it.</summary>
public sealed class SceneManager
{
    private readonly List<(string Name, SceneBuilder Build)> _scenes = new();
    private int _pending = -1;

    public int Count => _scenes.Count;

    /// <summary>Registers a scene; its build index is the order of registration.</summary>
    public int Register(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already registered");
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name) return i;
        }
        return -1;
    }

    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;

    public bool Contains(string name) => IndexOf(name) >= 0;

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'");
        _pending = i;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        _pending = buildIndex;
    }

    public bool HasPendingLoad => _pending >= 0;

    internal int TakePending()
    {
        int p = _pending;
        _pending = -1;
        return p;
    }

    internal SceneBuilder BuilderOf(int index) => _scenes[index].Build;
}
