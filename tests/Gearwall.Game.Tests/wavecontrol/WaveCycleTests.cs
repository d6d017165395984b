/*
 * Follows waves from the play button to their close, to autoplay's next wave, and to victory or
 * defeat. Each test adds generators to a WaveLevel, steps once, and then advances in counted
 * frames, because the tick in which something happens is part of what is checked. Killing the last
 * enemy does not close a wave: the close comes in the next tick, and a won level shows its end
 * screen one tick after the last close. Adding or removing a Step call therefore changes what a
 * test proves.
 */
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class WaveCycleTests
{
    [Fact]
    public void Play_starts_no_path_while_one_path_still_has_a_living_enemy()
    {
        using var w = new WaveLevel();
        var busy = w.AddGenerator(5, [WaveLevel.Standing(1)]);
        var idle = w.AddGenerator(5, [WaveLevel.Standing(1)]);
        w.Step();
        // Started on the generator itself, because PlayButton would start both paths and leave
        // neither idle.
        busy.GenerateCurrentWave();
        Assert.Single(busy.enemiesAlive);
        w.Step(3);

        w.Game.PlayButton();

        Assert.Single(busy.enemiesAlive);
        Assert.Empty(idle.enemiesAlive);
        // The flag of wave 0 is set when that wave starts, so false means the idle path was not
        // started at all.
        Assert.False(idle.waves[0]);
    }

    public enum Refusal { Paused, RewardPending, PlayLocked }

    [Theory]
    [InlineData(Refusal.Paused)]
    [InlineData(Refusal.RewardPending)]
    [InlineData(Refusal.PlayLocked)]
    public void Play_does_nothing_while_paused_a_reward_is_pending_or_the_button_is_locked(Refusal refusal)
    {
        using var w = new WaveLevel();
        var g = w.AddGenerator(5, [WaveLevel.Standing(2)]);
        w.Game.viewTableButton = w.Host.CreateObject("ViewTable");
        w.Game.viewTableButton.SetActive(false);
        w.Game.playButton = w.Host.CreateObject("Play").AddComponent<Button>();
        w.Step();
        // Each case puts a single obstacle in the way, so a refusal can be traced to that one
        // condition.
        switch (refusal)
        {
            case Refusal.Paused: w.Host.Time.TimeScale = 0f; break;
            case Refusal.RewardPending: w.Game.viewTableButton.SetActive(true); break;
            case Refusal.PlayLocked: w.Game.playButton.Interactable = false; break;
        }

        w.Game.PlayButton();

        Assert.Empty(g.enemiesAlive);
        Assert.False(g._isGenerating);
    }

    [Fact]
    public void The_last_wave_is_closed_in_the_next_tick_and_the_level_is_won_in_the_tick_after()
    {
        using var w = new WaveLevel();
        var g = w.AddGenerator(3, waveReward: 10);
        w.Step();
        // Wave indices count from zero: 2 is the last of three waves and reads as 3/3.
        w.Game.SetWave(2);
        int money = w.Game.money;

        w.Game.PlayButton();
        w.Step();

        Assert.True(g.hasEnded);
        Assert.Equal(2, g.currWave);
        Assert.Equal(1, w.Level.Stats.wavesCompleted);
        // The generator has a wave reward of 10, so unchanged money shows that the last wave does
        // not pay it.
        Assert.Equal(money, w.Game.money);
        Assert.Equal("Wave\n3/3", w.Game.WavesText);
        // The statistics are already saved in the tick that closes the wave, before the end screen
        // appears.
        Assert.Equal(1, Assert.IsType<StatisticsData>(SaveSystem.LoadData(StatisticsManager.FileName)).wavesCompleted);
        Assert.False(w.End.panel!.ActiveSelf);

        w.Step();

        Assert.True(w.End.panel.ActiveSelf);
        Assert.Equal("VICTORY", w.End.title!.Text);
        Assert.True(w.Host.Platform.Prefs.GetInt(w.Host.ActiveScene.Name, 0) >= w.Game.difficulty);
        // The tick that shows the victory must not count the last wave a second time.
        Assert.Equal(1, w.Level.Stats.wavesCompleted);
    }

    [Fact]
    public void With_two_paths_of_different_lengths_the_level_is_won_only_when_both_have_ended()
    {
        using var w = new WaveLevel(money: 0);
        var shortPath = w.AddGenerator(1, [WaveLevel.Standing(1)], waveReward: 5);
        var longPath = w.AddGenerator(2, [WaveLevel.Standing(1)], waveReward: 7);
        w.Step();

        w.Game.PlayButton();
        w.Step();
        WaveLevel.KillAll(shortPath);
        WaveLevel.KillAll(longPath);
        w.Step();
        Assert.True(shortPath.hasEnded);
        Assert.Equal(1, longPath.currWave);
        // Two kills at 1 each and the long path's wave reward; the short path's last wave pays nothing.
        Assert.Equal(9, w.Game.money);

        // The path that has ended spawns its last wave again with the other one's next wave.
        w.Game.PlayButton();
        Assert.Single(shortPath.enemiesAlive);
        w.Step();
        WaveLevel.KillAll(shortPath);
        WaveLevel.KillAll(longPath);
        w.Step();
        Assert.True(longPath.hasEnded);
        Assert.False(w.End.panel!.ActiveSelf);

        w.Step();
        Assert.True(w.End.panel.ActiveSelf);
        // Two more kills; neither last wave pays a wave reward, and the ended path pays nothing again.
        Assert.Equal(11, w.Game.money);
        // Counted per round of the level and not per path: two rounds with two paths each make 2,
        // not 4.
        Assert.Equal(2, w.Level.Stats.wavesCompleted);
    }

    [Fact]
    public void Losing_every_life_stops_the_waves_and_shows_the_defeat()
    {
        using var w = new WaveLevel(health: 3);
        var g = w.AddGenerator(5, [WaveLevel.Standing(3)]);
        w.Step();
        w.Game.Autoplay(true);
        w.Game.PlayButton();
        // One of the three enemies has spawned so far, so the defeat interrupts a wave in
        // progress. The 30 frames stepped below would reveal the other two if spawning went on.
        Assert.Single(g.enemiesAlive);
        var first = g.enemiesAlive[0].SceneObject;

        w.Game.TakeDamage(5f);

        Assert.Empty(g.enemiesAlive);
        Assert.False(w.Game.isAutoPlay);
        Assert.Equal("DEFEAT", w.End.title!.Text);
        w.Step(30);
        Assert.False(first.Exists);
        Assert.Empty(g.enemiesAlive);
    }

    [Fact]
    public void Autoplay_chains_waves_in_the_frame_they_close()
    {
        using var w = new WaveLevel();
        var g = w.AddGenerator(10);
        w.Step();
        w.Game.Autoplay(true);

        w.Step();
        // The first frame only starts wave 0. From then on each frame closes one wave and starts
        // the next: frame 1 closes wave 0 and sets the flag of wave 1.
        Assert.Equal(0, w.Level.Stats.wavesCompleted);
        for (int frame = 1; frame <= 3; frame++)
        {
            w.Step();
            Assert.Equal(frame, w.Level.Stats.wavesCompleted);
            Assert.True(g.waves[frame]);
        }
    }

    [Fact]
    public void Play_between_a_wave_emptying_and_its_close_does_not_play_that_wave_again()
    {
        using var w = new WaveLevel();
        var g = w.AddGenerator(5, [WaveLevel.Standing(1)]);
        w.Step();
        w.Game.PlayButton();
        w.Step();
        WaveLevel.KillAll(g);

        // The path has no living enemy but its wave is not closed yet. Starting here would spawn
        // wave 0 again, so the press must do nothing; after the next tick the same press starts
        // wave 1.
        w.Game.PlayButton();
        Assert.Empty(g.enemiesAlive);
        w.Step();

        Assert.Equal(1, g.currWave);
        Assert.Equal(1, w.Level.Stats.wavesCompleted);
        w.Game.PlayButton();
        Assert.Single(g.enemiesAlive);
    }
}
