using Gearwall.Engine;

namespace Gearwall.Game.Core;

/// <summary>
/// Finds a component class by its name, as content writes it: a tower kind's <c>script</c> names its tower class and
/// a module's <c>script</c> names its effect class. The table is fixed once built, so hosts on several threads share it.
/// </summary>
public sealed class ClassRegistry
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _frozen;

    private readonly record struct Entry(Type Type, Func<SceneObject, Component> Attach);

    /// <summary>
    /// The registry a host uses: the one set on the host. Building a level sets the game's own (tools and tests may set
    /// theirs first); a host without one knows no class, so a named attach fails saying so.
    /// </summary>
    public static ClassRegistry For(GameHost host) => host.GetInstance<ClassRegistry>() ?? None;

    private static readonly ClassRegistry None = new ClassRegistry().Freeze();

    /// <summary>Fixes the table: later registrations fail, so hosts on several threads can share it.</summary>
    public ClassRegistry Freeze()
    {
        _frozen = true;
        return this;
    }

    /// <summary>Adds a class under its own name (the name content uses).</summary>
    public ClassRegistry Register<T>() where T : Component, new()
    {
        if (_frozen) throw new InvalidOperationException("the class registry is fixed once built");
        string name = typeof(T).Name;
        if (!_entries.TryAdd(name, new Entry(typeof(T), static o => o.AddComponent<T>())))
            throw new InvalidOperationException($"a class named '{name}' is already registered");
        return this;
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The registered class of that name, or none.</summary>
    public Type? TypeOf(string name) => _entries.TryGetValue(name, out var e) ? e.Type : null;

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>Attaches a new component of the named class to a live object (its OnCreate runs at once).</summary>
    public Component Attach(SceneObject target, string name)
    {
        if (!_entries.TryGetValue(name, out var e))
            throw new ArgumentException(_entries.Count == 0
                ? $"no component class named '{name}': this host has no class registry (the game's is GameClasses.Registry, which building a level sets)"
                : $"no component class named '{name}' (known: {string.Join(", ", _entries.Keys)})", nameof(name));
        return e.Attach(target);
    }

    /// <summary>Attaches the named class if there is one; false for an unknown name.</summary>
    public bool TryAttach(SceneObject target, string name, out Component? component)
    {
        component = _entries.TryGetValue(name, out var e) ? e.Attach(target) : null;
        return component is not null;
    }
}
