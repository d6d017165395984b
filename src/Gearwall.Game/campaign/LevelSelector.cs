using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Campaign;

/// <summary>One act of the level selection: its title, the parent of its level buttons and its locked overlay.</summary>
public sealed class Act
{
    /// <summary>The act's own name; the heading reads "Act " + its number + " - " + this.</summary>
    public string name = "";
    public Transform? levelsParent;
    /// <summary>Shown over the act while it is locked.</summary>
    public SceneObject? lockedPanel;
    public Label? actTitle;
}

/// <summary>
/// The level selection: names each act's level buttons, decides which levels can be played, shows which acts are
/// locked and totals the stars, all from the preferences, every time the scene opens. An act is shown locked exactly
/// when its first level cannot be played, and every locked act moves the act list one screen down, so the list
/// opens on the furthest act the player has reached.
/// </summary>
public class LevelSelector : Component
{
    /// <summary>How far one locked act moves the act list: one screen.</summary>
    public const float PageHeight = 1080f;

    public List<Act> acts = [];
    /// <summary>The difficulty panel now open, if any.</summary>
    public SceneObject? selectedLevel;
    public Label? starsText;
    /// <summary>The act list's content, moved when an act is locked.</summary>
    public RectTransform? pos;
    public int totalStars;
    /// <summary>Scene name of the tutorial, whose win unlocks act 1.</summary>
    public string tutorialLevel = DefaultTutorial;

    public const string DefaultTutorial = "act0_tutorial";

    private readonly List<LevelSelectButton> _buttons = [];

    public override void OnBegin()
    {
        var prefs = Host.Platform.Prefs;
        for (int j = 1; j <= acts.Count; j++)
        {
            var act = acts[j - 1];
            if (act.actTitle is not null) act.actTitle.Text = "Act " + Number(j) + " - " + act.name;
            _buttons.Clear();
            act.levelsParent?.SceneObject.GetComponentsInChildren(_buttons);
            for (int i = 1; i <= _buttons.Count; i++)
            {
                var button = _buttons[i - 1];
                string name = CampaignRoute.LevelName(j, i);
                totalStars += prefs.GetInt(name, PreferenceKeys.DefaultStars);
                button.levelSelector = this;
                button.SetLevel(name);
                bool playable;
                if (i == 1)
                {
                    playable = j == 1
                        ? prefs.GetInt(tutorialLevel, PreferenceKeys.DefaultStars) != 0
                        : prefs.GetInt(PreferenceKeys.ActKey(j - 1), PreferenceKeys.DefaultActProgress) != 0;
                    // Locked exactly when its first level cannot be played: a later act the player has opened shows
                    // its way on.
                    if (!playable) LockAct(j - 1);
                }
                else
                {
                    playable = prefs.GetInt(CampaignRoute.LevelName(j, i - 1), PreferenceKeys.DefaultStars) > 0;
                }
                if (button.button is not null) button.button.Interactable = playable;
            }
        }
        totalStars += prefs.GetInt(tutorialLevel, PreferenceKeys.DefaultStars);
        if (starsText is not null) starsText.Text = Number(totalStars);
    }

    /// <summary>Shows the act's locked overlay and moves the act list one screen down.</summary>
    public void LockAct(int index)
    {
        if (index >= 0 && index < acts.Count) acts[index].lockedPanel?.SetActive(true);
        if (pos is not null) pos.AnchoredPosition = new Vector2(0f, pos.AnchoredPosition.Y - PageHeight);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
