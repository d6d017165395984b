/*
 * Covers the settings screen on its own: the resolution list, the confirm popup with its
 * countdown, the volumes, and loading and saving the file. Each test builds a SettingsScene with a
 * chosen display, may write a settings file with Save, and then calls Start, whose first frame
 * makes the menu read that file or write a new one. Saving after Start would be too late for that
 * first read. Results are read from the menu, the mixer and the last screen request, where null
 * means that no size was asked for.
 */
using System.Formats.Nrbf;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class SettingsMenuTests
{
    /// <summary>One size at two refresh rates, then the monitor's own.</summary>
    private static readonly Resolution[] TwoRates = [new(800, 600, 60), new(800, 600, 75), new(1920, 1080, 60)];
    /// <summary>
    /// Listed in reverse by the menu: entry 0 is 1920 x 1080, entry 1 is 1600 x 900 and entry 2 is
    /// 1280 x 720. The indexes in the tests below refer to that order.
    /// </summary>
    private static readonly Resolution[] ThreeSizes = [new(1280, 720), new(1600, 900), new(1920, 1080)];

    /// <summary>
    /// 800 x 600 at 60 and at 75 Hz becomes one entry, and the reversed order puts 1920 x 1080
    /// first. Setting the dropdown's value applies the size at once and opens the popup; the click
    /// on Keep just ends the countdown.
    /// </summary>
    [Fact]
    public void The_list_has_each_size_once_the_last_first_and_picking_an_entry_applies_it_until_confirmed()
    {
        using var s = new SettingsScene(TwoRates).Start();
        var dropdown = s.Menu.resolutionDropdown!;

        Assert.Equal(["1920 x 1080", "800 x 600"], dropdown.Options);
        Assert.Equal(0, s.Menu.currentResolutionIndex);
        Assert.Equal(0, dropdown.Value);
        Assert.False(s.Menu.confirmPopup!.ActiveSelf);

        dropdown.Value = 1;
        Assert.Equal(new ScreenRequest(800, 600, false), s.Screen);
        Assert.True(s.Menu.mustConfirm);
        Assert.True(s.Menu.confirmPopup.ActiveSelf);
        Assert.Equal("15", s.Menu.timerText!.Text);

        // Keep: the popup goes and the size stays, long after the countdown would have ended.
        s.Parts.Keep.PointerClicked(new PointerEvent(PointerButton.Left, default));
        Assert.False(s.Menu.confirmPopup.ActiveSelf);
        s.Host.StepSeconds(20f);
        Assert.Equal(new ScreenRequest(800, 600, false), s.Screen);
        Assert.Equal(1, s.Menu.currentResolutionIndex);
    }

    [Fact]
    public void An_unconfirmed_size_counts_down_from_15_to_0_in_real_time_then_the_old_one_comes_back_with_no_new_popup()
    {
        using var s = new SettingsScene(TwoRates).Start();
        // The pause menu stops game time; the countdown must run all the same.
        s.Host.Time.TimeScale = 0f;
        s.Menu.resolutionDropdown!.Value = 1;

        var shown = new List<string>();
        int frames = 0;
        // The frame limit of 30 seconds keeps a popup that never closes from hanging the test; the
        // range check on frames then fails.
        while (s.Menu.confirmPopup!.ActiveSelf && frames++ < 60 * 30)
        {
            string text = s.Menu.timerText!.Text;
            // Records a text when it differs from the last one, so the list holds each number once
            // although it is shown for many frames.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            s.Host.Step();
        }

        Assert.Equal(Enumerable.Range(0, 16).Reverse().Select(i => i.ToString()), shown);
        // The numbers 15 to 0 are 16 values of one second each, so at 60 frames a second the popup
        // lasts about 960 frames. Two frames of slack allow for rounding.
        Assert.InRange(frames, 60 * 16 - 2, 60 * 16 + 2);
        Assert.Equal(new ScreenRequest(1920, 1080, false), s.Screen);
        Assert.Equal(0, s.Menu.resolutionDropdown.Value);
        Assert.Equal(0, s.Menu.currentResolutionIndex);
        Assert.False(s.Menu.mustConfirm);
        // Going back to the old size also sets the dropdown, which must not be taken for a new
        // choice and open the popup again.
        s.Host.Step(5);
        Assert.False(s.Menu.confirmPopup.ActiveSelf);
    }

    [Fact]
    public void Revert_brings_the_old_size_back_at_once()
    {
        using var s = new SettingsScene(TwoRates).Start();
        s.Menu.resolutionDropdown!.Value = 1;
        // The click goes straight to the button's handler, so no layout or pointer position is
        // involved.
        s.Parts.Revert.PointerClicked(new PointerEvent(PointerButton.Left, default));

        Assert.Equal(new ScreenRequest(1920, 1080, false), s.Screen);
        Assert.False(s.Menu.confirmPopup!.ActiveSelf);
        // Runs on for a while to show that the countdown was stopped and the restored value raised
        // no popup.
        s.Host.StepSeconds(2f);
        Assert.False(s.Menu.confirmPopup.ActiveSelf);
    }

    [Fact]
    public void The_first_start_writes_a_settings_record_of_the_size_in_use_the_starting_volumes_and_the_toggle()
    {
        using var s = new SettingsScene(ThreeSizes, width: 1600, height: 900);
        // The constructor just registers the scene. The file appears in Start, when the menu finds
        // none to load.
        Assert.False(File.Exists(s.SettingsFile));
        s.Start();

        using var file = File.OpenRead(s.SettingsFile);
        var record = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        Assert.Equal("SettingsData", record.TypeName.FullName);
        Assert.Equal(["resolutionIndex", "musicVolume", "sfxVolume", "fullscreen"], record.MemberNames);
        // The window is 1600 x 900, which is entry 1 in the reversed list.
        Assert.Equal(1, record.GetInt32("resolutionIndex"));
        Assert.Equal(SettingsScreen.DefaultMusicVolume, record.GetSingle("musicVolume"));
        Assert.Equal(SettingsScreen.DefaultSfxVolume, record.GetSingle("sfxVolume"));
        Assert.False(record.GetBoolean("fullscreen"));
        // Nothing to apply: the window keeps its size.
        Assert.Null(s.Screen);
    }

    /// <summary>
    /// 800 x 600 is not among the three modes, so it is added after them as entry 3. Without its
    /// own entry the dropdown would show a size the window does not have.
    /// </summary>
    [Fact]
    public void A_window_at_a_size_the_display_does_not_list_gets_its_own_entry_and_the_first_start_records_it()
    {
        using var s = new SettingsScene(ThreeSizes, width: 800, height: 600).Start();
        var dropdown = s.Menu.resolutionDropdown!;

        Assert.Equal(["1920 x 1080", "1600 x 900", "1280 x 720", "800 x 600"], dropdown.Options);
        Assert.Equal(3, s.Menu.currentResolutionIndex);
        Assert.Equal(3, dropdown.Value);
        using (var file = File.OpenRead(s.SettingsFile))
            Assert.Equal(3, Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file)).GetInt32("resolutionIndex"));
        Assert.Null(s.Screen);
    }

    /// <summary>
    /// The list has entries 0 to 2, so 7 and -1 both fall back to entry 0, 1920 x 1080, while 2 is
    /// valid and gives 1280 x 720. Volumes and full screen are still taken from the file when the
    /// index is out of range.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 1920, 1080)]
    [InlineData(-1, 0, 1920, 1080)]
    [InlineData(2, 2, 1280, 720)]
    public void A_saved_entry_is_applied_without_asking_and_one_beyond_the_list_gives_entry_0(int saved, int entry, int width, int height)
    {
        using var s = new SettingsScene(ThreeSizes, width: 1600, height: 900);
        s.Save(new SettingsData { resolutionIndex = saved, musicVolume = -20f, sfxVolume = -6f, fullscreen = true });
        s.Start();

        Assert.Equal(entry, s.Menu.resolutionDropdown!.Value);
        Assert.Equal(entry, s.Menu.currentResolutionIndex);
        Assert.Equal(new ScreenRequest(width, height, true), s.Screen);
        Assert.True(s.Host.Platform.FullScreen);
        Assert.True(s.Menu.fullscreenToggle!.IsOn);
        Assert.False(s.Menu.confirmPopup!.ActiveSelf);
        Assert.Equal(-20f, s.Mixer("musicVolume"));
        Assert.Equal(-6f, s.Mixer("sfxVolume"));
        // Every slider of a kind has to follow the loaded value, or two of them would disagree
        // about the same volume.
        Assert.All(s.Menu.musicSliders, slider => Assert.Equal(-20f, slider.Value));
        Assert.All(s.Menu.sfxSliders, slider => Assert.Equal(-6f, slider.Value));
    }

    /// <summary>
    /// While LaunchSizeHolds is set, loading takes the volumes from the file but asks for no size
    /// and no full screen. Picking an entry clears the flag, and the next load applies the saved
    /// entry 2, 1280 x 720 in full screen.
    /// </summary>
    [Fact]
    public void A_size_asked_for_at_launch_wins_over_the_saved_size_and_full_screen_until_the_player_picks_a_size()
    {
        using var s = new SettingsScene(ThreeSizes, width: 1600, height: 900);
        s.Save(new SettingsData { resolutionIndex = 2, musicVolume = -20f, sfxVolume = -6f, fullscreen = true });
        s.Host.Platform.LaunchSizeHolds = true;
        s.Start();

        Assert.Null(s.Screen);
        Assert.False(s.Host.Platform.FullScreen);
        Assert.Equal((1600, 900), (s.Host.Screen.Width, s.Host.Screen.Height));
        Assert.Equal("1600 x 900", s.Menu.resolutionDropdown!.Options[s.Menu.resolutionDropdown.Value]);
        Assert.Equal(-20f, s.Mixer("musicVolume"));
        // Closing the pause menu throws away unsaved changes; it must not bring the saved size back either.
        s.Menu.LoadData();
        Assert.Null(s.Screen);

        // Once the player picks a size, the settings rule again.
        s.Menu.resolutionDropdown.Value = s.Menu.resolutionDropdown.Options.IndexOf("1920 x 1080");
        Assert.False(s.Host.Platform.LaunchSizeHolds);
        s.Menu.LoadData();
        Assert.Equal(new ScreenRequest(1280, 720, true), s.Screen);
    }

    /// <summary>
    /// The file asks for full screen and entry 2, so a null screen request shows that these were
    /// skipped, not that there was nothing to apply.
    /// </summary>
    [Fact]
    public void On_a_phone_only_the_volumes_are_loaded_the_saved_size_and_full_screen_are_ignored()
    {
        using var s = new SettingsScene(ThreeSizes, mobile: true);
        s.Save(new SettingsData { resolutionIndex = 2, musicVolume = -30f, sfxVolume = -12f, fullscreen = true });
        s.Start();

        Assert.False(s.Menu.pcSettings!.ActiveSelf);
        Assert.True(s.Menu.mobileSettings!.ActiveSelf);
        Assert.Null(s.Screen);
        Assert.False(s.Host.Platform.FullScreen);
        Assert.Equal(-30f, s.Mixer("musicVolume"));
        Assert.Equal(-12f, s.Mixer("sfxVolume"));
    }

    [Fact]
    public void Save_keeps_the_settings_in_use_and_load_throws_away_what_was_changed_since()
    {
        using var s = new SettingsScene(ThreeSizes).Start();
        s.Menu.musicSliders[0].Value = -40f;
        s.Menu.fullscreenToggle!.IsOn = true;
        s.Parts.Save.PointerClicked(new PointerEvent(PointerButton.Left, default));
        Assert.Equal("Settings saved", s.Parts.Status.Text);

        s.Menu.musicSliders[0].Value = -10f;
        s.Menu.sfxSliders[0].Value = -50f;
        s.Menu.fullscreenToggle.IsOn = false;
        Assert.Equal(-50f, s.Mixer("sfxVolume"));
        // Reads the file again: the music returns to the saved -40, and the effects to 0, the
        // value they had when Save was clicked.
        s.Menu.LoadData();

        Assert.Equal(-40f, s.Mixer("musicVolume"));
        Assert.Equal(0f, s.Mixer("sfxVolume"));
        Assert.True(s.Host.Platform.FullScreen);
        // Reads the file as well, because the mixer alone could not tell whether the later changes
        // had been written to it.
        var saved = Assert.IsType<SettingsData>(SaveSystem.LoadData(SettingsMenu.FileName));
        Assert.Equal(-40f, saved.musicVolume);
        Assert.True(saved.fullscreen);
    }

    /// <summary>
    /// One case is a readable file holding the wrong record type, the other bytes that are no
    /// record at all. Both must end with a valid SettingsData on disk.
    /// </summary>
    [Theory]
    [InlineData("statistics")]
    [InlineData("garbage")]
    public void A_settings_file_of_another_record_or_damaged_is_replaced_by_the_settings_in_use(string content)
    {
        using var s = new SettingsScene(ThreeSizes);
        if (content == "statistics") s.Save(new StatisticsData());
        else File.WriteAllBytes(s.SettingsFile, [0, 1, 2, 3, 4, 5]);
        s.Start();

        var saved = Assert.IsType<SettingsData>(SaveSystem.LoadData(SettingsMenu.FileName));
        Assert.Equal(0, saved.resolutionIndex);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        using var s = new SettingsScene(ThreeSizes).Start();
        s.Parts.Quit.PointerClicked(new PointerEvent(PointerButton.Left, default));
        Assert.True(s.Host.Platform.QuitRequested);
    }
}
