/*
 * Checks how the level camera shakes, focuses on a target and goes back to rest. Rig builds a host
 * with a camera under a parent object: shakes move the parent, while focus moves, tilts and zooms
 * the camera itself, so the tests read one or the other. Time advances only through the host's
 * steps, and most expectations are worked out from a frame of a sixtieth of a second.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class CameraControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One frame runs before the rig is handed over, so the tests start from a camera that has
    /// already been stepped. The controller sits on a child object, hence the parent is returned as
    /// the rig. The caller must dispose the host.
    /// </summary>
    private static (GameHost host, CameraController camera, Transform rig) Rig()
    {
        var host = new GameHost(new GameHostOptions { Seed = 11 });
        var camera = CameraRig.Create(host);
        host.Step();
        return (host, camera, camera.Transform.Parent!);
    }

    [Fact]
    public void A_shake_jitters_the_rig_within_its_amplitude_for_its_duration_then_puts_it_back_exactly()
    {
        var (host, camera, rig) = Rig();
        using var _ = host;
        var rest = rig.Position;

        camera.TriggerShake();
        int moved = 0, frames = 0;
        while (camera._shakeDuration > 0f)
        {
            host.Step();
            frames++;
            float offset = Vector3.Distance(rig.Position, rest);
            // The limit applies to the distance from rest, not to each axis; the extra 1e-5
            // absorbs float rounding.
            Assert.True(offset <= 0.7f + 1e-5f, $"offset {offset}");
            if (offset > 0f) moved++;
        }
        // The loop ends as soon as the counter reaches zero, so one more frame is given for the
        // rig to be put back before the exact comparison.
        host.Step();

        Assert.Equal(rest, rig.Position);
        // Half a second at 60 frames per second is 30 frames; one either way allows for rounding
        // as the counter runs down.
        Assert.InRange(frames, 29, 31);
        Assert.True(moved > frames / 2);
    }

    [Fact]
    public void A_second_shake_restarts_the_first_at_full_length()
    {
        var (host, camera, _) = Rig();
        using var __ = host;

        camera.TriggerShake();
        host.StepSeconds(0.3f);
        // The first shake has about 0.2 s left here. The second must last 0.5 s from this moment,
        // so neither the 0.2 s remainder nor a sum of 0.7 s would pass.
        camera.TriggerShake();
        double restartedAt = host.Time.GameTime;
        host.StepUntil(() => camera._shakeDuration <= 0f, 1000);

        Assert.InRange(host.Time.GameTime - restartedAt, 0.5 - Frame, 0.5 + Frame);
    }

    [Fact]
    public void While_paused_the_shake_keeps_jittering_but_does_not_run_down()
    {
        var (host, camera, rig) = Rig();
        using var _ = host;
        camera.TriggerShake();
        host.Step(5);
        host.Time.TimeScale = 0f;
        float left = camera._shakeDuration;

        // A set keeps distinct positions only, so more than ten entries after twenty frames shows
        // that the rig still moves while the counter stands still.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(rig.Position);
        }

        Assert.Equal(left, camera._shakeDuration);
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void Focused_it_drops_shakes_and_remembers_none_for_later()
    {
        var (host, camera, rig) = Rig();
        using var _ = host;
        var rest = rig.Position;
        var boss = host.CreateObject("boss").Transform;

        camera.FocusOnTarget(boss);
        // The shake is asked for during the focus. The rig must stay at rest both now and after
        // the defocus, which shows that the request was not queued.
        camera.TriggerShake();
        host.Step(10);
        Assert.Equal(rest, rig.Position);

        camera.DefocusTarget();
        host.Step(10);
        Assert.Equal(rest, rig.Position);
    }

    [Fact]
    public void Focus_in_the_middle_of_a_shake_leaves_the_rig_where_it_was_until_the_focus_ends()
    {
        var (host, camera, rig) = Rig();
        using var _ = host;
        var rest = rig.Position;
        camera.TriggerShake();
        host.Step(3);
        var jittered = rig.Position;
        Assert.NotEqual(rest, jittered);

        // Three frames use up only about 0.05 s of the shake, so the rig is off its rest position
        // when the focus begins and has to hold that offset.
        camera.FocusOnTarget(host.CreateObject("boss").Transform);
        host.Step(10);
        Assert.Equal(jittered, rig.Position);

        camera.DefocusTarget();
        // A single frame must bring the rig back exactly. A shake that carried on from where it
        // was interrupted would still be jittering it here.
        host.Step();
        Assert.Equal(rest, rig.Position);
    }

    [Fact]
    public void Focus_follows_the_target_tilted_and_zoomed_in_then_defocus_eases_back_to_rest()
    {
        var (host, camera, _) = Rig();
        using var __ = host;
        var lens = camera.GetComponent<Camera>()!;
        var rest = camera.Transform.Position;
        var boss = host.CreateObject("boss").Transform;
        boss.Position = new Vector3(8f, -3f, 0f);

        camera.FocusOnTarget(boss);
        host.Step();
        // One frame eases by 7 × frame time of the way, and the zoom by 15 × frame time.
        var expected = rest + (new Vector3(8f, -3f, -10f) - rest) * (7f * Frame);
        // From (1, 2, -10) the way to the target is (7, -5, 0), and 7/60 of it leads to about
        // (1.82, 1.42, -10). The camera keeps its own depth of -10 instead of taking the target's
        // 0.
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-4f);
        // The zoom goes from 6 towards the minimum of 3 by 15/60 of the gap, which gives 5.25
        // after one frame.
        Assert.Equal(6f + (3f - 6f) * 15f * Frame, lens.OrthographicSize, 4);

        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(new Vector3(8f, -3f, -10f), camera.Transform.Position) < 1e-3f);
        Assert.Equal(-15f, camera.Transform.LocalRotation, 2);
        Assert.Equal(3f, lens.OrthographicSize, 3);

        camera.DefocusTarget();
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(rest, camera.Transform.Position) < 1e-3f);
        // The remainder makes a whole turn count as no rotation, so 360 passes as well as 0.
        Assert.Equal(0f, Math.Abs(camera.Transform.LocalRotation % 360f), 2);
        Assert.Equal(6f, lens.OrthographicSize, 3);
    }

    [Fact]
    public void A_target_destroyed_while_focused_sends_the_camera_home_but_keeps_the_zoom_until_defocus()
    {
        var (host, camera, _) = Rig();
        using var __ = host;
        var lens = camera.GetComponent<Camera>()!;
        var rest = camera.Transform.Position;
        var boss = host.CreateObject("boss");
        boss.Transform.Position = new Vector3(8f, -3f, 0f);
        camera.FocusOnTarget(boss.Transform);
        host.Step(20);

        Component.Destroy(boss);
        host.StepSeconds(3f);

        Assert.True(Vector3.Distance(rest, camera.Transform.Position) < 1e-3f);
        // Losing the target brings the position home, but the size stays at the focused 3 because
        // DefocusTarget has not been called.
        Assert.Equal(3f, lens.OrthographicSize, 3);
    }
}
