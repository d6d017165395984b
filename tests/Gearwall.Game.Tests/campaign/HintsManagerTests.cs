/*
 * Checks when wave hints appear, replace one another and close. HintLevel joins a wave level, a
 * generator, a hidden panel and the HintsManager; the tests set the generator's currWave by hand,
 * let game time pass with Wait and read Shown. A hint's wave counts from one while currWave counts
 * closed waves from zero, so a hint for wave 2 is due when currWave is 1.
 */
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;

namespace Gearwall.Game.Tests;

public class HintsManagerTests
{
    private sealed class HintLevel : IDisposable
    {
        public readonly WaveLevel W = new();
        public readonly WaveGenerator Generator;
        public readonly HintsManager Hints;
        public readonly SceneObject Panel;
        public readonly Label Text;

        public HintLevel(params (int Wave, string Text)[] hints)
        {
            Generator = W.AddGenerator(10);
            var obj = W.Host.CreateObject("Hints");
            Hints = obj.AddComponent<HintsManager>();
            Panel = W.Host.CreateObject("HintPanel");
            // The panel starts hidden, so Shown is null until the manager opens it.
            Panel.SetActive(false);
            Text = Panel.AddComponent<Label>();
            Hints.panel = Panel;
            Hints.description = Text;
            Hints.hints = hints.Select(h => new WaveHint { name = h.Text, description = h.Text, wave = h.Wave }).ToArray();
            Hints.waveGenerator = Generator;
        }

        /// <summary>Steps frames until <paramref name="seconds"/> more of game time have passed.</summary>
        public void Wait(float seconds)
        {
            double until = W.Host.Time.GameTime + seconds;
            // The cap on the number of frames ends the loop even if game time stands still.
            for (int i = 0; i < 100_000 && W.Host.Time.GameTime < until; i++) W.Step();
        }

        public string? Shown => Panel.ActiveSelf ? Text.Text : null;
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_wave_one_hint_pops_up_half_a_second_after_the_start_and_the_wave_two_hint_once_wave_one_has_closed()
    {
        using var l = new HintLevel((1, "build"), (2, "second"));
        l.W.Step();
        Assert.Null(l.Shown);
        l.Wait(0.55f);
        Assert.Equal("build", l.Shown);

        l.Generator.currWave = 1;
        l.W.Step();
        // The new wave closes the old hint within one frame, and the next text comes only after
        // its own half second.
        Assert.Null(l.Shown);
        l.Wait(0.55f);
        Assert.Equal("second", l.Shown);
    }

    [Fact]
    public void Each_hint_closes_whatever_shows_thirty_seconds_after_it_so_a_later_hint_can_be_closed_early()
    {
        using var l = new HintLevel((2, "first"), (3, "second"));
        l.Generator.currWave = 1;
        l.Wait(25f);
        Assert.Equal("first", l.Shown);

        l.Generator.currWave = 2;
        l.Wait(1f);
        Assert.Equal("second", l.Shown);
        // The first hint started near 0 s and the second near 25 s. This wait ends at about 29.5
        // s, just before the first hint's thirty seconds are over.
        l.Wait(3.5f);
        Assert.Equal("second", l.Shown);
        l.Wait(1f);
        // At about 30.5 s the first hint's timer has closed the panel, although the second hint
        // has been up for only some five seconds.
        Assert.Null(l.Shown);
    }

    [Fact]
    public void A_hint_is_shown_once_and_a_hint_for_a_wave_already_passed_never_shows()
    {
        using var l = new HintLevel((1, "gone"), (3, "later"));
        // The wave jumps to 2 before the first frame, so the hint for wave 1 never falls due and
        // its wasShown flag stays false.
        l.Generator.currWave = 2;
        l.Wait(1f);
        Assert.Equal("later", l.Shown);
        l.Hints.Hide();
        l.Wait(1f);
        Assert.Null(l.Shown);
        Assert.False(l.Hints.hints[0].wasShown);
    }

    [Fact]
    public void Show_leaves_a_waiting_popup_running_so_the_last_text_started_wins()
    {
        using var l = new HintLevel();
        l.Hints.Show("one");
        l.Wait(0.2f);
        l.Hints.Show("two");
        // Now at 0.6 s: "one" came up at 0.5 s, and "two", asked for at 0.2 s, is due at 0.7 s and
        // replaces it.
        l.Wait(0.4f);
        Assert.Equal("one", l.Shown);
        l.Wait(0.4f);
        Assert.Equal("two", l.Shown);
    }
}
