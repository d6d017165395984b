/*
 * Covers scene changes and the progress saved when a level is won. Most scene tests run on three
 * bare scenes, each with its own transition controller, and step the host past the entry animation
 * before asking for a change, since requests made earlier are dropped. The remaining tests call
 * the next-level rule directly or read the preferences that the controller writes.
 */
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class TransitionManagerTests
{
    /// <summary>A bare scene with its transition controller, whose doors take their colour from the theme.</summary>
    internal static void TransitionScene(Scene scene)
    {
        ShippedTheme.Provide(scene.Host);
        TransitionBuilder.Build(scene.Host);
    }

    /// <summary>Three bare scenes (a, b, c), each with its transition controller, on a host opened on a.</summary>
    private static GameHost Scenes()
    {
        var host = new GameHost();
        // The registration order gives the scene indices, so index 2 means "c" in the tests below.
        foreach (var name in new[] { "a", "b", "c" })
            host.Scenes.Register(name, TransitionScene);
        host.LoadSceneNow("a");
        return host;
    }

    [Fact]
    public void Of_two_changes_asked_in_one_frame_only_the_first_loads_and_only_after_the_wall_has_closed()
    {
        using var host = Scenes();
        host.StepUntilEntered();
        var tm = TransitionManager.instance!;
        tm.ChangeScene("b");
        tm.ChangeScene("c");
        Assert.True(tm.isChangingScene);
        Assert.True(tm.blockCastPanel!.ActiveSelf);
        // At 0.9 seconds the old scene is still active and at 1.1 the new one is, which places the
        // load between the two.
        host.StepSeconds(0.9f);
        Assert.Equal("a", host.ActiveScene.Name);
        host.StepSeconds(0.2f);
        Assert.Equal("b", host.ActiveScene.Name);
        // Leaves time for a second transition, so a queued request for "c" would show up here.
        host.StepSeconds(2f);
        Assert.Equal("b", host.ActiveScene.Name);
    }

    [Fact]
    public void A_request_while_the_scene_is_entered_is_dropped_but_still_sets_normal_speed()
    {
        using var host = Scenes();
        // A single step starts the entry animation without finishing it, which is the state this
        // test needs.
        host.Step();
        var tm = TransitionManager.instance!;
        Assert.True(tm.isChangingScene);
        host.Time.TimeScale = 3f;
        tm.ChangeSceneIndex(2);
        Assert.Equal(1f, host.Time.TimeScale);
        host.StepUntilEntered();
        host.StepSeconds(1.5f);
        Assert.Equal("a", host.ActiveScene.Name);
        // Dropped, not queued: once entered, a new request goes through.
        tm.ChangeSceneIndex(2);
        host.StepSeconds(1.1f);
        Assert.Equal("c", host.ActiveScene.Name);
    }

    [Fact]
    public void A_change_to_a_scene_that_does_not_exist_is_logged_and_leaves_the_player_where_they_are()
    {
        using var host = Scenes();
        host.StepUntilEntered();
        TransitionManager.instance!.ChangeScene("nowhere");
        host.StepSeconds(1.2f);
        Assert.Equal("a", host.ActiveScene.Name);
        // The flag must drop after a failed load too, since later requests are refused while it is
        // set.
        Assert.False(TransitionManager.instance!.isChangingScene);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("'nowhere'"));
    }

    [Theory]
    [InlineData("act1_level10", "level_select", -1)]
    [InlineData("act5_level10", "level_select", -1)]
    [InlineData("act3_level10", "act4_level1", -1)]
    [InlineData("act2_level12", "act3_level1", -1)]
    [InlineData("act1_level4", null, 8)]
    [InlineData("act0_tutorial", null, 8)]
    public void The_next_level_follows_the_name_rules(string won, string? scene, int index)
    {
        // The won level is given index 7, so the rows without a scene name expect 7 + 1 = 8. Rows
        // that name a scene expect -1 as the index.
        Assert.Equal(new SceneTarget(scene, index), TransitionManager.NextLevelTarget(won, 7));
    }

    [Theory]
    // level, earlier stars, won on, stars after, act key written
    [InlineData("act1_level3", 3, 2, 3, "act1")]
    [InlineData("act1_level3", 2, 3, 3, "act1")]
    [InlineData("act2_level4", 0, 1, 1, "act2")]
    [InlineData("act1_level7", 0, 2, 2, "act1")]
    [InlineData("act1_level10", 0, 2, 2, null)]
    [InlineData("act0_tutorial", 1, 2, 2, null)]
    public void A_win_raises_the_stars_never_lowers_them_and_opens_the_act_only_from_an_eleven_letter_name(string level, int before, int won, int after, string? actKey)
    {
        using var host = new GameHost();
        // MarkLevelCompleted is given only the stars, so the level must be the active scene for
        // them to be saved under its name.
        host.Scenes.Register(level, TransitionScene);
        host.LoadSceneNow(level);
        var prefs = host.Platform.Prefs;
        if (before > 0) prefs.SetInt(level, before);
        TransitionManager.instance!.MarkLevelCompleted(won);
        Assert.Equal(after, prefs.GetInt(level));
        // Whatever was written besides the level's own stars must be the act key alone, or
        // nothing. "act1_level3" has eleven letters and writes "act1", while "act1_level10" has
        // twelve and writes no act key.
        var written = prefs.Snapshot().Select(p => p.Key).Where(k => k != level).ToArray();
        Assert.Equal(actKey is null ? [] : [actKey], written);
        if (actKey is not null) Assert.Equal(1, prefs.GetInt(actKey));
    }

    [Fact]
    public void The_resume_flag_is_one_only_for_yes()
    {
        using var host = Scenes();
        var tm = TransitionManager.instance!;
        tm.LoadLevelData(true);
        Assert.Equal(1, host.Platform.Prefs.GetInt(PreferenceKeys.LoadData));
        // Saving yes first proves that the zero is written by this call and is not just a missing
        // key.
        tm.LoadLevelData(false);
        Assert.Equal(0, host.Platform.Prefs.GetInt(PreferenceKeys.LoadData));
    }
}
