using System.Numerics;

namespace Gearwall.Engine.Tests;

/// <summary>However the grid files what changed (at once, held back, shared with the workers), it must end in the
/// state one filing after each change leaves: the same answers, and the same order in every cell.</summary>
public class RefilingTests
{
    /// <summary>Logs what its trigger zone sees come and go.</summary>
    private sealed class ZoneLog : Component
    {
        public List<string>? Log;

        public override void OnZoneEnter(Collider2D other) => Log!.Add($"{Name} in {other.Name}");
        public override void OnZoneExit(Collider2D other) => Log!.Add($"{Name} out {other.Name}");
    }

    /// <summary>Changes the colliders in groups, each group's own (a collider and what hangs below it), and settles
    /// after each group: at once, or held back with the last held settle filed at the end of its tick.</summary>
    private sealed class Shaker : Component
    {
        public List<Collider2D[]> All = [];
        public bool Hold;
        public int Groups = 4;
        private readonly Random _random = new(77);

        public override void Tick()
        {
            var physics = Host.Physics;
            for (int g = 0; g < Groups; g++)
            {
                for (int i = g; i < All.Count; i += Groups)
                {
                    if (_random.Next(3) == 0) Change(All[i][_random.Next(All[i].Length)]);
                }
                if (Hold) physics.HoldSettle();
                else physics.Settle();
            }
            if (Hold) physics.SettleHeld();
        }

        private void Change(Collider2D c)
        {
            var t = c.Transform;
            switch (_random.Next(9))
            {
                // A step inside its cells, mostly: what the workers file.
                case 0: case 1: case 2: t.Position += new Vector3((float)_random.NextDouble() * 0.1f - 0.05f, 0.03f, 0f); break;
                case 3: t.Position += new Vector3((float)_random.NextDouble() * 5f - 2.5f, (float)_random.NextDouble() * 5f - 2.5f, 0f); break;
                case 4: t.Rotation += 17f; break;
                case 5: c.SceneObject.Layer = c.SceneObject.Layer == 8 ? 9 : 8; break;
                case 6: c.Enabled = !c.Enabled; break;
                case 7: c.IsTrigger = !c.IsTrigger; break;
                default: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
            }
        }
    }

    private static List<string> Play(int workers, bool spread, bool hold, out Physics2D physics)
    {
        var host = new GameHost(new GameHostOptions { Seed = 2, WorkerThreads = workers });
        physics = host.Physics;
        if (spread) physics.SpreadFilingFrom = 1;
        var random = new Random(5);
        var log = new List<string>();
        var shaker = host.CreateObject("Shaker").AddComponent<Shaker>();
        shaker.Hold = hold;
        for (int i = 0; i < 240; i++)
        {
            float x = (float)random.NextDouble() * 16f, y = (float)random.NextDouble() * 12f;
            Collider2D c = i % 3 == 0
                ? host.Box("b" + i, x, y, 0.3f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), (float)random.NextDouble() * 90f, 8)
                : host.Circle("c" + i, x, y, 0.1f + (float)random.NextDouble() * 0.5f, 8 + i % 2);
            if (i % 7 == 0)
            {
                c.IsTrigger = true;
                c.SceneObject.AddComponent<ZoneLog>().Log = log;
            }
            // A shape below a moving parent follows it.
            shaker.All.Add(i % 5 == 0 ? [c, host.Circle("child" + i, x + 0.4f, y, 0.2f, 9, c.Transform)] : [c]);
        }
        // Filed as they joined: a held settle's promise holds from here.
        physics.Settle();
        var found = new List<Collider2D>();
        var frames = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            var state = new List<string>();
            for (float px = 0f; px <= 16f; px += 4f)
            {
                for (float py = 0f; py <= 12f; py += 4f)
                {
                    // In the order the cells hold them: where a collider was filed, and when, shows here.
                    physics.OverlapCircleUnordered(new Vector2(px, py), 2.5f, found);
                    state.Add(string.Join(",", found.Select(c => c.Name)));
                }
            }
            frames.Add($"{frame}: {string.Join(" | ", state)} zones {string.Join(";", log)}");
            log.Clear();
        }
        host.Dispose();
        return frames;
    }

    [Theory]
    [InlineData(4, true, false)]
    [InlineData(4, true, true)]
    [InlineData(4, false, true)]
    [InlineData(1, true, true)]
    public void Every_way_of_filing_leaves_the_grid_as_filing_after_each_change(int workers, bool spread, bool hold)
    {
        var once = Play(1, spread: false, hold: false, out _);
        var other = Play(workers, spread, hold, out var physics);

        Assert.Equal(once, other);
        Assert.Equal(0, physics.HeldChangedAgain);
        if (spread && workers > 1) Assert.True(physics.SpreadFilings >= 40, $"{physics.SpreadFilings} filings shared");
        else Assert.Equal(0, physics.SpreadFilings);
    }

    [Fact]
    public void A_held_collider_that_changes_again_is_counted_and_filed_where_it_then_stands()
    {
        using var host = new GameHost(new GameHostOptions { WorkerThreads = 4 });
        host.Physics.SpreadFilingFrom = 1;
        var a = host.Circle("a", 0.5f, 0.5f, 0.2f);
        var b = host.Circle("b", 5.5f, 0.5f, 0.2f);
        host.Physics.Settle();

        a.Transform.Position = new Vector3(0.6f, 0.5f, 0f);
        host.Physics.HoldSettle();
        Assert.True(host.Physics.HoldsSettle);
        b.Transform.Position = new Vector3(5.6f, 0.5f, 0f);
        a.Transform.Position = new Vector3(1.4f, 0.5f, 0f);
        host.Physics.SettleHeld();

        Assert.False(host.Physics.HoldsSettle);
        Assert.Equal(1, host.Physics.HeldChangedAgain);
        Assert.Same(a, host.Physics.OverlapCircle(new Vector2(1.4f, 0.5f), 0.01f));
        Assert.Null(host.Physics.OverlapCircle(new Vector2(0.6f, 0.5f), 0.01f));
        Assert.Same(b, host.Physics.OverlapCircle(new Vector2(5.6f, 0.5f), 0.01f));
    }
}
