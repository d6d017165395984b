using System.Collections;
using System.Globalization;
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Level;

/// <summary>Where a scene change leads: a scene by name, else by build index.</summary>
public readonly record struct SceneTarget(string? Name, int Index);

/// <summary>
/// Changes scenes behind a covering animation, refusing a second change while one is under way, records a won level's
/// stars and act progress in the preferences and decides which scene follows a won level. Every scene has one.
/// </summary>
public class TransitionManager : Component
{
    /// <summary>Seconds of game time between the start of a change and the next scene's load.</summary>
    public const float CoverSeconds = 1f;
    /// <summary>Seconds of game time the intro shows before it moves on to the level selection.</summary>
    public const float IntroSeconds = 2f;
    /// <summary>The covering animation's states: covering the screen, and uncovering a scene just entered.</summary>
    public const string OutState = "out", InState = "in";
    /// <summary>Build index of the level selection.</summary>
    public const int LevelSelectIndex = 1;
    public const string LevelSelectScene = "level_select";

    public static TransitionManager? instance => GameHost.CurrentOrNone?.GetInstance<TransitionManager>();

    /// <summary>The covering animation on this object; its entry state ends the scene's entering.</summary>
    public Animator? _anim;
    /// <summary>Full-screen panel that swallows pointer input while a change is under way.</summary>
    public SceneObject? blockCastPanel;
    /// <summary>A scene is being left or entered; input that could start another change is refused.</summary>
    public bool isChangingScene;
    /// <summary>Set on the intro scene only: it moves on to the level selection by itself.</summary>
    public bool isIntro;

    public override void OnCreate() => Host.SetInstance(this);

    public override void OnRemoved()
    {
        if (Host.GetInstance<TransitionManager>() == this) Host.SetInstance<TransitionManager>(null);
    }

    public override void OnBegin()
    {
        _anim = GetComponent<Animator>();
        isChangingScene = true;
        if (_anim is not null && _anim.HasState(InState))
        {
            _anim.ClipEnded += OnClipEnded;
            _anim.Play(InState);
        }
        else
        {
            // Nothing to wait for: without a covering animation the scene is entered at once, or it would refuse every
            // change for ever.
            EndTranstion();
        }
        if (isIntro) CallAfter(IntroSeconds, LoadLevelSelector);
    }

    private void OnClipEnded(string state)
    {
        if (state == InState) EndTranstion();
    }

    /// <summary>The entry animation has finished: scene changes are taken again.</summary>
    public void EndTranstion() => isChangingScene = false;

    /// <summary>Leaves for the scene called <paramref name="name"/>. The game runs at normal speed afterwards, even when
    /// the request is refused.</summary>
    public void ChangeScene(string name)
    {
        Time.TimeScale = 1f;
        if (isChangingScene) return;
        if (!Host.Scenes.Contains(name))
        {
            // Loading it a second later would throw out of the frame; the player stays where they are instead.
            Host.Log.Error($"No scene named '{name}' to change to");
            return;
        }
        blockCastPanel?.SetActive(true);
        StartRoutine(Transition(name));
    }

    /// <summary>Leaves for the scene at <paramref name="index"/> of the build order.</summary>
    public void ChangeSceneIndex(int index)
    {
        Time.TimeScale = 1f;
        if (isChangingScene) return;
        if (index < 0 || index >= Host.Scenes.Count)
        {
            Host.Log.Error($"No scene with build index {index.ToString(CultureInfo.InvariantCulture)} to change to");
            return;
        }
        blockCastPanel?.SetActive(true);
        StartRoutine(TransitionIndex(index));
    }

    private IEnumerator Transition(string name)
    {
        Cover();
        yield return new WaitForSeconds(CoverSeconds);
        Host.Scenes.LoadScene(name);
    }

    private IEnumerator TransitionIndex(int index)
    {
        Cover();
        yield return new WaitForSeconds(CoverSeconds);
        Host.Scenes.LoadScene(index);
    }

    private void Cover()
    {
        isChangingScene = true;
        if (_anim is not null && _anim.HasState(OutState)) _anim.Play(OutState);
    }

    public void LoadLevelSelector() => ChangeSceneIndex(LevelSelectIndex);

    /// <summary>After a won level: the next level of the campaign, or the level selection at the end of an act.</summary>
    public void NextLevel()
    {
        var scene = Host.ActiveScene;
        var next = NextLevelTarget(scene.Name, scene.BuildIndex);
        if (next.Name is { } name) ChangeScene(name);
        else ChangeSceneIndex(next.Index);
    }

    /// <summary>Records a win: the level's stars only go up, and a level of an act opens the act's progress key.</summary>
    public void MarkLevelCompleted(int difficulty)
    {
        string name = Host.ActiveScene.Name;
        var prefs = Host.Platform.Prefs;
        if (prefs.GetInt(name, PreferenceKeys.DefaultStars) < difficulty) prefs.SetInt(name, difficulty);
        if (name.Length == 11) prefs.SetInt(PreferenceKeys.ActKey(name[3]), 1);
    }

    /// <summary>Whether the next level start resumes from its save.</summary>
    public void LoadLevelData(bool yes) => Host.Platform.Prefs.SetInt(PreferenceKeys.LoadData, yes ? 1 : 0);

    /// <summary>The scene after a won level: from the tenth or later level of an act (a 12-character name) the next
    /// act's first level, or the level selection after acts 1 and 5; from any other scene the next in build order.</summary>
    public static SceneTarget NextLevelTarget(string name, int buildIndex)
    {
        if (name.Length == 12)
        {
            char digit = name[3];
            if (digit is '5' or '1') return new SceneTarget(LevelSelectScene, -1);
            return new SceneTarget("act" + (digit - '0' + 1).ToString(CultureInfo.InvariantCulture) + "_level1", -1);
        }
        return new SceneTarget(null, buildIndex + 1);
    }
}
