using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>An ordered record of what happened, shared by reference between a template and its copies.</summary>
public sealed class EventLog
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public void Add(string e) => _events.Add(e);

    public void Clear() => _events.Clear();

    public string[] Take()
    {
        var all = _events.ToArray();
        _events.Clear();
        return all;
    }
}

/// <summary>Records every lifecycle hook it receives as "hook id".</summary>
public class Recorder : Component
{
    public string Id = "?";
    public EventLog? Events;

    public override void OnCreate() => Events?.Add($"create {Id}");
    public override void OnBegin() => Events?.Add($"begin {Id}");
    public override void Tick() => Events?.Add($"tick {Id}");
    public override void PhysicsTick() => Events?.Add($"physics {Id}");
    public override void OnRemoved() => Events?.Add($"removed {Id}");
    public override void OnZoneEnter(Collider2D other) => Events?.Add($"enter {Id}<-{other.Name}");
    public override void OnZoneExit(Collider2D other) => Events?.Add($"exit {Id}<-{other.Name}");
    public override void OnDebugGui() => Events?.Add($"gui {Id}");
}

/// <summary>Hosts whose headless frames are easy to reason about.</summary>
public static class TestHosts
{
    /// <summary>A host stepping <paramref name="frameTime"/> per frame with one fixed physics step per frame.</summary>
    public static GameHost Create(float frameTime = 0.02f, int seed = 1)
    {
        var host = new GameHost(new GameHostOptions { FixedFrameTime = frameTime, Seed = seed });
        host.Time.FixedDeltaTime = frameTime;
        return host;
    }

    public static T Add<T>(this GameHost host, string name, Vector2 position = default, Transform? parent = null) where T : Component, new()
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(position, 0f);
        return obj.AddComponent<T>();
    }
}
