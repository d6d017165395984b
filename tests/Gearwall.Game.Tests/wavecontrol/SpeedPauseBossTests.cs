/*
 * Plays boss entrances, speed changes and pauses on a one-path level and checks how the time scale
 * moves between 1 (normal), 3 (raised), 0.25 (entrance) and 0 (stopped). Each test builds its own
 * BossLevel, starts from a known speed, then steps the host and reads the time scale, the camera
 * target and the generator's entrance flag. Pausing takes two steps: PauseGame remembers the
 * current speed and shows the menu, and time stops when the menu has finished showing. A test must
 * therefore step the host after pausing before it can expect a scale of 0.
 */
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class SpeedPauseBossTests
{
    /// <summary>A level with the real camera rig, a pause menu whose show-complete stops time, and one path whose
    /// generator can spawn a boss by hand.</summary>
    private sealed class BossLevel : IDisposable
    {
        public readonly WaveLevel W;
        public readonly CameraController Camera;
        public readonly WaveGenerator Generator;
        public readonly EnemyTemplate Boss;
        public readonly Label BossText;

        public BossLevel()
        {
            W = new WaveLevel();
            Camera = CameraRig.Create(W.Host);
            W.Game._cameraController = Camera;
            var menu = W.Host.CreateObject("PauseMenu");
            menu.AddComponent<RectTransform>();
            W.Game.menu = menu.AddComponent<UITweener>();
            // The menu takes 0.2 s to show, which is the gap between PauseGame and the stop of
            // time. The tests step 0.5 s to get past it, and the last-moment test needs it to be
            // longer than the 0.05 s its entrance has left.
            W.Game.menu.duration = 0.2f;
            W.Game.menu.onShowCompleteCallback.Add(W.Game.PauseTime);
            var label = W.Host.CreateObject("BossText");
            BossText = label.AddComponent<Label>();
            var animator = label.AddComponent<Animator>();
            // The clip animates nothing; it gives the animator a state of this name, so that a
            // test can read back through CurrentState that the intro was played.
            animator.AddClip(new AnimationClip(WaveGenerator.BossIntroState, 1f, (_, _) => { }));
            W.Game.bossText = BossText;
            // A speed of 0 keeps the boss where it spawns, so it cannot walk to the end of the
            // path during a long wait.
            Boss = TestLevel.Kind("The Overlord", health: 50f, speed: 0f);
            Boss.isBoss = true;
            // Twenty waves leave room for the tenth-wave test, which jumps to index 9.
            Generator = W.AddGenerator(20);
            W.Step();
        }

        public EnemyAi SpawnBoss()
        {
            Generator.SpawnEnemy(Boss, Generator.Transform.Position);
            // Takes the last living enemy as the new one, which relies on SpawnEnemy adding to the
            // end of the list.
            return Generator.enemiesAlive[^1].SceneObject.GetComponent<EnemyAi>()!;
        }

        public GameHost Host => W.Host;
        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void A_boss_entrance_is_three_real_seconds_of_slow_motion_then_the_speed_comes_back(bool speedUp, float after)
    {
        using var b = new BossLevel();
        // The speed has to be raised before the spawn, since the button is ignored while the
        // camera is on the boss.
        if (speedUp) b.W.Game.SpeedButton();
        var boss = b.SpawnBoss();

        Assert.Equal(0.25f, b.Host.Time.TimeScale);
        Assert.Same(boss.Transform, b.Camera.target);
        Assert.True(boss.healthBar!.SceneObject.ActiveSelf);
        Assert.Equal("The Overlord", b.BossText.Text);
        Assert.Equal(1, boss.GetComponent<SpriteRenderer>()!.SortingOrder);

        // Measured in real time because game time runs at a quarter here: three real seconds are
        // only 0.75 game seconds.
        double start = b.Host.Time.RealTime;
        b.Host.StepUntil(() => b.Camera.target is null, 1000);
        double focused = b.Host.Time.RealTime - start;
        b.Host.StepUntil(() => b.Host.Time.TimeScale != 0.25f, 1000);
        double total = b.Host.Time.RealTime - start;

        // The camera lets go after 1.4 s and slow motion lasts another 1.6 s. The 0.02 s either
        // way allows for an end that falls between two frames.
        Assert.InRange(focused, 1.4 - 0.02, 1.4 + 0.02);
        Assert.InRange(total, 3.0 - 0.02, 3.0 + 0.02);
        Assert.Equal(after, b.Host.Time.TimeScale);
        Assert.Equal(WaveGenerator.BossIntroState, b.BossText.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_speed_button_is_ignored_while_the_camera_is_on_a_boss()
    {
        using var b = new BossLevel();
        b.SpawnBoss();

        b.W.Game.SpeedButton();

        Assert.False(b.W.Game.isSpeedUp);
        Assert.Equal(0.25f, b.Host.Time.TimeScale);
    }

    [Fact]
    public void Speed_pressed_twice_under_the_pause_menu_still_resumes_at_the_speed_remembered_at_pause()
    {
        using var b = new BossLevel();
        var speed = b.Host.CreateObject("Speed").AddComponent<Image>();
        b.W.Game.speedButton = speed;
        b.W.Game.speedButtonOn = "speed_on";
        b.W.Game.speedButtonOff = "speed_off";
        b.W.Game.SpeedButton();
        Assert.Equal("speed_on", speed.Sprite);

        b.W.Game.PauseGame();
        // PauseGame has returned but the menu is still showing, so time runs on at 3 until the
        // callback stops it.
        Assert.Equal(3f, b.Host.Time.TimeScale);
        b.Host.StepSeconds(0.5f);
        Assert.Equal(0f, b.Host.Time.TimeScale);
        // The button still switches the flag and the sprite while time stands still. Two presses
        // go off and on again, so the flag agrees with the remembered speed of 3 on resuming.
        b.W.Game.SpeedButton();
        Assert.Equal("speed_off", speed.Sprite);
        b.W.Game.SpeedButton();
        b.W.Game.ResumeGame();

        Assert.Equal(3f, b.Host.Time.TimeScale);
        Assert.True(b.W.Game.isSpeedUp);
    }

    [Fact]
    public void Pausing_during_the_focus_holds_the_entrance_and_resuming_carries_it_on_to_the_end()
    {
        using var b = new BossLevel();
        var boss = b.SpawnBoss();
        b.Host.Step(10);

        b.W.Game.PauseGame();
        Assert.Equal(0.25f, b.W.Game.oldSpeed);
        b.Host.StepSeconds(0.5f);
        Assert.Equal(0f, b.Host.Time.TimeScale);
        // Five seconds are longer than the whole entrance, so a camera still on the boss shows
        // that the entrance does not advance while time is stopped.
        b.Host.StepSeconds(5f);
        Assert.Same(boss.Transform, b.Camera.target);

        // With the menu already open, a second PauseGame resumes, and it gives back the entrance's
        // 0.25 rather than the normal speed.
        b.W.Game.PauseGame();
        Assert.Equal(0.25f, b.Host.Time.TimeScale);
        Assert.True(b.Host.StepUntil(() => b.Host.Time.TimeScale == 1f, 1000));
        Assert.Null(b.Camera.target);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void Paused_in_the_last_moment_of_an_entrance_the_game_resumes_at_normal_speed_not_in_slow_motion(bool speedUp, float normal)
    {
        using var b = new BossLevel();
        if (speedUp) b.W.Game.SpeedButton();
        b.SpawnBoss();
        double start = b.Host.Time.RealTime;
        b.Host.StepUntil(() => b.Host.Time.RealTime - start >= 2.95, 1000);

        // The menu takes longer to show than the entrance has left: it ends before time stops.
        b.W.Game.PauseGame();
        Assert.Equal(0.25f, b.W.Game.oldSpeed);
        b.Host.StepSeconds(0.5f);
        Assert.Equal(0f, b.Host.Time.TimeScale);
        Assert.False(b.Generator.IsBossEntranceRunning);
        b.W.Game.ResumeGame();

        // The speed remembered at pause was 0.25, but the entrance ended under the menu, so the
        // speed from before the boss must come back instead.
        Assert.Equal(normal, b.Host.Time.TimeScale);
    }

    [Fact]
    public void A_tenth_wave_ends_its_spawning_with_the_boss_of_its_entry()
    {
        using var b = new BossLevel();
        // The first entry has no boss, so a boss appearing at wave index 9 shows that the tenth
        // wave uses the entry at index 1.
        b.Generator.specialWaves = [new SpecialWave(), new SpecialWave { boss = b.Boss }];
        b.W.Game.SetWave(9);

        b.W.Game.PlayButton();

        Assert.Single(b.Generator.enemiesAlive);
        Assert.Equal(0.25f, b.Host.Time.TimeScale);
        Assert.False(b.Generator.IsReady());
    }

    [Fact]
    public void Stopping_the_waves_during_an_entrance_gives_back_the_speed_and_the_camera()
    {
        using var b = new BossLevel();
        b.W.Game.SpeedButton();
        b.SpawnBoss();
        b.Host.Step(5);

        // 100 damage exceeds the level's 20 lives, so the level is lost and its waves stop. No
        // frame is stepped afterwards: speed and camera must be back when the call returns.
        b.W.Game.TakeDamage(100f);

        Assert.Null(b.Camera.target);
        Assert.Equal(3f, b.Host.Time.TimeScale);
        Assert.False(b.Generator.IsBossEntranceRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_is_refused_while_a_reward_choice_is_pending_or_a_scene_change_is_under_way(bool sceneChange)
    {
        using var b = new BossLevel();
        var panel = b.Host.CreateObject("Reward").AddComponent<ModuleSelectionPanel>();
        panel.showTableButton = b.Host.CreateObject("ShowTable");
        // Each case sets up one reason to refuse: either this button is active, which marks a
        // pending choice, or a scene change is under way.
        panel.showTableButton.SetActive(!sceneChange);
        b.W.Game.moduleSelectionPanel = panel;
        b.W.Transitions.isChangingScene = sceneChange;
        // Hidden by hand first, so that a visible menu afterwards could only come from PauseGame.
        b.W.Game.menu!.SceneObject.SetActive(false);

        b.W.Game.PauseGame();
        b.Host.StepSeconds(0.5f);

        Assert.False(b.W.Game.menu.SceneObject.ActiveSelf);
        Assert.Equal(1f, b.Host.Time.TimeScale);
    }
}
