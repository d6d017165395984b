using System.Collections;
using Gearwall.Engine;

namespace Gearwall.Game.Campaign;

/// <summary>
/// Changes scenes behind a covering animation, refusing a second change while one is under way, and records a won
/// level's stars and act progress in the preferences.
/// </summary>
public class TransitionManager : Component
{
    /// <summary>Seconds the covering animation takes before the next scene loads.</summary>
    public const float CoverSeconds = 1f;

    public static TransitionManager? instance => GameHost.CurrentOrNone?.GetInstance<TransitionManager>();

    /// <summary>Full-screen panel that swallows pointer input while a change is under way.</summary>
    public SceneObject? blockCastPanel;
    /// <summary>A scene is being left or entered; input that could start another change is refused.</summary>
    public bool isChangingScene;

    public override void OnCreate() => Host.SetInstance(this);

    public override void OnRemoved()
    {
        if (Host.GetInstance<TransitionManager>() == this) Host.SetInstance<TransitionManager>(null);
    }

    /// <summary>Leaves for the scene called <paramref name="name"/>. The game runs at normal speed afterwards, even when
    /// the request is refused.</summary>
    public void ChangeScene(string name)
    {
        Time.TimeScale = 1f;
        if (isChangingScene) return;
        if (!Host.Scenes.Contains(name))
        {
            Host.Log.Error($"No scene named '{name}' to change to");
            return;
        }
        blockCastPanel?.SetActive(true);
        StartRoutine(Transition(name));
    }

    private IEnumerator Transition(string name)
    {
        isChangingScene = true;
        yield return new WaitForSeconds(CoverSeconds);
        Host.Scenes.LoadScene(name);
    }

    /// <summary>Records a win: the level's stars only go up, and a level of an act opens the act's progress key.</summary>
    public void MarkLevelCompleted(int difficulty)
    {
        string name = Host.ActiveScene.Name;
        var prefs = Host.Platform.Prefs;
        if (prefs.GetInt(name, 0) < difficulty) prefs.SetInt(name, difficulty);
        if (name.Length == 11) prefs.SetInt("act" + name[3], 1);
    }
}
