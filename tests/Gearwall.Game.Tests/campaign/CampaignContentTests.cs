/*
 * Checks that the shipped campaign gives the expected scene order and that broken campaign files
 * are reported at the right field. The failing cases work on a ContentFixture: SetActs replaces
 * its list of acts, Validate reads the result, and the test compares the single error's path and
 * message. Each case must yield exactly one error, so a fault that sets off follow-up errors fails
 * the test too.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;
using Gearwall.Game.Level;

namespace Gearwall.Game.Tests;

public class CampaignContentTests
{
    /// <summary>
    /// Replaces only the acts and leaves the rest of the campaign file as it was, so an error found
    /// afterwards comes from the new list. The text must be valid JSON.
    /// </summary>
    private static void SetActs(ContentFixture content, string acts) =>
        content.Edit(ContentLoader.CampaignFile, root => root["acts"] = JsonNode.Parse(acts));

    [Fact]
    public void The_shipped_campaign_builds_the_scene_list_in_build_order()
    {
        var set = ContentLoader.Load();
        var order = CampaignRoute.SceneOrder(set.Campaign);
        Assert.Equal([CampaignRoute.IntroScene, TransitionManager.LevelSelectScene, "act0_tutorial", "act1_level1"], order.Take(4));
        Assert.Equal(CampaignRoute.EndScene, order[^1]);
    }

    /// <summary>
    /// The rows cover a gap in the numbering, a level that does not exist, a title without its act
    /// prefix and an empty list. Indexes in the paths start at zero: the sixth act's first level is
    /// $.acts[5].levels[0].
    /// </summary>
    [Theory]
    [InlineData("""[{"title": "Act 1 - A", "levels": ["act1_level1", "act1_level9"]}]""", "$.acts[0].levels[1]", "must be named 'act1_level2'")]
    [InlineData("""[{"title": "Act 1 - A", "levels": ["act1_level1"]}, {"title": "Act 2 - B", "levels": ["act2_level1"]}, {"title": "Act 3 - C", "levels": ["act3_level1"]}, {"title": "Act 4 - D", "levels": ["act4_level1"]}, {"title": "Act 5 - E", "levels": ["act5_level1"]}, {"title": "Act 6 - F", "levels": ["act6_level1"]}]""", "$.acts[5].levels[0]", "no level 'act6_level1'")]
    [InlineData("""[{"title": "The first", "levels": ["act1_level1"]}]""", "$.acts[0].title", "\"Act 1 - \"")]
    [InlineData("""[]""", "$.acts", "at least one act")]
    public void A_broken_campaign_names_the_field_and_the_problem(string acts, string path, string message)
    {
        using var content = new ContentFixture();
        SetActs(content, acts);
        var error = Assert.Single(content.Validate());
        Assert.Equal(ContentLoader.CampaignFile, error.File);
        Assert.Equal(path, error.Path);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_tenth_level_whose_next_act_is_missing_is_reported_where_it_leads()
    {
        using var content = new ContentFixture();
        var level = File.ReadAllText(Path.Combine(content.Directory, "levels", "act1_level1.json"));
        var names = new List<string>();
        for (int i = 1; i <= 10; i++)
        {
            var name = CampaignRoute.LevelName(2, i);
            // The quotes are part of the search, so only a string that is exactly the level's name
            // is changed and not a longer one that contains it.
            content.Write($"levels/{name}.json", level.Replace("\"act1_level1\"", $"\"{name}\""));
            names.Add($"\"{name}\"");
        }
        // Act 2 ends on its tenth level, which leads on to act 3's first: there is none.
        SetActs(content, $$"""[{"title": "Act 1 - A", "levels": ["act1_level1", "act1_level2"]}, {"title": "Act 2 - B", "levels": [{{string.Join(", ", names)}}]}]""");
        var error = Assert.Single(content.Validate());
        // The missing level belongs to act 3, but the error points at the tenth level of act 2,
        // index 9 of act index 1, since that is the entry whose way on is broken.
        Assert.Equal("$.acts[1].levels[9]", error.Path);
        Assert.Contains("'act3_level1'", error.Message);
    }
}
