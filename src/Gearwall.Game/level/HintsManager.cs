using System.Collections;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Level;

/// <summary>
/// Shows a level's wave hints: each one pops up once, just before its wave is played (the wave-1 hint as the level
/// starts), and closes itself 30 s later. Hints never cancel each other: the last one started owns the text, and each
/// scheduled close shuts whatever is showing then.
/// </summary>
public class HintsManager : Component
{
    /// <summary>Seconds of game time the popup stays hidden before a new text shows.</summary>
    public const float PopupDelay = 0.5f;
    /// <summary>Seconds of game time a wave hint stays up.</summary>
    public const float HideAfter = 30f;

    public static HintsManager? instance => GameHost.CurrentOrNone?.GetInstance<HintsManager>();

    public SceneObject? panel;
    public Label? description;
    /// <summary>The level controller's generator 0; none until the level has started.</summary>
    public WaveGenerator? waveGenerator;
    public WaveHint[] hints = [];

    public override void OnCreate() => Host.SetInstance(this);

    public override void OnRemoved()
    {
        if (Host.GetInstance<HintsManager>() == this) Host.SetInstance<HintsManager>(null);
    }

    public override void Tick()
    {
        if (waveGenerator is null) return;
        int upcoming = waveGenerator.currWave + 1;
        foreach (var hint in hints)
        {
            if (hint.wasShown || hint.wave != upcoming) continue;
            StartRoutine(ShowPopup(hint.description));
            CallAfter(HideAfter, Hide);
            hint.wasShown = true;
        }
    }

    /// <summary>Pops up any text; nothing already waiting is cancelled.</summary>
    public void Show(string text) => StartRoutine(ShowPopup(text));

    public void Hide() => panel?.SetActive(false);

    private IEnumerator ShowPopup(string text)
    {
        panel?.SetActive(false);
        yield return new WaitForSeconds(PopupDelay);
        if (description is not null) description.Text = text;
        panel?.SetActive(true);
    }
}
