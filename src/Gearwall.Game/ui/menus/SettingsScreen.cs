/*
 * Creates the widgets of the settings screen and wires them to one SettingsMenu, holding no state
 * of its own beyond constants. Control events call the menu's methods directly, and the menu
 * reaches the widgets through the fields that Build fills in. The private AddRow gives every row
 * its shape, whether it comes from Build, VolumeRow or, through Parts, from PlayerSettingsRows.
 * Callers keep the returned Parts and open the page through its tween.
 */
using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>
/// Builds the settings screen into a canvas: a page with a row per setting (window size, full screen, music and
/// effects volume on the desktop; the volumes alone on a phone), Save, Back and Quit, and the popup that counts down
/// a new window size. The <see cref="SettingsMenu"/> sits on an object that is never switched off, so the countdown
/// and the first start's settings file do not wait for the page to be opened. More rows are added with
/// <see cref="Parts.AddRow"/>.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// The rows area is 840 - 250 = 590 high. The desktop section takes 312 and the three comfort
    /// rows 3 x (8 + 72) = 240, 552 in all, so the 38 left over do not hold another row.
    /// </summary>
    public const float PageWidth = 1000f, PageHeight = 840f, RowHeight = 72f, RowSpacing = 8f;
    /// <summary>The decibel range of the volume sliders: silence to the sound as made.</summary>
    public const float MinVolume = AudioMixer.MinDecibels, MaxVolume = 0f;
    /// <summary>The volumes of the first start, in decibels.</summary>
    public const float DefaultMusicVolume = 0f, DefaultSfxVolume = 0f;

    /// <summary>The screen's live pieces.</summary>
    public sealed record Parts(SettingsMenu Menu, UITweener Tween, SceneObject Page, RectTransform Rows, Button Save, Button Back, Button Quit,
        Button Keep, Button Revert, Label Status)
    {
        /// <summary>Opens the page.</summary>
        public void Open() => Tween.Show();

        /// <summary>Adds a row (after the built-in ones) with <paramref name="caption"/> at its left; returns the area on its
        /// right for the row's control.</summary>
        public RectTransform AddRow(GameHost host, string caption) => SettingsScreen.AddRow(host, Rows.Transform, caption).Control;
    }

    /// <summary>Builds the screen under <paramref name="parent"/> (the page closed). The page goes under
    /// <paramref name="pageParent"/> when given (inside a pause menu), else under the screen's own object.
    /// <paramref name="back"/> runs after the page starts closing.</summary>
    public static Parts Build(GameHost host, Transform parent, Transform? pageParent = null, Action? back = null)
    {
        // The holder stays under parent even when the page goes elsewhere, so switching the page
        // or a pause menu off leaves the menu component active.
        var holder = host.Ui.CreateRect("Settings", parent);
        holder.Stretch();
        var menu = holder.SceneObject.AddComponent<SettingsMenu>();
        // These are the same constants the sliders start from below, so menu and sliders agree
        // from the start.
        menu.musicVolume = DefaultMusicVolume;
        menu.sfxVolume = DefaultSfxVolume;

        var page = Widgets.Box(host, pageParent ?? holder.Transform, "SettingsPage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(PageWidth, PageHeight));
        page.SceneObject.AddComponent<Image>().Color = MenuStyle.Page(host);
        // The tween's hide callback switches the page object off, which is why Back only has to
        // call Hide.
        var tween = MenuStyle.PageTween(page.SceneObject);
        var title = Widgets.Text(host, page.Transform, "Title", new Vector2(PageWidth / 2f, PageHeight - 55f), new Vector2(PageWidth - 60f, 70f),
            Theme.Of(host).Text.Heading, TextAlignment.MiddleCenter);
        title.Text = "SETTINGS";
        title.Color = Theme.Of(host).Colours.Accent;

        var rows = Widgets.Box(host, page.Transform, "Rows", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -110f),
            new Vector2(PageWidth - 80f, PageHeight - 250f));
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;

        // The count must match the rows added to the section below: window size, full screen,
        // music and effects. The section's height is worked out from it.
        var pc = Section(host, rows.Transform, "PcSettings", 4);
        menu.pcSettings = pc.SceneObject;
        var (resolutionRow, resolutionArea) = AddRow(host, pc.Transform, "Window size");
        _ = resolutionRow;
        // The dropdown goes on the control area itself and so fills it. No choices are filled in
        // here; the menu gets the dropdown through resolutionDropdown.
        var dropdown = resolutionArea.SceneObject.AddComponent<Dropdown>();
        dropdown.FontSize = Theme.Of(host).Text.Menu.Row;
        dropdown.OnValueChanged.AddListener(menu.SetResolution);
        menu.resolutionDropdown = dropdown;

        var (_, fullArea) = AddRow(host, pc.Transform, "Full screen");
        // The toggle gets a box of its own, anchored at the left middle, so it stays a 56-unit
        // square instead of stretching with the control area.
        var toggleRect = Widgets.Box(host, fullArea.Transform, "Toggle", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        var toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(menu.SetFullscreen);
        menu.fullscreenToggle = toggle;

        var pcMusic = VolumeRow(host, pc.Transform, "Music volume", DefaultMusicVolume, menu.SetMusicVolume);
        var pcSfx = VolumeRow(host, pc.Transform, "Effects volume", DefaultSfxVolume, menu.SetSFXVolume);

        // The phone section has its own pair of sliders, since a section shows or hides as a
        // whole. Both pairs call the same menu methods.
        var mobile = Section(host, rows.Transform, "MobileSettings", 2);
        menu.mobileSettings = mobile.SceneObject;
        var mobileMusic = VolumeRow(host, mobile.Transform, "Music volume", DefaultMusicVolume, menu.SetMusicVolume);
        var mobileSfx = VolumeRow(host, mobile.Transform, "Effects volume", DefaultSfxVolume, menu.SetSFXVolume);
        // The desktop section is the one left showing. The menu holds both section objects, so it
        // can swap them.
        mobile.SceneObject.SetActive(false);
        // Both arrays keep the desktop slider first and the phone slider second.
        menu.musicSliders = [pcMusic, mobileMusic];
        menu.sfxSliders = [pcSfx, mobileSfx];

        var status = Widgets.Text(host, page.Transform, "Status", new Vector2(PageWidth / 2f, 140f), new Vector2(PageWidth - 80f, 40f),
            Theme.Of(host).Text.Menu.Body, TextAlignment.MiddleCenter);
        status.Color = Theme.Of(host).Colours.Good;
        var buttonSize = new Vector2(260f, 72f);
        var save = Widgets.TextButton(host, page.Transform, "Save", "Save", new Vector2(PageWidth / 2f - 300f, 70f), buttonSize);
        save.OnClick.AddListener(() =>
        {
            menu.SaveData();
            status.Text = "Settings saved";
        });
        var backButton = Widgets.TextButton(host, page.Transform, "Back", "Back", new Vector2(PageWidth / 2f, 70f), buttonSize);
        // The status is cleared so that an old "Settings saved" does not greet the next opening.
        // The callback runs while the page is still shrinking, so a caller can bring its own menu
        // back or drop its shade at once. Nothing is saved or undone here.
        backButton.OnClick.AddListener(() =>
        {
            status.Text = "";
            tween.Hide();
            back?.Invoke();
        });
        var quit = Widgets.TextButton(host, page.Transform, "Quit", "Quit game", new Vector2(PageWidth / 2f + 300f, 70f), buttonSize);
        quit.OnClick.AddListener(menu.Quit);
        page.SceneObject.SetActive(false);

        // The popup hangs under the holder, not the page, so closing the page does not take a
        // running countdown off the screen.
        var (keep, revert) = BuildConfirmPopup(host, holder.Transform, menu);
        var parts = new Parts(menu, tween, page.SceneObject, rows, save, backButton, quit, keep, revert, status);
        // This has to follow the creation of Parts, because the comfort rows are added through it.
        // They land after both sections and so show on desktop and phone alike.
        PlayerSettingsRows.Add(host, parts);
        return parts;
    }

    /// <summary>A group of rows that shows or hides as one.</summary>
    private static RectTransform Section(GameHost host, Transform parent, string name, int rowCount)
    {
        var section = host.Ui.CreateRect(name, parent);
        // There is one gap fewer than there are rows: 4 rows give 4 x 72 + 3 x 8 = 312, and 2 rows
        // give 152. The height is not measured from the children.
        section.SizeDelta = new Vector2(0f, rowCount * RowHeight + (rowCount - 1) * RowSpacing);
        section.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = RowSpacing;
        return section;
    }

    /// <summary>
    /// Builds a row split at 42% of its width, caption on the left and an empty control area on the
    /// right. The caller puts its own control into that area.
    /// </summary>
    private static (RectTransform Row, RectTransform Control) AddRow(GameHost host, Transform parent, string caption)
    {
        var row = host.Ui.CreateRect("Row " + caption, parent);
        row.SizeDelta = new Vector2(0f, RowHeight);
        row.SceneObject.AddComponent<Image>().Color = Theme.Of(host).Colours.Row;
        var label = host.Ui.CreateRect("Caption", row.Transform);
        label.AnchorMin = new Vector2(0f, 0f);
        label.AnchorMax = new Vector2(0.42f, 1f);
        // Taking 24 off the width and moving 12 to the right puts the whole margin on the left
        // edge. The control area below mirrors this, with its margin on the right. In a row 920
        // wide the caption gets about 362 and the control about 510.
        label.SizeDelta = new Vector2(-24f, 0f);
        label.AnchoredPosition = new Vector2(12f, 0f);
        var text = label.SceneObject.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = Theme.Of(host).Text.Menu.Row;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Color = Theme.Of(host).Colours.Text;
        var control = host.Ui.CreateRect("Control", row.Transform);
        control.AnchorMin = new Vector2(0.42f, 0.12f);
        control.AnchorMax = new Vector2(1f, 0.88f);
        control.SizeDelta = new Vector2(-24f, 0f);
        control.AnchoredPosition = new Vector2(-12f, 0f);
        return (row, control);
    }

    /// <summary>A slider in decibels with its value written beside it.</summary>
    private static Slider VolumeRow(GameHost host, Transform parent, string caption, float start, Action<float> set)
    {
        var (_, area) = AddRow(host, parent, caption);
        var track = host.Ui.CreateRect("Slider", area.Transform);
        track.AnchorMin = new Vector2(0f, 0.2f);
        track.AnchorMax = new Vector2(0.74f, 0.8f);
        track.SizeDelta = Vector2.Zero;
        var slider = track.SceneObject.AddComponent<Slider>();
        // The range is set before the value, so that start is taken against decibels and not
        // against the slider's initial range.
        slider.MinValue = MinVolume;
        slider.MaxValue = MaxVolume;
        slider.Value = start;
        var valueRect = host.Ui.CreateRect("Value", area.Transform);
        valueRect.AnchorMin = new Vector2(0.76f, 0f);
        valueRect.AnchorMax = new Vector2(1f, 1f);
        valueRect.SizeDelta = Vector2.Zero;
        var value = valueRect.SceneObject.AddComponent<Label>();
        value.FontSize = Theme.Of(host).Text.Menu.Row;
        value.Alignment = TextAlignment.MiddleRight;
        value.Color = Theme.Of(host).Colours.Muted;
        // Written by hand because the listeners are added only afterwards. For the same reason,
        // building a row does not call the menu's setter.
        value.Text = VolumeText(start);
        slider.OnValueChanged.AddListener(set);
        // The text follows the change event only, so a value set without notifying would leave the
        // old text standing.
        slider.OnValueChanged.AddListener(v => value.Text = VolumeText(v));
        return slider;
    }

    /// <summary>"Off" at the bottom of the range, else whole decibels.</summary>
    public static string VolumeText(float decibels) =>
        decibels <= MinVolume ? "Off" : MathF.Round(decibels).ToString("0", CultureInfo.InvariantCulture) + " dB";

    /// <summary>
    /// Builds the popup closed and hands the menu its shade and its timer label. Keep calls
    /// ConfirmSelection and Revert calls SetOldResolution; the countdown itself belongs to the
    /// menu.
    /// </summary>
    private static (Button Keep, Button Revert) BuildConfirmPopup(GameHost host, Transform parent, SettingsMenu menu)
    {
        var shade = MenuStyle.Shade(host, parent, "ConfirmResolution");
        var box = Widgets.Box(host, shade.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 340f));
        box.SceneObject.AddComponent<Image>().Color = MenuStyle.Page(host);
        var question = Widgets.Text(host, box.Transform, "Question", new Vector2(380f, 285f), new Vector2(700f, 60f), Theme.Of(host).Text.Menu.Question, TextAlignment.MiddleCenter);
        question.Text = "Keep this window size?";
        question.Color = Theme.Of(host).Colours.Text;
        var hint = Widgets.Text(host, box.Transform, "Hint", new Vector2(380f, 230f), new Vector2(700f, 40f), Theme.Of(host).Text.Menu.Body, TextAlignment.MiddleCenter);
        // The sentence is finished by the timer label below it, which gets no text here.
        hint.Text = "The old size comes back in";
        hint.Color = Theme.Of(host).Colours.Muted;
        var timer = Widgets.Text(host, box.Transform, "Timer", new Vector2(380f, 170f), new Vector2(300f, 70f), Theme.Of(host).Text.Menu.Countdown, TextAlignment.MiddleCenter);
        timer.Color = Theme.Of(host).Colours.Warning;
        menu.timerText = timer;
        var keep = Widgets.TextButton(host, box.Transform, "Keep", "Keep", new Vector2(230f, 65f), new Vector2(240f, 70f));
        keep.OnClick.AddListener(menu.ConfirmSelection);
        var revert = Widgets.TextButton(host, box.Transform, "Revert", "Revert", new Vector2(530f, 65f), new Vector2(240f, 70f));
        revert.OnClick.AddListener(menu.SetOldResolution);
        menu.confirmPopup = shade.SceneObject;
        shade.SceneObject.SetActive(false);
        return (keep, revert);
    }
}
