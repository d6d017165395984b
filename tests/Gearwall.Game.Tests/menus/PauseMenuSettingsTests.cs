using Gearwall.Engine;

namespace Gearwall.Game.Tests;

public class PauseMenuSettingsTests
{
    private static AudioSource Music(GameHost host) => host.ActiveScene.FindFirst<AudioManager>()!.themes[0].source!;

    [Fact]
    public void The_level_writes_its_first_settings_file_and_the_pause_menu_opens_the_settings_in_place_of_its_page()
    {
        using var level = new MenuLevel();
        Assert.True(File.Exists(Path.Join(level.Folder, "settings.def")));
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);

        level.Click(level.Game.pauseMenu!.Transform.Find("Settings")!.SceneObject);
        level.Host.StepSeconds(0.3f);
        Assert.False(level.Game.pauseMenu.ActiveSelf);
        Assert.True(level.Game.settingsMenuTween!.SceneObject.ActiveInHierarchy);

        level.Click(level.Game.settingsMenuTween.Transform.Find("Back")!.SceneObject);
        level.Host.StepSeconds(0.3f);
        Assert.True(level.Game.pauseMenu.ActiveSelf);
        Assert.False(level.Game.settingsMenuTween.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_volume_reaches_the_music_in_decibels_and_closing_the_pause_menu_goes_back_to_the_saved_one()
    {
        using var level = new MenuLevel();
        var music = Music(level.Host);
        float own = music.Volume;
        Assert.True(music.IsPlaying);
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);

        level.Game.settingsMenu!.musicSliders[0].Value = -20f;
        Assert.Equal(own * 0.1f, music.Gain, 4);
        level.Game.settingsMenu.sfxSliders[0].Value = AudioMixer.MinDecibels;
        var sell = level.Host.ActiveScene.FindFirst<AudioManager>()!.FindSound("sell")!.source!;
        Assert.True(sell.Gain < 1e-3f);

        level.Game.ResumeGame();
        level.Host.StepSeconds(0.5f);
        Assert.Equal(own, music.Gain, 4);
        Assert.Equal(0f, level.Game.settingsMenu.musicSliders[0].Value);
        Assert.False(level.Game.menu!.SceneObject.ActiveSelf);
        Assert.False(level.Game.settingsMenuTween!.SceneObject.ActiveSelf);

        // Saved, a volume outlives the pause menu and the level.
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        level.Game.settingsMenu.musicSliders[0].Value = -20f;
        level.Game.settingsMenu.SaveData();
        level.Game.ResumeGame();
        level.Host.StepSeconds(0.5f);
        Assert.Equal(own * 0.1f, music.Gain, 4);
        level.Host.LoadSceneNow("act1_level1");
        level.Host.Step();
        Assert.Equal(-20f, GameManager.instance!.settingsMenu!.musicSliders[0].Value);
        Assert.Equal(own * 0.1f, Music(level.Host).Gain, 4);
    }
}
