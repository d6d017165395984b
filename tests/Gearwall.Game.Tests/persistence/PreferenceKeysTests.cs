/*
 * Checks the typed getters and setters of PreferenceKeys against the raw preference store of a
 * GameHost. PreferenceKeys is static but works on the store of the host made at the start of each
 * test, so the host has to exist before the first call.
 */
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class PreferenceKeysTests
{
    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        using var host = new GameHost();

        Assert.Equal(1, PreferenceKeys.GetDifficulty());
        Assert.Equal(0, PreferenceKeys.GetLoadData());
        Assert.False(PreferenceKeys.IsResuming());
        Assert.Equal(0, PreferenceKeys.GetStars("act1_level3"));
        Assert.Equal(0, PreferenceKeys.GetStars("act0_tutorial"));
        Assert.Equal(0, PreferenceKeys.GetActProgress(1));
    }

    [Fact]
    public void Values_go_to_the_store_under_the_game_s_key_names()
    {
        using var host = new GameHost();

        PreferenceKeys.SetDifficulty(3);
        PreferenceKeys.SetLoadData(1);
        PreferenceKeys.SetStars("act2_level4", 2);
        PreferenceKeys.SetActProgress(2, 1);

        var prefs = host.Platform.Prefs;
        Assert.Equal(3, prefs.GetInt("Difficulty"));
        Assert.Equal(1, prefs.GetInt("LoadData"));
        Assert.Equal(2, prefs.GetInt("act2_level4"));
        Assert.Equal(1, prefs.GetInt("act2"));
        // Index 3 of the level name is the character '2', whose code is 50, and it must give the
        // same key as act number 2.
        Assert.Equal("act2", PreferenceKeys.ActKey("act2_level4"[3]));
    }

    /// <summary>
    /// Resuming asks for exactly 1, not for any value other than 0, which is why 2 and -1 are
    /// tried.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_the_value_one_resumes(int value, bool resumes)
    {
        using var host = new GameHost();
        host.Platform.Prefs.SetInt("LoadData", value);

        Assert.Equal(resumes, PreferenceKeys.IsResuming());
    }
}
