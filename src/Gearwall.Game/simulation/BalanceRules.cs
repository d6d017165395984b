namespace Gearwall.Game.Simulation;

/// <summary>One headless run's outcome, as the balance rules read it.</summary>
public sealed record BalanceRun(string Level, int Act, int Difficulty, int Seed, string Bot, bool Won, int Lives, int WavesCompleted);

/// <summary>
/// What every campaign level must do under the scripted players: nobody defending loses every difficulty, a careless
/// player loses medium and hard, the basic player wins easy on every seed, the expert wins medium on every seed and hard
/// on at least three seeds in five; and the expert keeps fewer lives on hard, on average, act after act.
/// </summary>
public static class BalanceRules
{
    /// <summary>Hard wins the expert needs out of five seeds; scaled for another number of seeds.</summary>
    public const double ExpertHardShare = 3.0 / 5.0;

    /// <summary>The rules one level breaks, in words; empty when it keeps them all. A rule with no runs to judge it is
    /// not broken.</summary>
    public static List<string> Broken(IReadOnlyCollection<BalanceRun> runs)
    {
        var broken = new List<string>();
        foreach (int d in new[] { 1, 2, 3 })
        {
            if (Any(runs, "none", d, won: true)) broken.Add($"none wins {Word(d)}");
        }
        foreach (int d in new[] { 2, 3 })
        {
            if (Any(runs, "careless", d, won: true)) broken.Add($"careless wins {Word(d)}");
        }
        if (Any(runs, "basic", 1, won: false)) broken.Add("basic loses easy");
        if (Any(runs, "expert", 2, won: false)) broken.Add("expert loses medium");
        var hard = runs.Where(r => r.Bot == "expert" && r.Difficulty == 3).ToList();
        if (hard.Count > 0 && hard.Count(r => r.Won) < Math.Ceiling(hard.Count * ExpertHardShare - 1e-9))
            broken.Add($"expert wins hard on {hard.Count(r => r.Won)} of {hard.Count} seeds");
        return broken;
    }

    /// <summary>The expert's average lives left on hard, per act in act order.</summary>
    public static SortedDictionary<int, double> ExpertHardLivesByAct(IEnumerable<BalanceRun> runs)
    {
        var byAct = new SortedDictionary<int, double>();
        foreach (var group in runs.Where(r => r.Bot == "expert" && r.Difficulty == 3).GroupBy(r => r.Act))
            byAct[group.Key] = group.Average(r => r.Lives);
        return byAct;
    }

    /// <summary>Where the expert's hard lives fail to fall from one act to the next, in words; empty when they fall.</summary>
    public static List<string> LivesTrendBroken(IEnumerable<BalanceRun> runs)
    {
        var broken = new List<string>();
        var byAct = ExpertHardLivesByAct(runs).ToList();
        for (int i = 1; i < byAct.Count; i++)
        {
            if (byAct[i].Value > byAct[i - 1].Value)
                broken.Add($"expert keeps more lives on hard in act {byAct[i].Key} ({byAct[i].Value:0.0}) than in act {byAct[i - 1].Key} ({byAct[i - 1].Value:0.0})");
        }
        if (byAct.Count > 1 && byAct[^1].Value >= byAct[0].Value)
            broken.Add($"expert's lives on hard do not fall from act {byAct[0].Key} to act {byAct[^1].Key}");
        return broken;
    }

    private static bool Any(IEnumerable<BalanceRun> runs, string bot, int difficulty, bool won) =>
        runs.Any(r => r.Bot == bot && r.Difficulty == difficulty && r.Won == won);

    private static string Word(int difficulty) => difficulty switch { 1 => "easy", 2 => "medium", _ => "hard" };
}
