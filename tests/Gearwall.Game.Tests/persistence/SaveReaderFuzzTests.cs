/*
 * Damages the bytes of a valid level save, writes them to a temporary data folder and loads them
 * through the same path as a real file. One test cuts the save at each length short of the whole,
 * the other flips bytes at random. Each load must end either with no record and one warning, or
 * with no warning and a record that passes AssertWhole.
 */
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

/// <summary>Every truncation of a real save, and thousands of seeded random byte flips: loading never throws, never
/// hangs, logs exactly one warning when it gives none, and anything it does give is whole.</summary>
public class SaveReaderFuzzTests
{
    /// <summary>
    /// "First" and "Scope" occur more than once, so the stream also holds references back to
    /// earlier strings, and the damage can strike those too.
    /// </summary>
    private static byte[] RealSave() => SaveCodec.Encode(new LevelData
    {
        cells =
        [
            SaveRecords.Tower(0, 2, "First", 1.5f, -2f, "EMP", "Scope"),
            SaveRecords.Tower(3, 0, "Strongest", 4f, 4f),
            SaveRecords.Tower(1, 1, "First", -3f, 0.5f, "Scope"),
        ],
        freeModules = ["Scope", "Overclock"],
        health = 14, money = 610, wave = 11, difficulty = 2,
    });

    [Fact]
    public void Every_truncation_reads_as_none_with_one_warning()
    {
        using var folder = new TempDataFolder();
        var save = RealSave();
        // Starts with an empty file and stops one byte short of the full save, which would be
        // readable.
        for (int length = 0; length < save.Length; length++)
        {
            File.WriteAllBytes(folder.File("act1_level1"), save[..length]);
            var (record, warnings) = folder.Load("act1_level1");
            Assert.True(record is null, $"a save cut to {length} of {save.Length} bytes was read");
            Assert.Single(warnings);
        }
    }

    [Fact]
    public void Random_byte_flips_never_escape_and_never_give_a_broken_record()
    {
        using var folder = new TempDataFolder();
        var save = RealSave();
        // The fixed seed gives the same damage on every run, so a failing round can be repeated.
        var random = new Random(20251);
        int readable = 0;
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])save.Clone();
            int flips = 1 + random.Next(3);
            // The mask is 1 to 255, never 0, so each flip changes its byte. Two flips may still
            // fall on the same byte.
            for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
            File.WriteAllBytes(folder.File("act1_level1"), bytes);

            var (record, warnings) = folder.Load("act1_level1");

            if (record is null)
            {
                Assert.Single(warnings);
                continue;
            }
            Assert.Empty(warnings);
            readable++;
            AssertWhole(record);
        }
        // Flips inside numbers leave a readable save; the run must have exercised both outcomes.
        Assert.InRange(readable, 1, 2999);
    }

    /// <summary>
    /// Checks what the game may rely on without a null check. Plain numbers such as health or money
    /// are left alone, since a flip can turn them into any other valid number.
    /// </summary>
    private static void AssertWhole(object record)
    {
        switch (record)
        {
            case LevelData d:
                Assert.NotNull(d.freeModules);
                Assert.All(d.freeModules, Assert.NotNull);
                Assert.All(d.cells, AssertWhole);
                break;
            case TowerState t:
                Assert.All(t.modules, Assert.NotNull);
                Assert.NotNull(t.targetingOption);
                Assert.Equal(3, t.position.Length);
                // A flip in the exponent of a float can make it infinite or not a number, which
                // would be no usable position.
                Assert.All(t.position, v => Assert.True(float.IsFinite(v)));
                break;
            // These hold only numbers and a flag, so nothing in them can be missing.
            case StatisticsData or SettingsData:
                break;
            default:
                Assert.Fail($"read a {record.GetType().Name}");
                break;
        }
    }
}
