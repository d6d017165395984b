/*
 * Turns command-line arguments into a grid of headless level runs, and the runs into a verdict
 * with an exit code. Run calls Parse, picks levels through CampaignLevels, plays the combinations
 * in parallel, then hands the results to BalanceRules, level by level and as a whole. The workers
 * add to one concurrent bag, which is read after the last of them has finished. The table and the
 * JSON file both come from that list of runs, with Cell formatting the table's figures and Write
 * saving the file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Bench;

/// <summary>
/// Plays campaign levels headless under every scripted player, difficulty and seed, on every core, prints a table per
/// act, writes bench/balance.json and names the levels that break the balance rules. Arguments narrow the work:
/// level names (act1_level3) or acts (act2), --seeds N (seeds 1..N), --players a,b, --jobs N and --out FILE. It takes
/// half the cores unless --jobs says otherwise: the machine it runs on is usually shared.
/// </summary>
public static class BalanceCommand
{
    private static readonly string[] Players = ["none", "careless", "basic", "expert"];

    /// <summary>
    /// Returns 0 when no level or trend rule is broken, 1 when one is, and 2 when the arguments are
    /// wrong or match no level, so a script can tell a bad balance from a bad call.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var options = Parse(args);
        if (options.Error is { } error)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: balance [actN | LEVEL ...] [--seeds N] [--players none,careless,basic,expert] [--jobs N] [--out FILE]");
            return 2;
        }
        var content = GameContent.Load();
        // With no picks every campaign level stays. Otherwise a pick must equal the level's full
        // name or its act, case included: act2 keeps the whole of act 2, act2_level1 just that
        // level.
        var levels = CampaignLevels(content).Where(l => options.Picks.Count == 0 || options.Picks.Any(p => l.Name == p || $"act{l.Act}" == p)).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"no level matches {string.Join(", ", options.Picks)}");
            return 2;
        }
        // The full cross product: with the default 5 seeds and 4 players, one level takes 3 x 5 x
        // 4 = 60 runs.
        var jobs = (from l in levels from d in new[] { 1, 2, 3 } from s in Enumerable.Range(1, options.Seeds) from b in options.Players select (l, d, s, b)).ToList();
        output.WriteLine($"balance: {levels.Count} level(s), {jobs.Count} runs on {options.Jobs} of {Environment.ProcessorCount} cores");
        var clock = Stopwatch.StartNew();
        var results = new ConcurrentBag<BalanceRun>();
        // Each worker loads its own content: a level's templates are built per host, and nothing is shared between runs.
        var perThread = new ThreadLocal<GameContent>(() => GameContent.Load());
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, job =>
        {
            var (level, d, s, b) = job;
            var report = LevelRun.Run(new LevelRunOptions { Level = level.Name, Difficulty = d, Seed = s, Bot = b }, perThread.Value!);
            results.Add(new BalanceRun(level.Name, level.Act, d, s, b, report.Result == "victory", report.Health, report.WavesCompleted));
        });
        var runs = results.ToList();
        output.WriteLine($"played in {clock.Elapsed.TotalSeconds:0} s");

        // Gets an entry for each level played, with an empty list when it keeps the rules; Write
        // relies on that to put passing levels in the file too.
        var verdicts = new Dictionary<string, List<string>>();
        foreach (var act in levels.GroupBy(l => l.Act))
        {
            output.WriteLine();
            output.WriteLine($"Act {act.Key}   wins/seeds and average lives left, per player and difficulty (E M H)");
            output.WriteLine($"{"level",-14}" + string.Concat(options.Players.Select(p => $"| {p,-26}")) + "| rules");
            foreach (var level in act)
            {
                var mine = runs.Where(r => r.Level == level.Name).ToList();
                var broken = BalanceRules.Broken(mine);
                verdicts[level.Name] = broken;
                // One column per player, holding the cells for difficulties 1, 2 and 3, which the
                // heading calls E, M and H. Padding lines the columns up but never cuts a longer
                // text.
                var cells = options.Players.Select(p => string.Join(" ", new[] { 1, 2, 3 }.Select(d => Cell(mine, p, d))));
                output.WriteLine($"{level.Name,-14}" + string.Concat(cells.Select(c => $"| {c,-26}")) + "| " + (broken.Count == 0 ? "ok" : string.Join("; ", broken)));
            }
        }
        // These take the runs of all chosen levels at once, unlike Broken, which sees one level; a
        // broken trend alone is enough for exit code 1.
        var trend = BalanceRules.LivesTrendBroken(runs);
        var byAct = BalanceRules.ExpertHardLivesByAct(runs);
        output.WriteLine();
        if (byAct.Count > 0)
            output.WriteLine("expert's average lives left on hard by act: " + string.Join(", ", byAct.Select(a => $"act {a.Key} {a.Value:0.0}")));
        foreach (var t in trend) output.WriteLine("trend broken: " + t);
        var failing = verdicts.Where(v => v.Value.Count > 0).Select(v => v.Key).ToList();
        output.WriteLine(failing.Count == 0 && trend.Count == 0 ? "every level keeps the rules" : $"{failing.Count} level(s) break the rules: {string.Join(", ", failing)}");

        Write(options.Out, runs, verdicts, trend, byAct);
        output.WriteLine($"wrote {options.Out}");
        return failing.Count == 0 && trend.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Wins over runs, then the mean of lives over all those runs, lost ones included. Runs with
    /// 20, 10 and 0 lives, the first two won, give 2/3:10. A dash stands for no runs, since Average
    /// throws on an empty sequence.
    /// </summary>
    private static string Cell(List<BalanceRun> runs, string bot, int difficulty)
    {
        var these = runs.Where(r => r.Bot == bot && r.Difficulty == difficulty).ToList();
        if (these.Count == 0) return "-";
        return $"{these.Count(r => r.Won)}/{these.Count}:{these.Average(r => r.Lives).ToString("0", CultureInfo.InvariantCulture)}";
    }

    private static void Write(string path, List<BalanceRun> runs, Dictionary<string, List<string>> verdicts, List<string> trend, SortedDictionary<int, double> byAct)
    {
        // Runs are sorted by player, difficulty and seed because the bag gives them back in
        // varying order; unsorted, two equal balances could give differing files.
        var root = new JsonObject
        {
            ["levels"] = new JsonArray(verdicts.Select(v => (JsonNode)new JsonObject
            {
                ["level"] = v.Key,
                ["broken"] = new JsonArray(v.Value.Select(b => (JsonNode)b).ToArray()),
                ["runs"] = new JsonArray(runs.Where(r => r.Level == v.Key).OrderBy(r => r.Bot).ThenBy(r => r.Difficulty).ThenBy(r => r.Seed)
                    .Select(r => (JsonNode)new JsonObject
                    {
                        ["bot"] = r.Bot, ["difficulty"] = r.Difficulty, ["seed"] = r.Seed, ["won"] = r.Won, ["lives"] = r.Lives, ["waves"] = r.WavesCompleted,
                    }).ToArray()),
            }).ToArray()),
            ["expertHardLivesByAct"] = new JsonObject(byAct.Select(a => KeyValuePair.Create($"act{a.Key}", (JsonNode?)Math.Round(a.Value, 2)))),
            ["trendBroken"] = new JsonArray(trend.Select(t => (JsonNode)t).ToArray()),
        };
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // The text goes to a neighbouring file that then replaces the target, so a failure while
        // writing leaves the previous report whole.
        var temp = path + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The campaign's levels with their act, in play order: act N's levels are named actN_levelM.</summary>
    private static List<(string Name, int Act)> CampaignLevels(GameContent content)
    {
        var list = new List<(string Name, int Act, int Index)>();
        foreach (var level in content.Set.Levels)
        {
            // Levels with any other name are left out. The act is one digit from 1 to 9, and both
            // numbers are parsed so that the sort is numeric: act1_level10 comes after
            // act1_level9, where a text sort would put it before act1_level2.
            var m = System.Text.RegularExpressions.Regex.Match(level.Name, @"^act([1-9])_level(\d+)$");
            if (m.Success) list.Add((level.Name, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        return list.OrderBy(l => l.Act).ThenBy(l => l.Index).Select(l => (l.Name, l.Act)).ToList();
    }

    /// <summary>
    /// When Error is not null the other values may be half parsed, so Run checks it before using
    /// them.
    /// </summary>
    private sealed record Options(List<string> Picks, int Seeds, string[] Players, int Jobs, string Out, string? Error);

    /// <summary>
    /// Reads the arguments left to right and stops at the first error. Each option consumes its
    /// value with ++i, so the value is not then taken for a level name. An option with nothing
    /// after it fails its when guard and is reported as unknown by the default case.
    /// </summary>
    private static Options Parse(string[] args)
    {
        var picks = new List<string>();
        int seeds = 5;
        // Integer division gives 0 on a single core, hence the floor of 1; 12 cores give 6 jobs.
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        string[] players = Players;
        string output = Path.Combine(BenchFolder(), "balance.json");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out seeds) || seeds < 1 || seeds > 100)
                        return new Options(picks, 0, players, jobs, output, $"--seeds takes a number from 1 to 100, not '{args[i]}'");
                    break;
                case "--players" when i + 1 < args.Length:
                    players = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    // One unknown name refuses the whole list, and so does a list left empty once
                    // blanks are dropped, such as a lone comma.
                    var unknown = players.Where(p => !Players.Contains(p)).ToList();
                    if (unknown.Count > 0 || players.Length == 0)
                        return new Options(picks, seeds, players, jobs, output, $"unknown player(s) {string.Join(", ", unknown)}; players: {string.Join(", ", Players)}");
                    break;
                case "--jobs" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > 256)
                        return new Options(picks, seeds, players, 0, output, $"--jobs takes a number from 1 to 256, not '{args[i]}'");
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return new Options(picks, seeds, players, jobs, output, $"unknown option {args[i]}");
                    picks.Add(args[i]);
                    break;
            }
        }
        return new Options(picks, seeds, players, jobs, output, null);
    }

    /// <summary>bench/ of the repository the program runs from, found by walking up to the solution file.</summary>
    private static string BenchFolder()
    {
        // Parent is null above the root, which ends the walk; the current directory then serves
        // instead.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gearwall.slnx"))) return Path.Combine(dir.FullName, "bench");
        }
        return Directory.GetCurrentDirectory();
    }
}
