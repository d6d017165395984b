using System.Globalization;
using Gearwall.Engine;

namespace Gearwall.Game.Persistence;

/// <summary>The preference keys the game keeps in the host's preferences store, with their defaults: the difficulty
/// and resume flag for the next level start, stars per level scene and a progress flag per act.</summary>
public static class PreferenceKeys
{
    /// <summary>Difficulty for the next level start: 1 easy, 2 medium, 3 hard.</summary>
    public const string Difficulty = "Difficulty";
    /// <summary>1: the next level start resumes from its save file; any other value: fresh start.</summary>
    public const string LoadData = "LoadData";

    public const int DefaultDifficulty = 1;
    public const int DefaultLoadData = 0;
    public const int DefaultStars = 0;
    public const int DefaultActProgress = 0;

    private static Preferences Prefs => GameHost.Current.Platform.Prefs;

    public static int GetDifficulty() => Prefs.GetInt(Difficulty, DefaultDifficulty);
    public static void SetDifficulty(int difficulty) => Prefs.SetInt(Difficulty, difficulty);

    public static int GetLoadData() => Prefs.GetInt(LoadData, DefaultLoadData);
    public static void SetLoadData(int value) => Prefs.SetInt(LoadData, value);
    /// <summary>Whether the next level start resumes: only the value 1 means yes.</summary>
    public static bool IsResuming() => GetLoadData() == 1;

    /// <summary>Stars of a level, keyed by its scene name: the highest difficulty it was won on, 0 if never.</summary>
    public static int GetStars(string sceneName) => Prefs.GetInt(sceneName, DefaultStars);
    public static void SetStars(string sceneName, int stars) => Prefs.SetInt(sceneName, stars);

    /// <summary>"act" followed by the act's digit, e.g. act1.</summary>
    public static string ActKey(char actDigit) => "act" + actDigit;
    public static string ActKey(int act) => "act" + act.ToString(CultureInfo.InvariantCulture);

    /// <summary>Nonzero once a level of the act has been won: the next act's first level is playable.</summary>
    public static int GetActProgress(int act) => Prefs.GetInt(ActKey(act), DefaultActProgress);
    public static void SetActProgress(int act, int value) => Prefs.SetInt(ActKey(act), value);
}
