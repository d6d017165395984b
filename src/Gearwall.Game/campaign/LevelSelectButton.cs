using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Campaign;

/// <summary>
/// A level of the level selection: shows its stars, marks itself under the pointer, and opens a difficulty panel whose
/// buttons start the level fresh on a difficulty or resume it from its save.
/// </summary>
public class LevelSelectButton : Component, IPointerHandler
{
    /// <summary>Entry of <see cref="levelButtons"/> that resumes from the save; every other entry starts fresh.</summary>
    public const int ResumeEntry = 3;

    public Label? text;
    /// <summary>Hover marker.</summary>
    public SceneObject? arrow;
    public Button? button;
    /// <summary>Shown when the level is disabled.</summary>
    public SceneObject? warning;
    /// <summary>Star images, left to right.</summary>
    public SceneObject[] stars = [];
    public SceneObject? difficultyPanel;
    /// <summary>The difficulty panel's buttons: Easy, Medium, Hard, then the resume button.</summary>
    public Button[] levelButtons = [];
    public LevelSelector? levelSelector;
    /// <summary>Scene name set on the tutorial's button; empty for act levels, which the selector names.</summary>
    public string levelName = "";
    /// <summary>Shown but cannot be played.</summary>
    public bool isDisabled;
    /// <summary>Caption of the resume button, which tells the wave it resumes at.</summary>
    public Label? resumeCaption;

    /// <summary>The scene this button opens, once <see cref="SetLevel"/> has named it.</summary>
    public string Level { get; private set; } = "";

    /// <summary>The save the resume button continues from; none when there is nothing to resume.</summary>
    public LevelData? Save { get; private set; }

    public override void OnBegin()
    {
        if (!string.IsNullOrEmpty(levelName)) SetLevel(levelName);
    }

    public void SetLevel(string levelName)
    {
        Level = levelName;
        int s = Host.Platform.Prefs.GetInt(levelName, PreferenceKeys.DefaultStars);
        for (int k = 0; k < stars.Length; k++)
        {
            stars[k].SetActive(false);
            if (k < s) stars[k].SetActive(true);
        }
        for (int k = 0; k < levelButtons.Length; k++)
        {
            int loadData = k == ResumeEntry ? 1 : 0;
            levelButtons[k].OnClick.AddListener(() => TransitionManager.instance?.ChangeScene(levelName));
            levelButtons[k].OnClick.AddListener(() => Host.Platform.Prefs.SetInt(PreferenceKeys.LoadData, loadData));
        }
        bool tutorial = levelName == (levelSelector?.tutorialLevel ?? LevelSelector.DefaultTutorial);
        if (!tutorial && SaveSystem.LoadData(levelName) is LevelData save && levelButtons.Length > ResumeEntry)
        {
            Save = save;
            levelButtons[ResumeEntry].SceneObject.SetActive(true);
            if (resumeCaption is not null)
                resumeCaption.Text = "Resume · wave " + (save.wave + 1).ToString(CultureInfo.InvariantCulture);
        }
        FitPanel();
    }

    /// <summary>Without a save to resume, the panel ends under its last difficulty instead of keeping an empty row
    /// where the resume button would be; its top edge stays where it was.</summary>
    private void FitPanel()
    {
        if (difficultyPanel?.GetComponent<RectTransform>() is not { } rect || levelButtons.Length <= ResumeEntry) return;
        _fullPanel ??= (rect.AnchoredPosition, rect.SizeDelta);
        var (at, size) = _fullPanel.Value;
        float missing = Save is null ? LevelSelectScene.DifficultyRowPitch : 0f;
        rect.SizeDelta = size - new Vector2(0f, missing);
        rect.AnchoredPosition = at + new Vector2(0f, missing / 2f);
    }

    private (Vector2 At, Vector2 Size)? _fullPanel;

    public override void Tick()
    {
        if (button is null) return;
        if (isDisabled)
        {
            warning?.SetActive(true);
            button.Interactable = false;
        }
        if (!button.Interactable && text is not null) text.Color = Theme.Of(Host).Colours.Disabled;
    }

    /// <summary>A fresh-start button: the difficulty the level starts on.</summary>
    public void SetDifficulty(int difficulty) => Host.Platform.Prefs.SetInt(PreferenceKeys.Difficulty, difficulty);

    public void PointerEntered(PointerEvent e)
    {
        if (button is not null && button.Interactable) arrow?.SetActive(true);
    }

    public void PointerExited(PointerEvent e) => arrow?.SetActive(false);

    public void PointerClicked(PointerEvent e)
    {
        if (button is null || !button.Interactable) return;
        var selector = levelSelector;
        if (selector?.selectedLevel is { } open)
        {
            open.SetActive(false);
            if (open == difficultyPanel)
            {
                selector.selectedLevel = null;
                return;
            }
        }
        if (selector is not null) selector.selectedLevel = difficultyPanel;
        difficultyPanel?.SetActive(!difficultyPanel.ActiveSelf);
    }
}
