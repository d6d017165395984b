/*
 * Checks the balance rules against made-up run results, so no level is played here. `Kept` builds
 * a list of runs that breaks no rule, and `With` copies such a list with the outcome of one run
 * changed. The tests hand these lists to `BalanceRules.Broken` or `BalanceRules.LivesTrendBroken`
 * and compare the rule texts that come back, an empty result meaning that nothing is broken.
 */
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public class BalanceRulesTests
{
    /// <summary>A level that keeps every rule over five seeds, with the expert winning hard on seeds 1-3.</summary>
    private static List<BalanceRun> Kept(int act = 1, int hardLives = 10)
    {
        var runs = new List<BalanceRun>();
        for (int s = 1; s <= 5; s++)
        {
            // Five seeds, three difficulties and four bots give 60 runs per call.
            for (int d = 1; d <= 3; d++)
            {
                runs.Add(new("l", act, d, s, "none", false, 0, 2));
                runs.Add(new("l", act, d, s, "careless", d == 1, d == 1 ? 5 : 0, 10));
                runs.Add(new("l", act, d, s, "basic", d == 1, d == 1 ? 20 : 0, 20));
                // On hard only seeds 1-3 win, which is 3 of 5 and still allowed. Turning seed 1
                // into a loss leaves the "2 of 5" that the theory below expects.
                bool expertWins = d < 3 || s <= 3;
                runs.Add(new("l", act, d, s, "expert", expertWins, expertWins ? (d == 3 ? hardLives : 20) : 0, 20));
            }
        }
        return runs;
    }

    /// <summary>
    /// Lives follow the outcome, 1 for a win and 0 for a loss, so the changed run stays consistent.
    /// A bot, difficulty and seed that match no run leave the list as it was.
    /// </summary>
    private static List<BalanceRun> With(List<BalanceRun> runs, string bot, int difficulty, int seed, bool won) =>
        runs.Select(r => r.Bot == bot && r.Difficulty == difficulty && r.Seed == seed ? r with { Won = won, Lives = won ? 1 : 0 } : r).ToList();

    [Fact]
    public void A_level_that_keeps_every_rule_breaks_none() => Assert.Empty(BalanceRules.Broken(Kept()));

    [Theory]
    [InlineData("none", 3, 2, true, "none wins hard")]
    [InlineData("careless", 2, 5, true, "careless wins medium")]
    [InlineData("basic", 1, 4, false, "basic loses easy")]
    [InlineData("expert", 2, 1, false, "expert loses medium")]
    [InlineData("expert", 3, 1, false, "expert wins hard on 2 of 5 seeds")]
    public void One_run_against_a_rule_names_it(string bot, int difficulty, int seed, bool won, string rule)
    {
        Assert.Equal([rule], BalanceRules.Broken(With(Kept(), bot, difficulty, seed, won)));
    }

    [Fact]
    public void A_careless_win_on_easy_and_an_expert_hard_loss_within_the_allowance_break_nothing()
    {
        var runs = With(With(Kept(), "careless", 1, 1, true), "expert", 3, 4, false);
        Assert.Empty(BalanceRules.Broken(runs));
    }

    [Fact]
    public void The_experts_hard_lives_must_fall_act_after_act()
    {
        var falling = Kept(1, 15).Concat(Kept(2, 12)).Concat(Kept(3, 8)).ToList();
        Assert.Empty(BalanceRules.LivesTrendBroken(falling));

        // Act 2 ends with 16 lives against 15 in act 1, while act 3 drops to 8, so just the one
        // step is reported.
        var rising = Kept(1, 15).Concat(Kept(2, 16)).Concat(Kept(3, 8)).ToList();
        var broken = Assert.Single(BalanceRules.LivesTrendBroken(rising));
        Assert.Contains("act 2", broken);
    }
}
