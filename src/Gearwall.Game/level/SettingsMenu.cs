using System.Collections;
using System.Globalization;
using Gearwall.Engine;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;

namespace Gearwall.Game.Level;

/// <summary>
/// The settings screen: on the desktop the window size (every change must be confirmed within a real-time countdown,
/// or it is undone), full screen and the two volumes; on a phone only the volumes. Settings take effect at once but
/// are only kept by <see cref="SaveData"/>, in the "settings" file; <see cref="LoadData"/> (the pause menu runs it on
/// closing) goes back to what was saved. The volume sliders work in the mixer's decibels.
/// </summary>
public class SettingsMenu : Component
{
    public const string FileName = "settings";
    public const int CountdownSeconds = 15;

    public Dropdown? resolutionDropdown;
    public Toggle? fullscreenToggle;
    /// <summary>Desktop-only part of the screen (resolution, full screen).</summary>
    public SceneObject? pcSettings;
    /// <summary>Phone layout of the screen.</summary>
    public SceneObject? mobileSettings;
    /// <summary>Every music volume slider (one per layout).</summary>
    public Slider[] musicSliders = [];
    public Slider[] sfxSliders = [];
    /// <summary>Asks the player to keep the new resolution.</summary>
    public SceneObject? confirmPopup;
    /// <summary>The countdown shown in the popup.</summary>
    public Label? timerText;
    /// <summary>Dropdown entry of the resolution in use.</summary>
    public int currentResolutionIndex;
    /// <summary>The distinct sizes behind the dropdown entries, in the same order.</summary>
    public List<Resolution> resolutions = [];
    public AudioManager? _audioManager;
    /// <summary>Entry to return to if a change is not confirmed.</summary>
    public int oldResolutionIndex;
    /// <summary>A resolution change is waiting for confirmation.</summary>
    public bool mustConfirm;
    /// <summary>Music volume in decibels as last set by its slider; the value here is the first start's.</summary>
    public float musicVolume;
    /// <summary>Effects volume in decibels as last set by its slider; the value here is the first start's.</summary>
    public float sfxVolume;

    private AudioMixer Mixer => _audioManager?.masterMixer ?? Host.Audio.Mixer;

    public override void OnBegin()
    {
        _audioManager = AudioManager.instance;
        var platform = Host.Platform;
        if (platform.IsMobile)
        {
            pcSettings?.SetActive(false);
            mobileSettings?.SetActive(true);
        }
        else
        {
            mobileSettings?.SetActive(false);
            pcSettings?.SetActive(true);
            BuildResolutionList();
            fullscreenToggle?.SetIsOnWithoutNotify(platform.FullScreen);
        }

        if (SaveSystem.LoadData(FileName) is SettingsData) LoadData();
        else SaveData();
        ConfirmSelection();
    }

    private void BuildResolutionList()
    {
        var texts = new List<string>();
        resolutions = [];
        foreach (var r in Host.Platform.SupportedResolutions)
        {
            string text = ResolutionText(r.Width, r.Height);
            if (texts.Contains(text)) continue;
            texts.Add(text);
            resolutions.Add(new Resolution(r.Width, r.Height, r.RefreshRate));
        }
        var current = Host.Platform.CurrentResolution;
        string currentText = ResolutionText(current.Width, current.Height);
        if (!texts.Contains(currentText))
        {
            // A window opened at a size the display does not list: without its own entry the list would show, and
            // the first start's file record, entry 0, and the next start would switch to a size nobody chose.
            int at = resolutions.FindIndex(r => (long)r.Width * r.Height > (long)current.Width * current.Height);
            if (at < 0) at = resolutions.Count;
            texts.Insert(at, currentText);
            resolutions.Insert(at, new Resolution(current.Width, current.Height, current.RefreshRate));
        }
        texts.Reverse();
        resolutions.Reverse();
        currentResolutionIndex = Math.Max(0, texts.IndexOf(ResolutionText(current.Width, current.Height)));
        if (resolutionDropdown is null) return;
        resolutionDropdown.ClearOptions();
        resolutionDropdown.AddOptions(texts);
        // The entry shown is the size in use, so that loading a saved entry applies it only when it is another size.
        resolutionDropdown.SetValueWithoutNotify(currentResolutionIndex);
        resolutionDropdown.RefreshShownValue();
    }

    public static string ResolutionText(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + " x " + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>The dropdown's choice: applied at once, kept only if confirmed before the countdown ends.</summary>
    public void SetResolution(int resolutionIndex)
    {
        if (resolutionIndex < 0 || resolutionIndex >= resolutions.Count)
        {
            Host.Log.Warning($"Settings: there is no resolution entry {resolutionIndex}");
            return;
        }
        Host.Platform.LaunchSizeHolds = false;
        oldResolutionIndex = currentResolutionIndex;
        currentResolutionIndex = resolutionIndex;
        var r = resolutions[resolutionIndex];
        Host.Platform.SetResolution(r.Width, r.Height, Host.Platform.FullScreen);
        mustConfirm = true;
        StartRoutine(Confimation());
    }

    /// <summary>The countdown, in real time so that it runs in the paused game: 15, 14, … 0, then the old entry.</summary>
    public IEnumerator Confimation()
    {
        confirmPopup?.SetActive(true);
        int counter = CountdownSeconds;
        while (true)
        {
            if (!mustConfirm)
            {
                confirmPopup?.SetActive(false);
                yield break;
            }
            if (timerText is not null) timerText.Text = counter.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(1f);
            counter--;
            if (counter < 0)
            {
                SetOldResolution();
                yield break;
            }
        }
    }

    /// <summary>Keeps the resolution in use.</summary>
    public void ConfirmSelection()
    {
        mustConfirm = false;
        confirmPopup?.SetActive(false);
    }

    /// <summary>Shows an entry in the dropdown. Another entry than the shown one is applied through the dropdown's
    /// change event, which asks for confirmation; callers confirm right after, as the program chose it.</summary>
    public void ChangeResolutionValue(int newResolutionIndex)
    {
        if (resolutionDropdown is null) return;
        resolutionDropdown.Value = newResolutionIndex;
        resolutionDropdown.RefreshShownValue();
    }

    /// <summary>Goes back to the entry in use before the change.</summary>
    public void SetOldResolution()
    {
        ConfirmSelection();
        ChangeResolutionValue(oldResolutionIndex);
        ConfirmSelection();
    }

    /// <summary>Picks the entry with this text ("1920 x 1080"), or stays on the current one.</summary>
    public void LoadResolution(string resolution)
    {
        int index = resolutionDropdown?.Options.IndexOf(resolution) ?? -1;
        ChangeResolutionValue(index >= 0 ? index : currentResolutionIndex);
        ConfirmSelection();
    }

    public void SetMusicVolume(float volume)
    {
        Mixer.SetFloat("musicVolume", volume);
        musicVolume = volume;
    }

    public void SetSFXVolume(float volume)
    {
        Mixer.SetFloat("sfxVolume", volume);
        sfxVolume = volume;
    }

    /// <summary>Switches full screen, keeping the chosen window size for when the window comes back.</summary>
    public void SetFullscreen(bool isFullscreen)
    {
        var platform = Host.Platform;
        platform.LaunchSizeHolds = false;
        if (platform.IsMobile || currentResolutionIndex < 0 || currentResolutionIndex >= resolutions.Count)
        {
            platform.FullScreen = isFullscreen;
            return;
        }
        if (platform.FullScreen == isFullscreen) return;
        var r = resolutions[currentResolutionIndex];
        platform.SetResolution(r.Width, r.Height, isFullscreen);
    }

    /// <summary>Keeps the settings in use in the "settings" file.</summary>
    public void SaveData() => SaveSystem.SaveData(new SettingsData(this), FileName);

    /// <summary>Goes back to the saved settings; with no (readable) file nothing changes.</summary>
    public void LoadData()
    {
        if (SaveSystem.LoadData(FileName) is not SettingsData data) return;
        if (!Host.Platform.IsMobile && !Host.Platform.LaunchSizeHolds)
        {
            int entries = resolutionDropdown?.Options.Count ?? 0;
            int index = entries > 0 && data.resolutionIndex >= 0 && data.resolutionIndex < entries ? data.resolutionIndex : 0;
            ChangeResolutionValue(index);
            ConfirmSelection();
            if (fullscreenToggle is not null) fullscreenToggle.IsOn = data.fullscreen;
        }
        foreach (var slider in musicSliders) slider.Value = data.musicVolume;
        foreach (var slider in sfxSliders) slider.Value = data.sfxVolume;
    }

    public void Quit() => Host.Platform.Quit();
}
