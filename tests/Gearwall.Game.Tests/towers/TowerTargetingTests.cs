/*
 * Puts towers into a TowerScene and checks whom they aim at, when they fire and what their
 * projectiles carry. Selection tests call TargetSelection directly and read _targets, so no frame
 * has to pass. Firing tests step the host, because aiming, the shoot timer and the volley run in
 * the tower's own update, and then count Bullet components. The tests of the targeting option
 * itself need no scene and work on a bare Tower.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class TowerTargetingTests
{
    /// <summary>
    /// Keeps the order of _targets, so a comparison checks the ranking as well as the choice. A
    /// target without an EnemyAi fails here with a null reference.
    /// </summary>
    private static List<float> TargetProgress(Tower t) => t._targets.ConvertAll(o => o.GetComponent<EnemyAi>()!.pathTraveled);

    /// <summary>
    /// With enemies at 0.4 and 0.9, First ranks the furthest along at the front and Last the one
    /// furthest behind. Three shots at two enemies give two targets, not a repeated one, and zero
    /// shots give an empty list.
    /// </summary>
    [Theory]
    [InlineData(TargetSelectionOption.First, 3, new[] { 0.9f, 0.4f })]
    [InlineData(TargetSelectionOption.Last, 1, new[] { 0.4f })]
    [InlineData(TargetSelectionOption.Last, 3, new[] { 0.4f, 0.9f })]
    [InlineData(TargetSelectionOption.First, 0, new float[0])]
    public void Options_pick_by_progress_up_to_the_multishot(TargetSelectionOption option, int shots, float[] expected)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(shots: shots), Vector3.Zero);
        tower.howToSelectTarget = option;
        // Both enemies stand one unit away, so distance cannot decide. The one with less progress
        // is added first, so the order First must give differs from the order of creation.
        s.Enemy(new Vector3(1f, 0f, 0f), 0.4f);
        s.Enemy(new Vector3(0f, 1f, 0f), 0.9f);
        tower.TargetSelection();
        Assert.Equal(expected, TargetProgress(tower));
    }

    [Fact]
    public void A_volley_gives_each_further_target_a_smaller_share()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(shots: 3, damage: 10f), Vector3.Zero);
        tower.howToSelectTarget = TargetSelectionOption.First;
        var near = s.Enemy(new Vector3(1f, 0f, 0f), 0.4f);
        var far = s.Enemy(new Vector3(0f, 1f, 0f), 0.9f);
        // One frame is enough for both aiming and firing, since a new tower does not wait out its
        // interval first.
        s.Host.Step();
        var shots = s.All<Bullet>();
        Assert.Equal(2, shots.Count);
        Assert.Same(far, shots[0].target);
        Assert.Equal(10f, shots[0].damage);
        Assert.Same(near, shots[1].target);
        // The second target gets two thirds of the full 10. The comparison rounds to five decimals
        // because that share has no exact float value.
        Assert.Equal(6.666667f, shots[1].damage, 5);
        // Each projectile starts turned towards its target; the barrel ends on the last one.
        Assert.Equal(Mathf.FacingAngle(Vector3.Zero, near.Transform.Position), tower.barrel!.Transform.Rotation, 3);
        Assert.Equal(Mathf.FacingAngle(Vector3.Zero, far.Transform.Position), shots[0].Transform.Rotation, 3);
    }

    [Fact]
    public void Strongest_picks_by_difficulty_and_falls_back_to_progress_when_all_are_equal()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(shots: 2), Vector3.Zero);
        tower.howToSelectTarget = TargetSelectionOption.Strongest;
        // Progress and difficulty disagree on purpose: ranking by progress would pick e1 and e2,
        // while ranking by difficulty picks e3 and e2.
        var e1 = s.Enemy(new Vector3(1f, 0f, 0f), 0.9f, difficultyLevel: 1);
        var e3 = s.Enemy(new Vector3(0f, 1f, 0f), 0.1f, difficultyLevel: 3);
        var e2 = s.Enemy(new Vector3(-1f, 0f, 0f), 0.5f, difficultyLevel: 2);
        tower.TargetSelection();
        Assert.Equal(new[] { e3.SceneObject, e2.SceneObject }, tower._targets);

        // Equal difficulty leaves only progress to rank by, and three shots make the whole ranking
        // visible.
        e1.enemyTemplate!.difficultyLevel = e2.enemyTemplate!.difficultyLevel = e3.enemyTemplate!.difficultyLevel = 2;
        tower.shootsMultiplier = 3;
        // The list must hold exactly three entries, so a new selection replaces the two earlier
        // targets and does not add to them.
        tower.TargetSelection();
        Assert.Equal(new[] { 0.9f, 0.5f, 0.1f }, TargetProgress(tower));
    }

    /// <summary>
    /// The shield's name decides whether vision helps: the tower sees past "Block Wall", but "Wall"
    /// and lower-case "block" still hide the enemy.
    /// </summary>
    [Theory]
    [InlineData("Block Wall", false, false)]
    [InlineData("Block Wall", true, true)]
    [InlineData("Wall", true, false)]
    [InlineData("block", true, false)]
    public void Shields_block_sight_unless_the_tower_sees_through_blocks(string shieldName, bool vision, bool visible)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        tower.hasShieldVision = vision;
        // Stands halfway on the straight line from the tower at the origin to the enemy at x = 2.
        s.Shield(shieldName, new Vector3(1f, 0f, 0f), 0.2f);
        var hidden = s.Enemy(new Vector3(2f, 0f, 0f));
        tower.TargetSelection();
        Assert.Equal(visible, tower._targets.Contains(hidden.SceneObject));
    }

    [Fact]
    public void An_enemy_behind_another_enemy_is_still_seen()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(shots: 2), Vector3.Zero);
        // Both enemies lie on one line from the tower, and two shots leave room for both in the
        // list.
        var front = s.Enemy(new Vector3(1f, 0f, 0f), 0.1f);
        var back = s.Enemy(new Vector3(2f, 0f, 0f), 0.2f);
        tower.TargetSelection();
        Assert.Contains(front.SceneObject, tower._targets);
        Assert.Contains(back.SceneObject, tower._targets);
    }

    [Fact]
    public void A_shield_on_the_tower_stops_firing_but_not_targeting_and_the_timer_keeps_falling()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(rateOfFire: 1f), Vector3.Zero);
        // Sits above the tower, off the line to the enemy along the x axis. It therefore blocks
        // firing without hiding the target.
        var cover = s.Shield("Dome", new Vector3(0f, 0.3f, 0f), 0.2f);
        s.Enemy(new Vector3(2f, 0f, 0f));
        // After a blocked second the timer is near -1, so it is not held at zero while the tower
        // cannot shoot.
        s.Host.StepSeconds(1f);
        Assert.Single(tower._targets);
        Assert.False(tower.CanShoot());
        Assert.Empty(s.All<Bullet>());
        Assert.True(tower._shootTimer < -0.9f);

        cover.SetActive(false);
        // The timer restarts at the full interval. Adding the interval to the roughly -1 it had
        // reached would leave it near 0 and allow another volley almost at once.
        s.Host.Step();
        Assert.Single(s.All<Bullet>());
        Assert.Equal(1f, tower._shootTimer);
    }

    [Fact]
    public void Waiting_buys_no_extra_volleys()
    {
        using var s = new TowerScene();
        // With speed 0 the first bullet does not travel to the enemy, so it can still be counted
        // when the second one is fired.
        var tower = s.Tower(TowerScene.TowerKind(rateOfFire: 1f, shot: TowerScene.Shot(speed: 0f)), Vector3.Zero);
        // Ten idle seconds at one volley a second would make ten volleys if missed ones were saved
        // up; only one may follow.
        s.Host.StepSeconds(10f);
        s.Enemy(new Vector3(2f, 0f, 0f));
        s.Host.Step();
        Assert.Single(s.All<Bullet>());
        // The two waits bracket the interval: nothing new at 0.95 seconds, a second bullet by
        // 1.05.
        s.Host.StepSeconds(0.95f);
        Assert.Single(s.All<Bullet>());
        s.Host.StepSeconds(0.1f);
        Assert.Equal(2, s.All<Bullet>().Count);
    }

    [Fact]
    public void Shoot_handler_runs_after_the_volley_in_subscription_order()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        var calls = new List<string>();
        // Records the bullet count at the moment of the call, so "a:1" proves that the projectile
        // already exists when handlers run.
        void A() => calls.Add("a:" + s.All<Bullet>().Count);
        void B() => calls.Add("b");
        tower.ShootHandler += A;
        tower.ShootHandler += B;
        // Removing B a second time has no effect, and adding it again puts it behind A, to be
        // called once.
        tower.ShootHandler -= B;
        tower.ShootHandler -= B;
        tower.ShootHandler += B;
        s.Enemy(new Vector3(1f, 0f, 0f));
        s.Host.Step();
        Assert.Equal(new[] { "a:1", "b" }, calls);
    }

    /// <summary>
    /// Forward goes from Strongest to First to Last, and backward retraces those steps.
    /// </summary>
    [Theory]
    [InlineData(TargetSelectionOption.First, false, TargetSelectionOption.Strongest)]
    [InlineData(TargetSelectionOption.Strongest, true, TargetSelectionOption.First)]
    [InlineData(TargetSelectionOption.First, true, TargetSelectionOption.Last)]
    [InlineData(TargetSelectionOption.Last, false, TargetSelectionOption.First)]
    public void Targeting_cycles_both_ways(TargetSelectionOption from, bool next, TargetSelectionOption to)
    {
        var tower = new Tower { howToSelectTarget = from };
        tower.ChangeEnemyTargeting(next);
        Assert.Equal(to, tower.howToSelectTarget);
    }

    /// <summary>
    /// Counts the steps LoadSavedTargeting takes through the virtual method. With AlternateOnly
    /// set, the option only swaps between First and Last, so Strongest cannot be reached.
    /// </summary>
    private sealed class CountingTower : Tower
    {
        public int Steps;
        public bool AlternateOnly;

        public override void ChangeEnemyTargeting(bool next)
        {
            Steps++;
            if (AlternateOnly) howToSelectTarget = howToSelectTarget == TargetSelectionOption.First ? TargetSelectionOption.Last : TargetSelectionOption.First;
            else base.ChangeEnemyTargeting(next);
        }
    }

    /// <summary>
    /// Loading steps forward from First until the name matches: Strongest takes two steps, by way
    /// of Last. An unknown name goes all the way round in three steps and ends on First. With the
    /// swapping rule the cycle closes after two, so an unreachable option cannot loop forever.
    /// </summary>
    [Theory]
    [InlineData("Strongest", false, 2, TargetSelectionOption.Strongest)]
    [InlineData("First", false, 0, TargetSelectionOption.First)]
    [InlineData("Sideways", false, 3, TargetSelectionOption.First)]
    [InlineData("Strongest", true, 2, TargetSelectionOption.First)]
    public void Loading_a_saved_option_steps_by_the_kinds_rule_and_stops_after_one_cycle(
        string saved, bool alternateOnly, int steps, TargetSelectionOption result)
    {
        var tower = new CountingTower { AlternateOnly = alternateOnly };
        tower.LoadSavedTargeting(saved);
        Assert.Equal(steps, tower.Steps);
        Assert.Equal(result, tower.howToSelectTarget);
    }

    [Fact]
    public void A_ghost_neither_targets_nor_fires_and_its_indicator_takes_the_body_colour()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        tower.isBuilding = true;
        s.Enemy(new Vector3(1f, 0f, 0f));
        // Half-transparent, so the comparison covers alpha as well as the colour.
        var tint = new Color(1f, 0f, 0f, 0.5f);
        tower._spriteRend!.Color = tint;
        s.Host.Step(3);
        Assert.Empty(tower._targets);
        Assert.Empty(s.All<Bullet>());
        Assert.Equal(tint, tower._rangeIndicator!.Color);
    }

    [Fact]
    public void The_range_indicator_is_scaled_to_the_range_plus_a_margin()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(range: 2f), Vector3.Zero);
        tower.ShowRangeIndicator();
        // The range of 2 plus a margin of 0.35, the same on all three axes.
        Assert.Equal(new Vector3(2.35f), tower._rangeIndicator!.Transform.LocalScale);
        Assert.True(tower._rangeIndicator.SceneObject.ActiveSelf);
        tower.HideRangeIndicator();
        Assert.False(tower._rangeIndicator.SceneObject.ActiveSelf);
    }
}
