using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// Wave control: starting a wave on every path at once, closing it when every path is done, winning the level, stopping
/// every wave, autoplay, the raised game speed, the pause menu and restarting.
/// </summary>
public partial class GameManager
{
    /// <summary>Time scale with the speed button on.</summary>
    public const float RaisedSpeed = 3f;

    /// <summary>Animation of the pause menu panel; its show-complete stops time.</summary>
    public UITweener? menu;
    /// <summary>Main page of the pause menu; reactivated when the game resumes.</summary>
    public SceneObject? pauseMenu;
    /// <summary>Animation of the settings page inside the pause menu.</summary>
    public UITweener? settingsMenuTween;
    /// <summary>Animation of the lore archive page inside the pause menu.</summary>
    public UITweener? archivesPanel;
    /// <summary>Shown while a reward module choice is pending; waves do not start while it is active. The same object
    /// as the reward panel's show/hide button.</summary>
    public SceneObject? viewTableButton;
    /// <summary>Sprite ids of the speed button at normal and at raised speed.</summary>
    public string? speedButtonOff, speedButtonOn;
    /// <summary>Boss announcement label, with an animator for its intro; the generators show a boss's name on it.</summary>
    public Label? bossText;
    /// <summary>The Play button; the tutorial makes it not interactable, and waves do not start then.</summary>
    public Button? playButton;
    /// <summary>The speed button's image.</summary>
    public Image? speedButton;
    /// <summary>Autoplay switch in the pause menu.</summary>
    public Toggle? autoplayToggle;
    public EndScreen? endScreen;
    public TowerManager? towerManager;
    public TransitionManager? transitionManager;

    partial void TickWaveControl()
    {
        CheckGeneratorsReady();
        if (isAutoPlay) PlayButton();
    }

    partial void OnLevelLost()
    {
        StopAllWaves();
        endScreen?.Setup(false);
    }

    /// <summary>Starts the current wave on every path, or on none: nothing starts while any path is still busy.</summary>
    public void PlayButton()
    {
        if (viewTableButton is not null && viewTableButton.ActiveSelf) return;
        if ((playButton is not null && !playButton.Interactable) || Time.TimeScale == 0f) return;
        if (!GeneratorsCanStart()) return;
        commandLog?.Note(CommandLog.Play);
        // The towers stand as they will for the wave: what they fire is laid in now rather than in the middle of it.
        PoolReserve.Prepare(Host);
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (g.Exists()) g.GenerateCurrentWave();
        }
    }

    /// <summary>Closes the wave once every path has spawned it and cleared it; wins the level once every path has
    /// closed its last wave. The victory repeats every frame for as long as the level stays won.</summary>
    public void CheckGeneratorsReady()
    {
        if (health <= 0) return;
        if (AllGeneratorsEnded())
        {
            TransitionManager.instance?.MarkLevelCompleted(difficulty);
            StopAllWaves();
            endScreen?.Setup(true);
            return;
        }
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (g.Exists() && !g.IsReady()) return;
        }
        int closing = (ReferenceGenerator?.currWave ?? 0) + 1;
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (g.Exists()) g.EndWave();
        }
        if (statsManager is not null) statsManager.wavesCompleted += 1;
        playStats?.CloseWave(closing);
        if (ReferenceGenerator is { } reference) SetWavesText(reference.currWave + 1);
        SaveData();
        SaveStatistics();
    }

    /// <summary>Whether every path could start its next wave now: none is still spawning or has living enemies, and
    /// none has a finished wave still waiting to be closed.</summary>
    public bool GeneratorsCanStart()
    {
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (!g.Exists()) continue;
            if (!g.CanStartWave()) return false;
            // Its last enemy went after this frame's close: the wave waits to be closed, and starting now would play
            // the same wave again. A path that has ended is started again with the others, so it does not count.
            if (!g.hasEnded && g.IsReady()) return false;
        }
        return true;
    }

    private bool AllGeneratorsEnded()
    {
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (g.Exists() && !g.hasEnded) return false;
        }
        return true;
    }

    /// <summary>Ends the level's waves: spawning and boss entrances stop, every living enemy goes, autoplay goes off and
    /// a tower being placed is discarded.</summary>
    public void StopAllWaves()
    {
        bool entranceCut = false;
        for (int i = 0; i < waveGenerators.Count; i++)
        {
            var g = waveGenerators[i];
            if (!g.Exists()) continue;
            entranceCut |= g.IsBossEntranceRunning;
            g.StopAllRoutines();
            g.OnRoutinesStopped();
            var alive = g.enemiesAlive;
            for (int e = alive.Count - 1; e >= 0; e--)
            {
                if (alive[e].Exists()) Destroy(alive[e].SceneObject);
                alive.RemoveAt(e);
            }
        }
        // An entrance cut short would leave the end screen in slow motion with the camera on a boss that is gone.
        if (entranceCut)
        {
            _cameraController?.DefocusTarget();
            Time.TimeScale = isSpeedUp ? RaisedSpeed : 1f;
        }
        isAutoPlay = false;
        towerManager?.CancelBuilding();
    }

    /// <summary>Flips between normal and raised speed; ignored while the camera is on a boss.</summary>
    public void SpeedButton()
    {
        if (_cameraController is not null && _cameraController.target.Exists()) return;
        commandLog?.Note(CommandLog.Speed);
        isSpeedUp = !isSpeedUp;
        Time.TimeScale = isSpeedUp ? RaisedSpeed : 1f;
        if (speedButton is not null) speedButton.Sprite = isSpeedUp ? speedButtonOn : speedButtonOff;
    }

    /// <summary>The autoplay switch changed.</summary>
    public void Autoplay(bool state) => isAutoPlay = state;

    /// <summary>Opens the pause menu, or closes it when the game is already paused. Time stops once the menu is shown
    /// (<see cref="PauseTime"/>), not here.</summary>
    public void PauseGame()
    {
        if (transitionManager is not null && transitionManager.isChangingScene) return;
        var tableButton = moduleSelectionPanel?.showTableButton;
        if (tableButton is not null && tableButton.ActiveSelf) return;
        if (Time.TimeScale == 0f)
        {
            ResumeGame();
            return;
        }
        commandLog?.Note(CommandLog.Pause);
        if (towerManager is not null)
        {
            towerManager.isBuilding = false;
            towerManager.DeselectTarget();
        }
        oldSpeed = Time.TimeScale;
        menu?.Show();
        autoplayToggle?.SetIsOnWithoutNotify(isAutoPlay);
    }

    public void PauseTime() => Time.TimeScale = 0f;

    /// <summary>Closes the pause menu and goes back to the speed it was opened at. Settings edited but not saved are
    /// thrown away.</summary>
    public void ResumeGame()
    {
        commandLog?.Note(CommandLog.Resume);
        // The menu stops time only once it is shown; an entrance that ended meanwhile must not leave its slow motion
        // behind for good.
        bool entranceOver = oldSpeed == WaveGenerator.BossSlowMotion && !AnyBossEntranceRunning();
        Time.TimeScale = entranceOver ? (isSpeedUp ? RaisedSpeed : 1f) : oldSpeed;
        CloseEncyclopedia();
        pauseMenu?.SetActive(true);
        DiscardUnsavedSettings();
        settingsMenuTween?.Hide();
        archivesPanel?.Hide();
        menu?.Hide();
    }

    private bool AnyBossEntranceRunning()
    {
        foreach (var g in waveGenerators)
        {
            if (g.Exists() && g.IsBossEntranceRunning) return true;
        }
        return false;
    }

    /// <summary>Starts the level again; whether it resumes from its save is up to the "LoadData" preference.</summary>
    public void ReloadLevel()
    {
        Time.TimeScale = 1f;
        TransitionManager.instance?.ChangeScene(Host.ActiveScene.Name);
    }
}
