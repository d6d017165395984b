using System.Globalization;
using Gearwall.Game.Level;

namespace Gearwall.Game.Content;

/// <summary>
/// The campaign's order of scenes and its progression rules: the intro, the level selection, the tutorial, every act's
/// levels in order and, last, the campaign's closing scene that the final level leads to. The level selection and the
/// scene list are built from the campaign file, and the content check proves that a won level leads where the acts say.
/// </summary>
public static class CampaignRoute
{
    public const string IntroScene = "intro";
    public const string EndScene = "campaign_end";
    /// <summary>Act numbers are one digit: the act key is read from a level name's fourth character.</summary>
    public const int MaxActs = 9;

    /// <summary>The campaign's scenes in build order.</summary>
    public static List<string> SceneOrder(CampaignDef campaign)
    {
        var order = new List<string> { IntroScene, TransitionManager.LevelSelectScene, campaign.Tutorial };
        foreach (var act in campaign.Acts) order.AddRange(act.Levels);
        order.Add(EndScene);
        return order;
    }

    /// <summary>Scene name of level <paramref name="level"/> of act <paramref name="act"/> (both from 1).</summary>
    public static string LevelName(int act, int level) =>
        "act" + act.ToString(CultureInfo.InvariantCulture) + "_level" + level.ToString(CultureInfo.InvariantCulture);

    public static string ActPrefix(int act) => "Act " + act.ToString(CultureInfo.InvariantCulture) + " - ";

    /// <summary>The act's own name: its title without the "Act N - " the level selection puts before it.</summary>
    public static string ActName(ActDef act, int number)
    {
        var prefix = ActPrefix(number);
        return act.Title.StartsWith(prefix, StringComparison.Ordinal) ? act.Title[prefix.Length..] : act.Title;
    }

    /// <summary>Checks the campaign file against the levels there are: level names that the level selection and the
    /// act keys can work with, every level present, and a won level leading where the acts say.</summary>
    internal static void Check(ContentChecker check, CampaignDef campaign, ICollection<string> levels)
    {
        check.NotEmpty(campaign.Tutorial, "$.tutorial");
        bool tutorialOk = !string.IsNullOrWhiteSpace(campaign.Tutorial);
        if (campaign.Tutorial is IntroScene or EndScene or TransitionManager.LevelSelectScene)
        {
            check.Error("$.tutorial", $"'{campaign.Tutorial}' is the name of a campaign scene, not of a level");
            tutorialOk = false;
        }
        else if (tutorialOk && !levels.Contains(campaign.Tutorial))
        {
            check.Error("$.tutorial", $"no level '{campaign.Tutorial}' in {ContentLoader.LevelsFolder}/");
        }
        if (campaign.Acts.Count == 0) check.Error("$.acts", "the campaign needs at least one act");
        if (campaign.Acts.Count > MaxActs) check.Error("$.acts", $"at most {MaxActs} acts: an act's progress key holds one digit");
        bool namesOk = true;
        for (int a = 0; a < campaign.Acts.Count; a++)
        {
            var act = campaign.Acts[a];
            string ap = $"$.acts[{a}]";
            int number = a + 1;
            if (!act.Title.StartsWith(ActPrefix(number), StringComparison.Ordinal) || act.Title.Length == ActPrefix(number).Length)
                check.Error(ap + ".title", $"'{act.Title}' must read \"{ActPrefix(number)}\" followed by the act's name");
            if (act.Levels.Count == 0) check.Error(ap + ".levels", "an act needs at least one level");
            for (int l = 0; l < act.Levels.Count; l++)
            {
                string expected = LevelName(number, l + 1), lp = $"{ap}.levels[{l}]";
                if (act.Levels[l] != expected)
                {
                    // The level selection and the unlocking rules name levels by their place in the acts.
                    check.Error(lp, $"level {l + 1} of act {number} must be named '{expected}', not '{act.Levels[l]}'");
                    namesOk = false;
                }
                else if (!levels.Contains(expected))
                {
                    check.Error(lp, $"no level '{expected}' in {ContentLoader.LevelsFolder}/");
                }
            }
        }
        if (namesOk && tutorialOk && campaign.Acts.Count > 0) CheckRoute(check, campaign);
    }

    /// <summary>Follows the next-level rule from every level of the campaign.</summary>
    private static void CheckRoute(ContentChecker check, CampaignDef campaign)
    {
        var order = SceneOrder(campaign);
        const int firstOfAct = 3;
        var steps = new List<(string Level, string Path, string Expected, bool ActEnd)>
        {
            (campaign.Tutorial, "$.tutorial", order[firstOfAct], false),
        };
        int index = firstOfAct;
        for (int a = 0; a < campaign.Acts.Count; a++)
        {
            var levels = campaign.Acts[a].Levels;
            for (int l = 0; l < levels.Count; l++, index++)
            {
                bool actEnd = l == levels.Count - 1;
                string expected = actEnd ? order[index + 1] : levels[l + 1];
                steps.Add((levels[l], $"$.acts[{a}].levels[{l}]", expected, actEnd));
            }
        }
        foreach (var (level, path, expected, actEnd) in steps)
        {
            var target = TransitionManager.NextLevelTarget(level, order.IndexOf(level));
            string? reached = target.Name ?? (target.Index < order.Count ? order[target.Index] : null);
            // At an act's end the selection, where the player picks the next act, is as good a way on.
            if (reached == expected || (actEnd && reached == TransitionManager.LevelSelectScene)) continue;
            string where = reached is null ? "nowhere" : order.Contains(reached) ? $"'{reached}'" : $"'{reached}', which is not in the campaign";
            check.Error(path, $"winning '{level}' leads to {where}, but the acts put '{expected}' next");
        }
    }
}
