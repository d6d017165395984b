/*
 * Pins down what happens when a copy of a recyclable template is destroyed and the template is
 * instantiated again: the same objects return, look and tick like a fresh copy, cannot be reached
 * through old references and cost no allocation. Template builds the shot, LiveAndDie alters a
 * copy and destroys it, and Describe turns a tree into text so that two copies compare in one
 * assertion. Where a copy is expected back, the host is stepped between the Destroy and the next
 * Instantiate. Further tests cover copies made ahead of need and the reseeding of a random
 * sequence.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gearwall.Engine.Tests.Scenes;

public class RecyclingTests
{
    /// <summary>
    /// The fields cover different kinds of state that a copy must get right: plain values, a list,
    /// an array, and references to other parts of the same tree. A field added here is compared
    /// between copies only if Describe prints it.
    /// </summary>
    private sealed class Shot : Component
    {
        public int Count;
        public Vector3 Aim;
        public List<int> Hits = new();
        public int[] Slots = new int[2];
        public List<Shot> Peers = new();
        public Shot? Peer;
        public Transform? Home;
        [NotCloned] public object? Cache;
        /// <summary>
        /// Not printed by Describe, because a recycled copy keeps its list while a fresh copy has
        /// null; the test checks the two separately.
        /// </summary>
        [Scratch] public List<string>? Buffer;

        /// <summary>
        /// References are printed by name, so a peer belonging to another copy would read the same.
        /// Telling them apart takes an Assert.Same.
        /// </summary>
        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"Shot(enabled={Enabled} count={Count} aim={Aim} hits=[{string.Join(",", Hits)}] slots=[{string.Join(",", Slots)}] " +
            $"peers=[{string.Join(",", Peers.Select(p => p.Name))}] peer={Peer?.Name} home={Home?.Name} cache={Cache})");
    }

    /// <summary>A recyclable shot: a root with a shot, a picture and a collider, and a switched-off child with its own
    /// shot that the root's shot points at.</summary>
    private static SceneObject Template()
    {
        var root = new SceneObject("shot") { Recyclable = true, Tag = "Shot", Layer = 8 };
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var shot = root.AddComponent<Shot>();
        shot.Count = 3;
        shot.Aim = new Vector3(1f, 2f, 3f);
        shot.Hits.AddRange([1, 2]);
        shot.Slots = [5, 6];
        root.AddComponent<SpriteRenderer>().Sprite = "bolt";
        root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var spark = new SceneObject("spark");
        spark.Transform.SetParent(root.Transform, worldPositionStays: false);
        spark.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sparkShot = spark.AddComponent<Shot>();
        sparkShot.Count = 9;
        // Both the component and, below, its object are switched off, so a copy brought back with
        // either flag on gives a different description.
        sparkShot.Enabled = false;
        spark.SetActive(false);
        // These three references point inside the template's own tree. A copy must have them point
        // at its own spark, not the template's.
        shot.Peer = sparkShot;
        shot.Home = spark.Transform;
        shot.Peers.Add(sparkShot);
        return root;
    }

    /// <summary>Everything a copy is made of, apart from its identity and its place in creation order.</summary>
    private static string Describe(SceneObject obj)
    {
        var sb = new StringBuilder();
        Describe(obj, sb, 0);
        return sb.ToString();
    }

    private static void Describe(SceneObject obj, StringBuilder sb, int depth)
    {
        var t = obj.Transform;
        // Children are indented two spaces per level and components one more, so at depth 1 an
        // object line starts with two spaces and its components with three. A part that moved to
        // another level therefore changes the text.
        sb.Append(' ', depth * 2).Append(CultureInfo.InvariantCulture,
            $"{obj.Name} tag={obj.Tag} layer={obj.Layer} active={obj.ActiveSelf} exists={obj.Exists} parent={t.Parent?.Name} local={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale}\n");
        foreach (var c in obj.Components)
        {
            // A component without an arm of its own shows just its type name: its presence is
            // compared but its state is not.
            sb.Append(' ', depth * 2 + 1).Append(c switch
            {
                Shot s => s.Describe(),
                SpriteRenderer r => $"Sprite(enabled={r.Enabled} sprite={r.Sprite} color={r.Color})",
                CircleCollider2D col => $"Circle(enabled={col.Enabled} radius={col.Radius})",
                _ => c.GetType().Name,
            }).Append('\n');
        }
        // Children are visited in order, so an extra, missing or reordered child also changes the
        // text.
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i).SceneObject, sb, depth + 1);
    }

    /// <summary>Plays a life of a copy that changes everything it can about itself, then destroys it whole.</summary>
    private static SceneObject LiveAndDie(GameHost host, SceneObject template)
    {
        var copy = host.Instantiate(template, new Vector3(7f, 7f, 0f), 45f);
        host.Step();
        var shot = copy.GetComponent<Shot>()!;
        shot.Count = 99;
        shot.Aim = Vector3.Zero;
        // The list becomes 1, 2, 7 and the array below 0, 6. Had the copy shared either with the
        // template, these edits would spoil later copies too.
        shot.Hits.Add(7);
        shot.Slots[0] = 0;
        shot.Peers.Clear();
        shot.Peer = null;
        shot.Home = null;
        shot.Cache = "stale";
        (shot.Buffer ??= new List<string>()).Add("used");
        // Clear empties the list but keeps its capacity, so the buffer ends this life with nothing
        // in it and its storage already grown.
        shot.Buffer.Clear();
        copy.GetComponent<SpriteRenderer>()!.Enabled = false;
        copy.GetComponent<SpriteRenderer>()!.Color = Color.Clear;
        copy.Transform.LocalScale = Vector3.One;
        copy.Tag = "Spent";
        var spark = copy.Transform.GetChild(0).SceneObject;
        spark.SetActive(true);
        spark.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        // From here the copy's shape changes as well as its values: one component goes, another
        // comes, and a child is added. Such a copy must still return in the template's shape,
        // unlike one that had a part moved out.
        Component.Destroy(spark.GetComponent<Shot>());
        copy.AddComponent<Recorder>();
        host.CreateObject("extra", copy.Transform);
        // The removal above takes effect in this step, so the copy is already altered in shape
        // when it is destroyed.
        host.Step();
        Component.Destroy(copy);
        host.Step();
        Assert.False(copy.Exists);
        return copy;
    }

    [Fact]
    public void A_copy_destroyed_whole_comes_back_in_the_same_objects_exactly_as_a_fresh_copy_would_be()
    {
        using var host = TestHosts.Create();
        var template = Template();
        var first = LiveAndDie(host, template);
        // The old parts are noted before the next Instantiate, so that the checks below compare
        // against the first life.
        var firstSpark = first.Transform.GetChild(0).SceneObject;
        var buffer = first.Components.OfType<Shot>().Single().Buffer;

        var again = host.Instantiate(template, new Vector3(1f, 2f, 0f), 30f);
        // With recycling off, the next call builds a copy from scratch, which serves as the
        // standard for the recycled one.
        template.Recyclable = false;
        var fresh = host.Instantiate(template, new Vector3(1f, 2f, 0f), 30f);

        Assert.Same(first, again);
        Assert.Same(firstSpark, again.Transform.GetChild(0).SceneObject);
        Assert.Equal(Describe(fresh), Describe(again));
        // Its lists are its own again: neither the template's nor shared with another copy.
        var shot = again.GetComponent<Shot>()!;
        Assert.NotSame(template.GetComponent<Shot>()!.Hits, shot.Hits);
        Assert.NotSame(fresh.GetComponent<Shot>()!.Hits, shot.Hits);
        // The peer must be the copy's own child shot. Describe could not show this, since the
        // template's spark has the same name.
        Assert.Same(again.Transform.GetChild(0).SceneObject.GetComponent<Shot>(), shot.Peers[0]);
        // Only a working buffer is kept from the old life, and it came back empty.
        Assert.Same(buffer, shot.Buffer);
        Assert.Empty(shot.Buffer!);
        Assert.Null(fresh.GetComponent<Shot>()!.Buffer);
    }

    [Fact]
    public void A_recycled_copy_begins_and_ticks_where_a_new_copy_would_in_creation_order()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        var template = new SceneObject("r") { Recyclable = true };
        var recorder = template.AddComponent<Recorder>();
        recorder.Id = "r";
        recorder.Events = log;
        var first = host.Instantiate(template, Vector3.Zero);
        host.Step();
        // Made after the first life: a new copy of the template must tick after it.
        var later = host.Add<Recorder>("later");
        later.Id = "later";
        later.Events = log;
        host.Step();
        Component.Destroy(first);
        host.Step();
        // Drops the events of the first life, so that what follows comes from the second.
        log.Clear();

        var again = host.Instantiate(template, Vector3.Zero);
        var last = host.Add<Recorder>("last");
        last.Id = "last";
        last.Events = log;
        Assert.Same(first, again);
        // The create event of last is missing because it receives its log after Add has returned.
        Assert.Equal(["create r"], log.Take());
        host.Step();
        // The expected order is later, r, last: r takes its place from the second Instantiate,
        // after later and before last. Had it kept its first place, r would tick ahead of later.
        Assert.Equal(
            ["begin r", "begin last", "tick later", "tick r", "tick last", "physics later", "physics r", "physics last", "gui later", "gui r", "gui last"],
            log.Take());
    }

    [Fact]
    public void What_held_the_old_life_sees_it_as_gone_and_cannot_reach_the_new_one()
    {
        using var host = TestHosts.Create();
        var template = Template();
        var copy = host.Instantiate(template, Vector3.Zero);
        // A plain reference would reach the new life, because the object is the same one. The
        // LiveRef has to tell the two lives apart and read null for the old one.
        LiveRef<Shot> held = copy.GetComponent<Shot>();
        LiveRef<SceneObject> heldObject = copy;
        var tween = host.Tweens.MoveLocal(copy.Transform, new Vector3(10f, 0f, 0f), 1f);
        host.Step();
        Assert.Same(copy.GetComponent<Shot>(), held.Value);
        Component.Destroy(copy);
        host.Step();
        Assert.Null(held.Value);

        var again = host.Instantiate(template, Vector3.Zero);
        // Several steps give the old tween time to show itself if it were still moving the
        // transform.
        host.Step(5);

        Assert.Same(copy, again);
        Assert.True(again.Exists);
        Assert.Null(held.Value);
        Assert.Null(heldObject.Value);
        Assert.False(heldObject.Exists);
        // A stale destroy reaches nothing, and the old life's tween no longer moves the new one.
        Component.Destroy(heldObject.Value);
        host.Step();
        Assert.True(again.Exists);
        Assert.Equal(TweenState.Cancelled, tween.State);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        // A reference taken now belongs to the new life, so it resolves although the older one to
        // the same component stays null.
        LiveRef<Shot> current = again.GetComponent<Shot>();
        Assert.Same(again.GetComponent<Shot>(), current.Value);
    }

    [Fact]
    public void A_recycled_collider_is_found_once_by_queries_where_it_now_is()
    {
        using var host = TestHosts.Create();
        var template = Template();
        var copy = host.Instantiate(template, new Vector3(-5f, 0f, 0f));
        host.Step();
        Component.Destroy(copy);
        host.Step();
        host.Instantiate(template, new Vector3(5f, 0f, 0f));
        host.Step();
        var found = new List<Collider2D>();

        // The template's radius of 0.5 at scale 2 gives a circle of radius 1, and the two places
        // are 10 units apart. A hit here could come only from a registration left over from the
        // first life.
        Assert.Equal(0, host.Physics.OverlapCircle(new Vector2(-5f, 0f), 1f, found));
        Assert.Equal(1, host.Physics.OverlapCircle(new Vector2(5f, 0f), 1f, found));
        Assert.Same(copy, found[0].SceneObject);
    }

    /// <summary>
    /// Each value is applied at a different moment: NotRecyclable before the first copy is made,
    /// PartMovedOut while it lives, and TemplateChanged after it has died. That is why the test
    /// checks the value in several places.
    /// </summary>
    public enum Spoiled { PartMovedOut, TemplateChanged, NotRecyclable }

    [Theory]
    [InlineData(Spoiled.PartMovedOut)]
    [InlineData(Spoiled.TemplateChanged)]
    [InlineData(Spoiled.NotRecyclable)]
    public void A_copy_that_cannot_come_back_as_new_is_left_alone_and_a_new_one_is_made(Spoiled how)
    {
        using var host = TestHosts.Create();
        var template = Template();
        if (how == Spoiled.NotRecyclable) template.Recyclable = false;
        var copy = host.Instantiate(template, Vector3.Zero);
        var spark = copy.Transform.GetChild(0).SceneObject;
        host.Step();
        // Detached before the Destroy, spark is no longer part of the tree being destroyed, so it
        // must outlive the copy.
        if (how == Spoiled.PartMovedOut) spark.Transform.SetParent(null);
        Component.Destroy(copy);
        host.Step();
        if (how == Spoiled.TemplateChanged) template.AddComponent<Recorder>();

        var next = host.Instantiate(template, Vector3.Zero);

        Assert.NotSame(copy, next);
        Assert.False(copy.Exists);
        if (how == Spoiled.PartMovedOut) Assert.True(spark.Exists);
        if (how == Spoiled.TemplateChanged) Assert.NotNull(next.GetComponent<Recorder>());
    }

    /// <summary>An effect: a burst of particles drawn from the emitter's own seeded sequence, and a clip.</summary>
    private static SceneObject Burst()
    {
        var root = new SceneObject("burst") { Recyclable = true };
        var emitter = root.AddComponent<ParticleEmitter>();
        // The burst of 12 fits within the limit of 16, so the limit does not cut it short.
        emitter.Burst = 12;
        emitter.MaxParticles = 16;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("pop", 0.5f, static (a, t) => a.Transform.LocalScale = new Vector3(1f + t, 1f, 1f)));
        animator.DefaultState = "pop";
        return root;
    }

    /// <summary>
    /// Position, velocity and lifetime go into the text, so two emitters match only if they drew
    /// the same random values in the same order.
    /// </summary>
    private static string Particles(SceneObject obj) =>
        string.Join(";", obj.GetComponent<ParticleEmitter>()!.Particles.ToArray().Select(p => $"{p.Position}/{p.Velocity}/{p.Lifetime}"));

    [Fact]
    public void A_copy_made_ahead_of_need_takes_no_place_until_used_and_then_comes_out_as_a_fresh_copy_would()
    {
        using var warm = TestHosts.Create();
        using var cold = TestHosts.Create();
        var shot = Template();
        var burst = Burst();
        Assert.Equal(2, warm.Prewarm(shot, 2));
        Assert.Equal(1, warm.Prewarm(burst, 1));
        // Two copies are already waiting, so asking for two makes none: the number is a target to
        // fill up to, not an amount to add.
        Assert.Equal(0, warm.Prewarm(shot, 2));

        // The same play on both hosts: every object gets the same creation index and every collider the same
        // registration, whether its copy was waiting or not.
        SceneObject[] Play(GameHost host)
        {
            // The play uses three shots while two are waiting on the warm host, so the last one is
            // made on demand. Objects from both sources, and one with no template, must still be
            // numbered in call order.
            var made = new[]
            {
                host.Instantiate(shot, new Vector3(1f, 2f, 0f), 30f), host.CreateObject("between"),
                host.Instantiate(shot, new Vector3(-1f, 0f, 0f)), host.Instantiate(burst, new Vector3(3f, 3f, 0f)),
                host.Instantiate(shot, Vector3.Zero),
            };
            host.Step(3);
            return made;
        }
        var a = Play(warm);
        var b = Play(cold);

        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(Describe(b[i]), Describe(a[i]));
            Assert.Equal(b[i].CreationIndex, a[i].CreationIndex);
            // Objects without a circle collider give null on both sides, which counts as equal.
            Assert.Equal(b[i].GetComponent<CircleCollider2D>()?.RegistrationOrder, a[i].GetComponent<CircleCollider2D>()?.RegistrationOrder);
        }
        Assert.Equal(Particles(b[3]), Particles(a[3]));
        Assert.Equal(b[3].Transform.LocalScale, a[3].Transform.LocalScale);
        var found = new List<Collider2D>();
        // The third object sits at x = -1 with radius 0.5 times 2, so it spans -2 to 0 and
        // contains -1.8. The shot at the origin reaches only to -1, so a single hit is expected.
        Assert.Equal(1, warm.Physics.OverlapCircle(new Vector2(-1.8f, 0f), 0.1f, found));
        Assert.Same(a[2], found[0].SceneObject);
    }

    [Fact]
    public void Only_a_recyclable_template_gets_copies_ahead_of_need()
    {
        using var host = TestHosts.Create();
        var template = Template();
        template.Recyclable = false;
        Assert.Equal(0, host.Prewarm(template, 3));
        // A live copy is no template, even when it was made from a recyclable one, so Prewarm
        // makes nothing from it.
        var live = host.Instantiate(Template(), Vector3.Zero);
        Assert.Equal(0, host.Prewarm(live, 3));
        Assert.Throws<ArgumentNullException>(() => host.Prewarm(null!, 1));
    }

    [Fact]
    public void Shooting_copies_of_a_recyclable_template_every_frame_allocates_nothing()
    {
        using var host = TestHosts.Create();
        var template = Template();
        var live = new Queue<SceneObject>();
        // The first three frames add a copy each. From the fourth on, each frame makes one and
        // destroys the oldest, so three stay alive and the destroyed ones can supply the later
        // frames.
        void Frame()
        {
            live.Enqueue(host.Instantiate(template, Vector3.Zero));
            if (live.Count > 3) Component.Destroy(live.Dequeue());
            host.Step();
        }
        // Runs enough frames for the queue and the host's storage to reach a steady size before
        // anything is measured.
        for (int i = 0; i < 20; i++) Frame();

        Assert.Equal(0, Allocation.Least(() =>
        {
            for (int i = 0; i < 50; i++) Frame();
        }));
    }

    [Fact]
    public void A_copy_taken_back_right_after_a_full_collection_allocates_nothing()
    {
        // A collection may drop what the runtime has worked out about a type; taking a copy back must not need it again.
        using var host = TestHosts.Create();
        var template = Template();
        for (int i = 0; i < 5; i++)
        {
            Component.Destroy(host.Instantiate(template, Vector3.Zero));
            host.Step();
        }
        for (int round = 0; round < 3; round++)
        {
            GC.Collect();
            // Objects with finalizers survive the first collection. Waiting for them and
            // collecting again lets the second pass free them too.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The counter covers the current thread alone, so work on other threads does not
            // disturb it. The Destroy and Step of each round fall outside the measured span.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = host.Instantiate(template, Vector3.Zero);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Component.Destroy(copy);
            host.Step();
        }
    }

    /// <summary>
    /// The extremes are included because int.MinValue has no positive counterpart, so code that
    /// takes a seed's absolute value must treat it specially.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-123456)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_reseeded_sequence_draws_what_a_new_seeded_random_draws(int seed)
    {
        // Starting from another seed and drawing once means Reseed must replace both the seed and
        // the progress made. For int.MaxValue the addition wraps to int.MinValue under C#'s
        // default unchecked arithmetic.
        var sequence = new SeededSequence(seed + 1);
        sequence.NextDouble();
        sequence.Reseed(seed);
        var random = new Random(seed);
        for (int i = 0; i < 200; i++) Assert.Equal(random.NextDouble(), sequence.NextDouble());
    }
}
