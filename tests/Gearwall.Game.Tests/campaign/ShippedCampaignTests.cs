/*
 * Checks the campaign as it ships: its acts and level files, the route from each won level to the
 * next, and the hints that introduce new enemies. The route test registers the game's scenes in a
 * host, because some targets are scene indices, but loads none of them; the other tests read only
 * the content set. All of them share one lazily loaded content.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;

namespace Gearwall.Game.Tests;

public class ShippedCampaignTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Fact]
    public void The_campaign_is_the_tutorial_and_five_acts_of_ten_levels_each_with_its_own_file()
    {
        var campaign = Content.Value.Set.Campaign;
        Assert.True(Content.Value.Set.HasLevel(campaign.Tutorial));
        Assert.Equal(5, campaign.Acts.Count);
        for (int a = 0; a < 5; a++)
        {
            // The loop counts acts from zero, but titles and level names count from one, so index
            // 0 must be titled "Act 1 - ".
            Assert.StartsWith($"Act {a + 1} - ", campaign.Acts[a].Title);
            Assert.Equal(Enumerable.Range(1, 10).Select(l => CampaignRoute.LevelName(a + 1, l)), campaign.Acts[a].Levels);
            Assert.All(campaign.Acts[a].Levels, l => Assert.True(Content.Value.Set.HasLevel(l), l));
        }
    }

    [Fact]
    public void Winning_any_level_leads_where_the_campaign_puts_the_next_one()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        GameScenes.RegisterAll(host, Content.Value);
        var campaign = Content.Value.Set.Campaign;
        var order = new List<string> { campaign.Tutorial };
        foreach (var act in campaign.Acts) order.AddRange(act.Levels);
        // Stops one short of the end, because the last level has no successor to compare with.
        for (int i = 0; i < order.Count - 1; i++)
        {
            var level = order[i];
            int index = host.Scenes.IndexOf(level);
            var target = TransitionManager.NextLevelTarget(level, index);
            // A target carries either a scene name or an index. An index only becomes a level
            // through the host's scene list, so the order in which scenes are registered is under
            // test too.
            var reached = target.Name ?? host.Scenes.NameOf(target.Index);
            bool actEnd = campaign.Acts.Any(a => a.Levels[^1] == level);
            // An act's last level may lead back to the selection, where the next act is picked.
            if (actEnd && reached == TransitionManager.LevelSelectScene) continue;
            Assert.True(reached == order[i + 1], $"winning {level} leads to {reached}, not {order[i + 1]}");
        }
    }

    [Fact]
    public void Every_level_opens_with_a_hint_and_every_kind_new_to_the_campaign_is_hinted_where_it_first_comes()
    {
        var set = Content.Value.Set;
        var campaign = set.Campaign;
        var order = new List<string>();
        foreach (var act in campaign.Acts) order.AddRange(act.Levels);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in order)
        {
            var level = set.Level(name);
            Assert.True(level.Hints.Any(h => h.Wave == 1), $"{name} has no hint at wave 1");
            var kinds = level.Paths.SelectMany(p => p.Generators).SelectMany(g => g.Enemies.Select(e => e.Enemy)).Distinct().ToList();
            // The first level brings the first kinds all at once and teaches them with its opening hints.
            if (name != order[0])
            {
                foreach (var kind in kinds.Where(k => !seen.Contains(k)))
                {
                    var full = set.Enemies.First(e => e.Id == kind).Name;
                    // The last word of the enemy's name, matched with its case, is enough, so a
                    // hint may leave out the words before it.
                    Assert.True(level.Hints.Any(h => h.Description.Contains(full.Split(' ')[^1], StringComparison.Ordinal)), $"{name} brings {full} without a hint");
                }
            }
            // Added after the check, so a kind counts as new only in the first level that brings
            // it. The opening level's kinds are added as well, although they were not checked.
            seen.UnionWith(kinds);
        }
    }
}
