/*
 * Tests the menus reached from a running level or the level selection, and the settings file that
 * a level leaves behind. The interactive tests share one pattern: build a MenuLevel, pause, step
 * 0.3 seconds so the fade ends, click, and step again before asserting. The volume test also
 * reloads the level on the same host, so that the saved file is read back. The headless test uses
 * no MenuLevel; it runs a whole level through LevelRun and decodes the file that run wrote.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Simulation;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class PauseMenuSettingsTests
{
    /// <summary>
    /// Looks the source up in the active scene on each call, so after a scene load it has to be
    /// called again; a source kept from before belongs to the old scene.
    /// </summary>
    private static AudioSource Music(GameHost host) => host.ActiveScene.FindFirst<AudioManager>()!.themes[0].source!;

    [Fact]
    public void The_level_writes_its_first_settings_file_and_the_pause_menu_opens_the_settings_in_place_of_its_page()
    {
        using var level = new MenuLevel();
        // MenuLevel has already run the level's first frames, and these are enough for the file to
        // be written without the settings being opened.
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

    /// <summary>
    /// Siblings on a canvas are drawn in child order, later ones on top, so the order of the names
    /// is the order of the layers.
    /// </summary>
    [Fact]
    public void The_covering_panels_are_drawn_over_every_other_part_of_the_level_interface_and_the_tooltip_over_them()
    {
        using var level = new MenuLevel();
        var canvas = level.Game.menu!.Transform.Parent!;
        var order = new List<string>();
        for (int i = 0; i < canvas.ChildCount; i++) order.Add(canvas.GetChild(i).SceneObject.Name);

        int firstCover = order.IndexOf("ModuleSelection");
        Assert.True(firstCover >= 0);
        // Compares the full sequence from the first covering panel on. The three names left out
        // may stand anywhere in that range without failing the test.
        Assert.Equal(["ModuleSelection", "PauseMenu", "Encyclopedia", "EndScreen", "Tooltip"],
            order.Skip(firstCover).Where(n => n is not "Settings" and not "Archive" and not "ShowTable"));
        Assert.True(order.IndexOf("WaveInfo") < firstCover);
    }

    [Fact]
    public void A_click_while_the_pause_menu_fades_out_reaches_the_field_not_the_menu_and_the_menu_goes_away()
    {
        using var level = new MenuLevel();
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        var settings = level.Game.pauseMenu!.Transform.Find("Settings")!.SceneObject;

        level.Game.ResumeGame();
        // One frame into the fade the button is still there to be aimed at, but the click must no
        // longer open the settings.
        level.Host.Step();
        level.Click(settings);
        Assert.False(level.Game.settingsMenuTween!.SceneObject.ActiveInHierarchy);
        level.Host.StepSeconds(0.3f);
        Assert.False(level.Game.menu!.SceneObject.ActiveSelf);
        // The game must be running again, since a time scale of 0 would mean the pause outlived
        // its menu.
        Assert.NotEqual(0f, level.Host.Time.TimeScale);

        // Shown again, the menu takes clicks as before.
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        level.Click(settings);
        level.Host.StepSeconds(0.3f);
        Assert.True(level.Game.settingsMenuTween.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Gain follows 10^(dB / 20): -20 dB gives 0.1, so the music plays at a tenth of its own
    /// volume. A slider moved without saving acts at once, yet resuming the game brings the file's
    /// value back.
    /// </summary>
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
        // At the lowest slider value the gain need not be exactly 0, so the test accepts anything
        // below a thousandth.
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
        // Loads the level anew on the same host and data folder, so the -20 can only come from the
        // saved file.
        level.Host.LoadSceneNow("act1_level1");
        level.Host.Step();
        Assert.Equal(-20f, GameManager.instance!.settingsMenu!.musicSliders[0].Value);
        Assert.Equal(own * 0.1f, Music(level.Host).Gain, 4);
    }
}

/// <summary>
/// Covers the screens that open from a menu and lead back to it. Each test checks both halves, the
/// opening and the return, because a panel left active would still be there the next time.
/// </summary>
public class MenuScreensTests
{
    [Fact]
    public void The_pause_menu_opens_the_lore_archive_on_its_first_page_and_back_returns_to_the_menu()
    {
        using var level = new MenuLevel();
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        level.Click(level.Game.pauseMenu!.Transform.Find("Lore archive")!.SceneObject);
        level.Host.StepSeconds(0.3f);

        var archive = level.Game.archivesPanel!;
        Assert.True(archive.SceneObject.ActiveInHierarchy);
        Assert.False(level.Game.pauseMenu.ActiveSelf);
        var group = archive.GetComponent<TabGroup>()!;
        Assert.Equal("The Gearwall", group.selectedTab!.tabText!.Text);
        // Exactly one page may be active, otherwise two pages of text would show at once.
        Assert.Single(group.tabs, p => p.ActiveSelf);

        // Closing the whole menu from inside the archive takes the archive with it.
        level.Game.ResumeGame();
        level.Host.StepSeconds(0.5f);
        Assert.False(archive.SceneObject.ActiveSelf);
        // Pausing again must show the menu's own page, not the archive that was open when the game
        // resumed.
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        Assert.True(level.Game.pauseMenu.ActiveSelf);
        Assert.False(archive.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Settings", "SettingsPage")]
    [InlineData("LoreArchive", "ArchivePage")]
    public void The_level_selection_opens_each_screen_from_its_top_bar_and_back_closes_it(string button, string page)
    {
        using var level = new MenuLevel();
        level.Host.LoadSceneNow(TransitionManager.LevelSelectScene);
        // Gives the transition into the selection time to end before the first click.
        level.Host.StepSeconds(1.2f);
        var scene = level.Host.ActiveScene;
        SceneObject Find(string name) => scene.Find(name)!;

        level.Click(Find(button));
        level.Host.StepSeconds(0.3f);
        var shown = Find(page);
        Assert.True(shown.ActiveInHierarchy);
        level.Click(shown.Transform.Find("Back")!.SceneObject);
        // Checked without a further wait: the two frames that Click runs are enough for the page
        // to close.
        Assert.False(shown.ActiveInHierarchy);
    }
}

/// <summary>
/// Runs without a window or a MenuLevel. The data folder is not created here, so Dispose first
/// checks that it exists; a run that failed early may have left none.
/// </summary>
public sealed class HeadlessSettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-headless-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_headless_level_run_leaves_a_settings_file_that_the_platform_decoder_reads_as_settings()
    {
        LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = 1, MaxWaves = 1, Bot = "none", DataDir = _folder }, GameContent.Load());

        using var file = File.OpenRead(Path.Combine(_folder, "settings.def"));
        // NrbfDecoder reads the .NET binary format into records without creating the types named
        // in it. The test therefore pins the stored type name and the member order themselves,
        // which a load through the game's own code would not show.
        var record = Assert.IsAssignableFrom<System.Formats.Nrbf.ClassRecord>(System.Formats.Nrbf.NrbfDecoder.Decode(file));
        Assert.Equal("SettingsData", record.TypeName.FullName);
        Assert.Equal(["resolutionIndex", "musicVolume", "sfxVolume", "fullscreen"], record.MemberNames);
    }
}
