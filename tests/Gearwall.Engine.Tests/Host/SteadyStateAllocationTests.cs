/*
 * Guards the frame loop against garbage: once warm, 200 frames must allocate nothing. Forty
 * circles each carry a Busy component, which on every tick moves its collider and runs five
 * physics queries, while two routines keep yielding. The host is stepped 150 frames before
 * measuring, so that first-use allocations are not counted.
 */
using System.Collections;
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        private readonly List<Collider2D> _list = new(64);
        private readonly Collider2D[] _array = new Collider2D[64];
        private readonly RaycastHit2D[] _hits = new RaycastHit2D[16];
        private readonly WaitForSeconds _wait = new(0.05f);
        private float _angle;

        public override void OnBegin()
        {
            StartRoutine(Idle());
            StartRoutine(Waiting());
        }

        public override void Tick()
        {
            _angle += 0.1f;
            // Only a hundredth of the old x carries over, so the starting grid is left at once and
            // the colliders crowd along one circle of radius 3.
            Transform.Position = new Vector3(MathF.Cos(_angle) * 3, MathF.Sin(_angle) * 3, 0) + new Vector3(Transform.Position.X * 0.01f, 0, 0);
            var p = Transform.Position.XY();
            Host.Physics.OverlapCircle(p, 2f, _list);
            Host.Physics.OverlapCircleNonAlloc(p, 2f, _array, 1 << 8);
            Host.Physics.OverlapCircle(p, 2f);
            Host.Physics.Raycast(p, new Vector2(1, 0.3f), 20f);
            Host.Physics.RaycastNonAlloc(p, Vector2.UnitY, _hits);
        }

        private IEnumerator Idle()
        {
            while (true) yield return null;
        }

        private IEnumerator Waiting()
        {
            while (true) yield return _wait;
        }
    }

    [Fact]
    public void Frames_with_moving_colliders_zones_queries_and_routines_allocate_nothing_once_warm()
    {
        using var host = TestHosts.Create();
        for (int i = 0; i < 40; i++)
        {
            var c = host.Circle($"c{i}", i % 10, i / 10, 0.4f, layer: 8);
            c.IsTrigger = i % 5 == 0;
            c.SceneObject.AddComponent<Busy>();
        }
        host.Step(150);

        long allocated = Allocation.Least(() => host.Step(200));

        Assert.Equal(0, allocated);
        // Shows that zones really overlapped, so the zero was not measured on an idle scene.
        Assert.True(host.Physics.ZoneOverlapCount > 0);
    }
}
