/*
 * Checks copying of templates and the order of hooks within a frame. A template is built without a
 * host; Instantiate copies the whole tree, redirects references inside it to the copies, and then
 * runs each OnCreate before it returns. The components append to a shared EventLog, and Take hands
 * over the lines gathered since the last call, so each assertion covers one stretch of time. Later
 * tests cover components added in mid-frame, independence of copies and inactive parents.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class InstantiationTests
{
    /// <summary>Looks, in its OnCreate, at what instantiation has already set up around it.</summary>
    private sealed class Inspector : Recorder
    {
        public Stock? Peer;

        public override void OnCreate()
        {
            base.OnCreate();
            var child = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Stock>() : null;
            // Peer equals the child only if the reference was redirected to the copy. A Peer that
            // still pointed into the template would print False.
            Events!.Add($"saw child stock={child?.Count} peer-is-copy={Peer == child} at {Transform.Position.X}");
        }
    }

    /// <summary>
    /// Has one field for each kind of copying: a plain value, an array, a list, and a reference
    /// back to the root. With Inspector.Peer that reference forms a cycle, which copying has to
    /// cope with.
    /// </summary>
    private sealed class Stock : Recorder
    {
        public int Count;
        public int[] Slots = new int[2];
        public List<string> Names = new();
        public Inspector? Owner;
    }

    private static (SceneObject Template, EventLog Log) BuildTemplate()
    {
        var log = new EventLog();
        var root = new SceneObject("root");
        // AddComponent must not run OnCreate on a template, as Inspector's OnCreate uses Events,
        // which is set only two lines below.
        var inspector = root.AddComponent<Inspector>();
        inspector.Id = "root";
        // The log is not duplicated when the template is copied, so the copies write to the one
        // returned here.
        inspector.Events = log;
        var childObj = new SceneObject("child");
        childObj.Transform.SetParent(root.Transform);
        var stock = childObj.AddComponent<Stock>();
        stock.Id = "child";
        stock.Events = log;
        stock.Count = 7;
        stock.Owner = inspector;
        inspector.Peer = stock;
        return (root, log);
    }

    [Fact]
    public void Whole_copy_exists_with_authored_values_before_any_OnCreate_and_all_have_run_on_return()
    {
        using var host = TestHosts.Create();
        var (template, log) = BuildTemplate();

        var copy = host.Instantiate(template, new Vector3(3, 0, 0));
        log.Add("returned");

        // Root's OnCreate already sees the child with its stock of 7 and the new position x = 3,
        // although the child's own OnCreate comes later. "returned" stands last, so no OnCreate is
        // put off to the next frame.
        Assert.Equal(new[] { "create root", "saw child stock=7 peer-is-copy=True at 3", "create child", "returned" }, log.Take());

        host.Step();
        // Each hook runs for both components before the next hook starts, with root ahead of
        // child.
        Assert.Equal(new[] { "begin root", "begin child", "tick root", "tick child", "physics root", "physics child", "gui root", "gui child" },
            log.Take());

        // Destroyed between frames: the next frame runs none of its hooks, and removes it at its end.
        Component.Destroy(copy);
        Assert.True(copy.Exists);
        host.Step();
        Assert.Equal(new[] { "removed root", "removed child" }, log.Take());
        Assert.False(copy.Exists);
        // The child was not destroyed by name; it goes with its parent.
        Assert.False(copy.Transform.GetChild(0).SceneObject.Exists);
    }

    private sealed class FrameProbe : Recorder
    {
        public SceneObject? DestroyOnTick;
        public string? LoadOnTick;

        public override void Tick()
        {
            base.Tick();
            // Tolerates null, so the probe does nothing extra in frames where no target is set.
            Destroy(DestroyOnTick);
            // Only asks for the scene. The rest of the frame still runs, and the new scene is
            // built at its end.
            if (LoadOnTick is not null) Host.Scenes.LoadScene(LoadOnTick);
        }
    }

    [Fact]
    public void A_frame_runs_its_hooks_in_order()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        host.Scenes.Register("first", _ => { });
        host.Scenes.Register("next", _ => log.Add("build next"));
        host.LoadSceneNow("first");
        var a = host.Add<FrameProbe>("a");
        a.Id = "a";
        a.Events = log;
        // This circle and b's overlap, and as a trigger it reports contacts as events.
        a.SceneObject.AddComponent<CircleCollider2D>().IsTrigger = true;
        var b = host.CreateObject("b");
        b.AddComponent<CircleCollider2D>();

        host.Step();
        // The trigger event comes after the physics hook and before the gui hook.
        Assert.Equal(new[] { "begin a", "tick a", "physics a", "enter a<-b", "gui a" }, log.Take());

        a.DestroyOnTick = b;
        a.LoadOnTick = "next";
        a.StartRoutine(Yielding(log));
        log.Clear();
        host.Step();

        // The routine steps between tick and physics. Destroying b produces the exit event after
        // gui, then the scene change removes a, and only then is the next scene built. The old
        // scene is thus emptied before the new one gets any objects.
        Assert.Equal(new[] { "tick a", "routine", "physics a", "gui a", "exit a<-b", "removed a", "build next" }, log.Take());
        Assert.Equal("next", host.ActiveScene.Name);

        static System.Collections.IEnumerator Yielding(EventLog log)
        {
            while (true)
            {
                log.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_component_added_during_a_frame_begins_before_its_first_tick_on_the_next_frame()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        var spawner = host.Add<Spawner>("spawner");
        spawner.Events = log;
        host.Step();
        // The new component gets no begin or frame hook in the frame that added it, although that
        // frame's physics and gui phases were still to come.
        Assert.Equal(new[] { "added late" }, log.Take());
        host.Step();
        Assert.Equal(new[] { "begin late", "tick late", "physics late", "gui late" }, log.Take());
    }

    private sealed class Spawner : Component
    {
        public EventLog Events = null!;
        private bool _done;

        public override void Tick()
        {
            // Without this guard every frame would add another recorder and the second list would
            // grow.
            if (_done) return;
            _done = true;
            var r = SceneObject.AddComponent<Recorder>();
            r.Id = "late";
            r.Events = Events;
            Events.Add("added late");
        }
    }

    [Fact]
    public void Copies_share_no_lists_arrays_or_transforms_with_the_template_or_each_other()
    {
        using var host = TestHosts.Create();
        var (template, _) = BuildTemplate();
        var templateStock = template.Transform.GetChild(0).SceneObject.GetComponent<Stock>()!;
        // Put in before copying, so both copies must start with "t" while "first", added later to
        // one copy, must stay there.
        templateStock.Names.Add("t");

        var first = host.Instantiate(template, Vector3.Zero);
        var second = host.Instantiate(template, Vector3.Zero);
        var s1 = first.Transform.GetChild(0).SceneObject.GetComponent<Stock>()!;
        var s2 = second.Transform.GetChild(0).SceneObject.GetComponent<Stock>()!;
        // Changes the first copy in each way that could leak: array element, list, plain value and
        // child position. The checks below then look at the template and the second copy.
        s1.Slots[0] = 5;
        s1.Names.Add("first");
        s1.Count = 1;
        first.Transform.GetChild(0).LocalPosition = new Vector3(9, 9, 0);

        Assert.Equal(new[] { 0, 0 }, templateStock.Slots);
        Assert.Equal(new[] { 0, 0 }, s2.Slots);
        Assert.Equal(new[] { "t" }, templateStock.Names);
        Assert.Equal(new[] { "t" }, s2.Names);
        Assert.Equal(7, s2.Count);
        Assert.Equal(Vector3.Zero, second.Transform.GetChild(0).LocalPosition);
        Assert.Equal(Vector3.Zero, template.Transform.GetChild(0).LocalPosition);
        // Each copy's Owner is the Inspector of its own tree, neither the template's nor the other
        // copy's.
        Assert.Same(first.GetComponent<Inspector>(), s1.Owner);
        Assert.Same(second.GetComponent<Inspector>(), s2.Owner);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_in_world_space_and_inherits_inactivity()
    {
        using var host = TestHosts.Create();
        var parent = host.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.SetActive(false);
        var template = new SceneObject("t");
        var log = new EventLog();
        var r = template.AddComponent<Recorder>();
        r.Id = "t";
        r.Events = log;

        // The position given is in world space: with the parent at x = 10, world x = 12 becomes
        // local x = 2.
        var copy = host.Instantiate(template, new Vector3(12, 1, 0), 0f, parent.Transform);

        Assert.Equal(new Vector3(2, 1, 0), copy.Transform.LocalPosition);
        Assert.False(copy.ActiveInHierarchy);
        var found = new List<Recorder>();
        copy.GetComponentsInChildren(found);
        // Searches skip inactive objects unless asked otherwise, and the copy counts as inactive
        // through its parent alone.
        Assert.Empty(found);
        Assert.Null(copy.GetComponentInChildren<Recorder>());
        copy.GetComponentsInChildren(found, includeInactive: true);
        Assert.Single(found);
        host.Step(2);
        // OnCreate runs even for an inactive copy, but two frames pass without begin or tick.
        Assert.Equal(new[] { "create t" }, log.Take());
        parent.SetActive(true);
        host.Step();
        // Begin was only postponed: it comes in the first frame after activation, just before the
        // first tick.
        Assert.Equal(new[] { "begin t", "tick t", "physics t", "gui t" }, log.Take());
    }
}
