/*
 * Exercises the integer preference store through the hosts that own it. A value is written to disk
 * as soon as it changes, so opening a second host on the same folder shows what was really saved.
 * The other cases feed the store damaged content, block its file with a folder, or give it no
 * folder at all; in each of them the game must still get usable preferences, with at most one
 * warning in the log.
 */
using System.Text;

namespace Gearwall.Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void Values_written_by_one_host_are_read_by_the_next_on_the_same_folder()
    {
        using var folder = new TempFolder();
        // Quotes, a non-ASCII letter and a line break in one key need correct escaping and
        // encoding to survive the JSON file.
        const string odd = "level \"one\" ü\n";
        // The inner block disposes the first host before the second one opens the same folder.
        using (var first = folder.NewHost())
        {
            first.Platform.Prefs.SetInt("Difficulty", 2);
            first.Platform.Prefs.SetInt("act1", 3);
            first.Platform.Prefs.SetInt(odd, int.MinValue);
            first.Platform.Prefs.SetInt("LoadData", 1);
            first.Platform.Prefs.DeleteKey("act1");
        }
        using var second = folder.NewHost();
        var prefs = second.Platform.Prefs;
        Assert.Equal(2, prefs.GetInt("Difficulty"));
        Assert.Equal(int.MinValue, prefs.GetInt(odd));
        Assert.False(prefs.HasKey("act1"));
        Assert.Equal(7, prefs.GetInt("act1", 7));
        // Four keys were set and "act1" was deleted, which leaves three.
        Assert.Equal(3, prefs.Count);
        Assert.Empty(second.Log.Entries);
    }

    [Fact]
    public void Without_a_data_folder_preferences_stay_in_memory()
    {
        using var host = new GameHost();
        host.Platform.Prefs.SetInt("Difficulty", 3);
        Assert.Equal(3, host.Platform.Prefs.GetInt("Difficulty"));
        Assert.Null(host.Platform.Prefs.FilePath);
        // A second host sees nothing of the first, so in-memory values belong to one host and are
        // not shared through static state.
        using var other = new GameHost();
        Assert.False(other.Platform.Prefs.HasKey("Difficulty"));
    }

    /// <summary>
    /// Each row is a label for the failure message and the raw bytes of the file. "huge" is valid
    /// JSON made too long by MaxFileBytes spaces alone. 4294967296 is 2 to the power 32, which
    /// would become 0 if it were cut down to an int. With duplicate keys neither value wins; the
    /// whole file is refused.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28] },
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"Difficulty\": 2, \"act1") },
        { "huge", Encoding.UTF8.GetBytes("{\"a\": 1" + new string(' ', Preferences.MaxFileBytes) + "}") },
        { "text value", Encoding.UTF8.GetBytes("{\"Difficulty\": \"2\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"Difficulty\": 2.5}") },
        { "too big for an int", Encoding.UTF8.GetBytes("{\"Difficulty\": 4294967296}") },
        { "null", Encoding.UTF8.GetBytes("{\"Difficulty\": null}") },
        { "nested", Encoding.UTF8.GetBytes("{\"Difficulty\": {\"x\": 1}}") },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "duplicate keys", Encoding.UTF8.GetBytes("{\"Difficulty\": 1, \"Difficulty\": 3}") },
        { "two objects", Encoding.UTF8.GetBytes("{\"a\": 1} {\"b\": 2}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_reads_as_empty_with_one_warning_naming_the_file(string variant, byte[] content)
    {
        using var folder = new TempFolder();
        var path = folder.File(Preferences.FileName);
        File.WriteAllBytes(path, content);

        using var host = folder.NewHost();
        var prefs = host.Platform.Prefs;
        // Assert.True is used for its message, which names the failing variant and the number of
        // keys read.
        Assert.True(prefs.Count == 0, $"{variant}: read {prefs.Count} keys");
        Assert.Equal(5, prefs.GetInt("Difficulty", 5));
        var entry = Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(path, entry.Message);

        // The damaged file is kept aside, and the store carries on normally.
        Assert.Equal(content, File.ReadAllBytes(path + Preferences.DamagedSuffix));
        // The first change after the damage must produce a sound file: the next host reads the
        // value and logs nothing.
        prefs.SetInt("Difficulty", 1);
        using var next = folder.NewHost();
        Assert.Equal(1, next.Platform.Prefs.GetInt("Difficulty"));
        Assert.Empty(next.Log.Entries);
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_its_values_and_warns_once()
    {
        using var folder = new TempFolder();
        // A folder where the file should be: neither readable nor replaceable.
        Directory.CreateDirectory(folder.File(Preferences.FileName));
        using var host = folder.NewHost();
        // Drops whatever start-up logged about the unreadable path, so that the count below covers
        // the writes only.
        host.Log.Clear();

        host.Platform.Prefs.SetInt("Difficulty", 2);
        host.Platform.Prefs.SetInt("LoadData", 1);

        Assert.Equal(2, host.Platform.Prefs.GetInt("Difficulty"));
        Assert.False(host.Platform.Prefs.Save());
        // Two SetInt calls and an explicit Save all fail to write, yet one warning is logged.
        // Without that rule a read-only disk would add a line for every change.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(Preferences.FileName));
        Assert.True(Directory.Exists(folder.File(Preferences.FileName)));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Setting_an_unchanged_value_does_not_rewrite_the_file()
    {
        using var folder = new TempFolder();
        using var host = folder.NewHost();
        host.Platform.Prefs.SetInt("Difficulty", 2);
        var path = folder.File(Preferences.FileName);
        // Back-dating the file makes a rewrite visible, because any write would move the year away
        // from 2000. Timing two quick writes against each other would be unreliable.
        File.SetLastWriteTimeUtc(path, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        host.Platform.Prefs.SetInt("Difficulty", 2);
        // Deleting a key that is not there changes nothing, so it must not cause a write either.
        host.Platform.Prefs.DeleteKey("never set");
        Assert.Equal(2000, File.GetLastWriteTimeUtc(path).Year);
    }
}
