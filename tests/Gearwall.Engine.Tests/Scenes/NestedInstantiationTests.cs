/*
 * Checks that an OnCreate which itself instantiates another template does not cut short the
 * creation of its own tree. The recorder on outer logs its name and spawns inner, and child must
 * still get its turn afterwards. All copies write to one journal, so its lines show the order
 * across both trees.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.Scenes;

public class NestedInstantiationTests
{
    // Lists are copied on instantiation; a plain object is shared, so every copy writes to the same journal.
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public void Add(string line) => Lines.Add(line);
    }

    private sealed class Recorder : Component
    {
        public Journal Log = null!;
        public SceneObject? SpawnOnCreate;

        public override void OnCreate()
        {
            Log.Add("create " + Name);
            if (SpawnOnCreate is { } t) Instantiate(t, Vector3.Zero);
        }
    }

    [Fact]
    public void An_OnCreate_that_instantiates_leaves_the_rest_of_its_own_tree_to_be_created()
    {
        using var host = new GameHost();
        var log = new Journal();
        var inner = new SceneObject("inner");
        inner.AddComponent<Recorder>().Log = log;
        var outer = new SceneObject("outer");
        var first = outer.AddComponent<Recorder>();
        first.Log = log;
        first.SpawnOnCreate = inner;
        var child = new SceneObject("child");
        child.AddComponent<Recorder>().Log = log;
        child.Transform.SetParent(outer.Transform);

        host.Instantiate(outer, Vector3.Zero);
        // The second copy must log the same three lines, which also catches anything the nested
        // call left behind in the first.
        host.Instantiate(outer, Vector3.Zero);

        var once = new[] { "create outer", "create inner", "create child" };
        Assert.Equal(once.Concat(once), log.Lines);
    }
}
