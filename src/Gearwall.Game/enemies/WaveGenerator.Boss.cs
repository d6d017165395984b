using System.Collections;
using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Enemies;

/// <summary>The boss entrance: slow motion while the camera tilts and zooms in on the boss and its name is shown, then
/// the camera returns and the game speed comes back.</summary>
public partial class WaveGenerator
{
    /// <summary>Time scale of the entrance.</summary>
    public const float BossSlowMotion = 0.25f;
    /// <summary>Game seconds the camera stays on the boss.</summary>
    public const float BossFocusSeconds = 0.35f;
    /// <summary>Game seconds of slow motion after the camera lets go.</summary>
    public const float BossReturnSeconds = 0.4f;
    /// <summary>Animation state of the boss announcement label.</summary>
    public const string BossIntroState = "boss_intro";

    /// <summary>The level's boss announcement label, taken from the level controller when the entrance first needs it.</summary>
    public Label? bossText;

    private int _entrancesRunning;

    /// <summary>An entrance has started and not yet given the game its speed back.</summary>
    public bool IsBossEntranceRunning => _entrancesRunning > 0;

    /// <summary>The generator's routines were stopped from outside: no entrance is running any more.</summary>
    public void OnRoutinesStopped() => _entrancesRunning = 0;

    partial void StartBossEntrance(EnemyAi boss) => StartRoutine(BossCutscene(boss));

    private void PlayBossIntro(Animator? animator)
    {
        if (animator is null) return;
        if (animator.HasState(BossIntroState)) animator.Play(BossIntroState);
        else Host.Log.Warning($"Boss announcement '{animator.Name}' has no \"{BossIntroState}\" animation");
    }

    public IEnumerator BossCutscene(EnemyAi boss)
    {
        _entrancesRunning++;
        var sprite = boss.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.SortingOrder += 1;
        _camera?.FocusOnTarget(boss.Transform);
        boss.healthBar?.SceneObject.SetActive(true);
        Time.TimeScale = BossSlowMotion;
        bossText ??= _gameManager?.bossText;
        if (bossText is not null)
        {
            bossText.Text = boss.enemyTemplate?.name ?? "";
            PlayBossIntro(bossText.GetComponent<Animator>());
        }
        yield return new WaitForSeconds(BossFocusSeconds);

        _camera?.DefocusTarget();
        yield return new WaitForSeconds(BossReturnSeconds);

        Time.TimeScale = _gameManager is not null && _gameManager.isSpeedUp ? GameManager.RaisedSpeed : 1f;
        _entrancesRunning = Math.Max(0, _entrancesRunning - 1);
    }
}
