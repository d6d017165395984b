/*
 * Checks the show, hide, toggle and loop behaviour of UITweener on single panels in a bare host
 * without a scene. Panel() builds one with linear easing, so the value at a given time can be
 * worked out by hand, and the tests step the host and read position, scale or alpha. Starting an
 * animation on one panel stops the one running on another, so tests with two panels depend on the
 * order of their calls.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class UITweenerTests
{
    private static UITweener Panel(GameHost host, UIAnimationType type, Vector3 from, Vector3 to, float duration = 0.5f)
    {
        var obj = host.CreateObject("panel");
        obj.AddComponent<RectTransform>();
        var t = obj.AddComponent<UITweener>();
        t.animationType = type;
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.easeType = Ease.Linear;
        return t;
    }

    private static GameHost Host() => new(new GameHostOptions { Seed = 5 });

    [Fact]
    public void A_move_panel_starts_hidden_slides_in_and_slides_out_staying_active()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Move, new Vector3(-600f, 0f, 0f), Vector3.Zero);
        var rect = panel.GetComponent<RectTransform>()!;
        var events = new List<string>();
        panel.onShowCompleteCallback.Add(() => events.Add("shown"));
        panel.onHideCompleteCallback.Add(() => events.Add("hidden"));
        panel.SceneObject.SetActive(false);

        panel.Show();
        Assert.True(panel.SceneObject.ActiveSelf);
        // Read before any frame runs: Show itself switches the panel on and puts it at its start.
        Assert.Equal(new Vector2(-600f, 0f), rect.AnchoredPosition);
        host.StepSeconds(0.25f);
        // Half of the 0.5 s has passed, so x should be near -300; the range leaves room for frame
        // steps.
        Assert.InRange(rect.AnchoredPosition.X, -400f, -200f);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        panel.Hide();
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(-600f, 0f), rect.AnchoredPosition);
        // Hiding only moves the panel away. It stays active unless a callback switches it off.
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(["shown", "hidden"], events);
    }

    [Fact]
    public void Panels_animate_in_real_time_while_the_game_is_paused()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One);
        host.Time.TimeScale = 0f;

        panel.Show();
        // Slightly longer than the 0.5 s animation, and passed entirely at time scale 0.
        host.StepSeconds(0.55f);

        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void Starting_one_panel_animation_stops_another_without_its_callbacks()
    {
        using var host = Host();
        var b = Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One);
        var a = Panel(host, UIAnimationType.Move, new Vector3(0f, -300f, 0f), Vector3.Zero);
        bool bShown = false;
        b.onShowCompleteCallback.Add(() => bShown = true);

        b.Show();
        host.StepSeconds(0.2f);
        // Stops b after 0.2 of 0.5 s, at a scale of about 0.4. It must stay there: neither
        // finished, nor reset, nor reported as shown.
        a.Hide();
        host.StepSeconds(1f);

        Assert.False(bShown);
        Assert.InRange(b.Transform.LocalScale.X, 0.1f, 0.9f);
    }

    [Fact]
    public void The_first_fade_adds_a_canvas_group_at_the_start_alpha_and_later_fades_carry_on_from_where_it_is()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Fade, new Vector3(0.2f, 0f, 0f), new Vector3(1f, 0f, 0f), duration: 1f);

        panel.Show();
        var group = panel.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        // A fade takes its alpha from the X of the vectors, so the new group starts at 0.2.
        Assert.Equal(0.2f, group.Alpha);
        host.StepSeconds(1.05f);
        Assert.Equal(1f, group.Alpha);

        group.Alpha = 0.6f;
        panel.Hide();
        host.Step();
        // Hiding runs from the current 0.6 towards 0.2. A start at the authored 1 would still be
        // above this range after one frame.
        Assert.InRange(group.Alpha, 0.55f, 0.6f);
    }

    [Fact]
    public void A_scale_animation_always_starts_from_its_authored_start()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.ScaleY, new Vector3(1f, 0f, 1f), Vector3.One);
        panel.Show();
        host.StepSeconds(0.2f);

        panel.Hide();

        // The scale had reached only about 0.4 in Y, yet Hide jumps to the full size at once. A
        // fade would have carried on from where it was.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void Toggle_shows_an_inactive_panel_and_hides_an_active_one()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One, duration: 0.1f);
        // A hidden panel switches itself off, as the panels of the game are wired.
        panel.onHideCompleteCallback.Add(() => panel.SceneObject.SetActive(false));
        panel.SceneObject.SetActive(false);
        var targets = new List<Vector3>();

        for (int i = 0; i < 3; i++)
        {
            panel.Toggle();
            host.StepSeconds(0.2f);
            targets.Add(panel.Transform.LocalScale);
        }

        // Shown, hidden, shown. The second toggle ends inactive through the callback, which lets
        // the third one show the panel again.
        Assert.Equal([Vector3.One, Vector3.Zero, Vector3.One], targets);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_switched_off_from_outside_after_a_toggle_showed_it_gets_one_more_hide_before_the_next_show()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One, duration: 0.1f);
        panel.SceneObject.SetActive(false);
        panel.Toggle();
        host.StepSeconds(0.2f);
        panel.SceneObject.SetActive(false);

        panel.Toggle();
        // The panel is inactive, yet this toggle does not show it, so Toggle does not go by the
        // active state alone: the earlier show still counts until a hide has been made.
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.Toggle();
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_looping_panel_animation_repeats_until_another_one_starts()
    {
        using var host = Host();
        var panel = Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One, duration: 0.1f);
        // Both flags are set before Show, which creates the tween that carries them.
        panel.loop = true;
        panel.pingpong = true;

        panel.Show();

        Assert.Equal(int.MaxValue, panel._tweenObject!.Loops);
        Assert.True(panel._tweenObject.PingPong);
        // Fifty times the duration of 0.1 s, so an animation that plays once would be long over.
        host.StepSeconds(5f);
        Assert.True(panel._tweenObject.IsActive);
        // The other panel is a separate object, and showing it is still enough to end the loop.
        Panel(host, UIAnimationType.Scale, Vector3.Zero, Vector3.One).Show();
        Assert.False(panel._tweenObject.IsActive);
    }
}
