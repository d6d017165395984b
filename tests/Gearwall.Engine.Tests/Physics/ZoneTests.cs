/*
 * Checks that trigger zones announce each overlap with one enter and one exit to both sides.
 * Listeners on the objects write to a shared log, and the tests move, switch off or destroy
 * colliders, step the host and compare the log's text and order. Taking the log empties it, so
 * each check covers only what came since the last one. In most scenes the zone has radius 1 and
 * the body 0.5, so they overlap while their centres are less than 1.5 apart.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class ZoneTests
{
    private sealed record Pair(GameHost Host, EventLog Log, CircleCollider2D Zone, CircleCollider2D Body);

    private static Pair Setup(bool bodyIsTrigger = false)
    {
        var host = TestHosts.Create();
        var log = new EventLog();
        var zone = host.Circle("zone", 0, 0, 1f);
        zone.IsTrigger = true;
        Listen(zone, log);
        var body = host.Circle("body", 5, 0, 0.5f);
        body.IsTrigger = bodyIsTrigger;
        Listen(body, log);
        // Lets the scene start with the body well outside the zone, so that the log holds only
        // what the test itself causes.
        host.Step();
        log.Clear();
        return new Pair(host, log, zone, body);
    }

    private static void Listen(Collider2D c, EventLog log)
    {
        // On the collider's own object, since the events go to components there. Id and Events
        // must be set before the first step that can bring an event.
        var r = c.SceneObject.AddComponent<ZoneListener>();
        r.Id = c.Name;
        r.Events = log;
    }

    /// <summary>Hears only zone events.</summary>
    private class ZoneListener : Component
    {
        public string Id = "?";
        public EventLog Events = null!;
        public Action<Collider2D>? OnEnter;
        /// <summary>
        /// Logs before calling OnEnter, so anything the handler sets off comes after this enter in
        /// the log.
        /// </summary>
        public override void OnZoneEnter(Collider2D other) { Events.Add($"enter {Id}<-{other.Name}"); OnEnter?.Invoke(other); }
        public override void OnZoneExit(Collider2D other) => Events.Add($"exit {Id}<-{other.Name}");
    }

    /// <summary>
    /// The zone hears first, then the body. The tests compare this order exactly, also when both
    /// are triggers.
    /// </summary>
    private static readonly string[] Entered = { "enter zone<-body", "enter body<-zone" };
    private static readonly string[] Exited = { "exit zone<-body", "exit body<-zone" };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlap_is_announced_once_on_both_sides_when_it_begins_and_when_it_ends(bool bothAreZones)
    {
        var (host, log, _, body) = Setup(bothAreZones);
        // A deconstruction cannot be a using declaration, so a second local takes the host and
        // disposes it.
        using var _ = host;

        body.Transform.Position = new Vector3(1.2f, 0, 0);
        host.Step();
        Assert.Equal(Entered, log.Take());
        host.Step(3);
        Assert.Empty(log.Events);
        // Two triggers overlapping are still one pair, not one for each side.
        Assert.Equal(1, host.Physics.ZoneOverlapCount);

        body.Transform.Position = new Vector3(1.6f, 0, 0);
        host.Step();
        Assert.Equal(Exited, log.Take());
        host.Step(2);
        Assert.Empty(log.Events);
    }

    public enum Ending { DisableBody, DisableZone, DeactivateBody, DeactivateZoneParent, DestroyBody, DestroyBodyCollider, DestroyZone, TurnOffTrigger }

    /// <summary>
    /// The flag tells when the exit comes: within the call itself for disabling and deactivating,
    /// at the next step for destroying and for turning the trigger off.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableBody, true)]
    [InlineData(Ending.DisableZone, true)]
    [InlineData(Ending.DeactivateBody, true)]
    [InlineData(Ending.DeactivateZoneParent, true)]
    [InlineData(Ending.DestroyBody, false)]
    [InlineData(Ending.DestroyBodyCollider, false)]
    [InlineData(Ending.DestroyZone, false)]
    [InlineData(Ending.TurnOffTrigger, false)]
    public void An_overlap_ends_with_one_exit_when_a_side_is_switched_off_or_removed(Ending ending, bool atOnce)
    {
        var host = TestHosts.Create();
        using var _ = host;
        var log = new EventLog();
        var holder = host.CreateObject("holder");
        var zone = host.Circle("zone", 0, 0, 1f, parent: holder.Transform);
        zone.IsTrigger = true;
        Listen(zone, log);
        var body = host.Circle("body", 0.5f, 0, 0.5f);
        Listen(body, log);
        host.Step();
        Assert.Equal(Entered, log.Take());

        switch (ending)
        {
            case Ending.DisableBody: body.Enabled = false; break;
            case Ending.DisableZone: zone.Enabled = false; break;
            case Ending.DeactivateBody: body.SceneObject.SetActive(false); break;
            case Ending.DeactivateZoneParent: holder.SetActive(false); break;
            case Ending.DestroyBody: Component.Destroy(body.SceneObject); break;
            case Ending.DestroyBodyCollider: Component.Destroy(body); break;
            case Ending.DestroyZone: Component.Destroy(zone.SceneObject); break;
            case Ending.TurnOffTrigger: zone.IsTrigger = false; break;
        }
        // Looks without emptying the log, so the check after the step sees both: exits already
        // given must not be repeated, and those still due must come. A destroyed side still hears
        // its exit and can still be named.
        Assert.Equal(atOnce ? Exited : Array.Empty<string>(), log.Events);
        host.Step();
        Assert.Equal(Exited, log.Take());
        host.Step(3);
        Assert.Empty(log.Events);
        Assert.Equal(0, host.Physics.ZoneOverlapCount);
    }

    [Fact]
    public void A_collider_switched_back_on_enters_again()
    {
        var (host, log, _, body) = Setup();
        using var _ = host;
        body.Transform.Position = Vector3.Zero;
        host.Step();
        body.Enabled = false;
        // Disabling has already logged the exits. Without this they would stand before the new
        // enters, which are expected although the collider was off only between two steps.
        log.Clear();
        body.Enabled = true;
        host.Step();
        Assert.Equal(Entered, log.Take());
    }

    [Fact]
    public void Colliders_of_one_object_never_trigger_each_other()
    {
        var (host, log, zone, _) = Setup();
        using var _ = host;
        // The new box lies on the zone's own object and so overlaps its circle, which would bring
        // events if the owner were not compared.
        zone.SceneObject.AddComponent<BoxCollider2D>();
        host.Step(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_handler_that_ends_the_overlap_leaves_each_side_with_matching_enter_and_exit()
    {
        var (host, log, zone, body) = Setup();
        using var _ = host;
        // Disables the body while the zone is being told, before the body's turn. The zone then
        // gets its exit at once, and the body, which never heard an enter, must hear neither.
        zone.GetComponent<ZoneListener>()!.OnEnter = other => other.Enabled = false;
        body.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "enter zone<-body", "exit zone<-body" }, log.Take());
        host.Step(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Many_bodies_in_many_zones_each_enter_once()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        for (int i = 0; i < 10; i++)
        {
            // Zones 3 apart, each met within 2 of its centre, so the body reaches the next zone
            // about as it leaves the last and the events of neighbours mix.
            var z = host.Circle($"z{i}", i * 3, 0, 1.5f);
            z.IsTrigger = true;
        }
        var body = host.Circle("body", -10, 0, 0.5f);
        Listen(body, log);
        host.Step();
        // Sweep the body along the row of zones, one unit per frame.
        for (int x = -10; x <= 40; x++)
        {
            body.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
        }
        var events = log.Take();
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(1, events.Count(e => e == $"enter body<-z{i}"));
            Assert.Equal(1, events.Count(e => e == $"exit body<-z{i}"));
            // Order is checked within each zone only, not between neighbours.
            Assert.True(Array.IndexOf(events, $"enter body<-z{i}") < Array.IndexOf(events, $"exit body<-z{i}"));
        }
    }
}
