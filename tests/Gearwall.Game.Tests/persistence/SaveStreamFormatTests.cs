/*
 * Builds each expected save byte by byte with StreamBytes and pairs it with the record it stands
 * for. Case supplies the pair, and the theory compares it with SaveCodec.Encode, SaveCodec.Decode
 * and the platform's NrbfDecoder, using SaveRecords.Describe to compare records as text. Two more
 * tests cover long strings and records with nulls. Ids in the streams tie records together: a Ref
 * may name an object that is only written further on, so changing the order in which the writer
 * numbers or writes objects breaks these bytes.
 */
using System.Formats.Nrbf;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

/// <summary>The exact bytes of save files, spelled out by hand, checked three ways: our writer produces them, our reader
/// reads them back to the same record, and an independent decoder of the stream format sees the same record.</summary>
public class SaveStreamFormatTests
{
    private const string Library = "Gearwall.Game";
    /// <summary>
    /// 128 characters or more need a second length byte, so 130 is just past that limit.
    /// </summary>
    private static readonly string LongName = new('x', 130);

    /// <summary>
    /// Each name here needs a branch in Case, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Cases => new() { "empty level", "two towers share First", "module names once", "statistics", "settings" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writer_produces_the_exact_stream_and_both_readers_read_it_back(string name)
    {
        var (record, expected) = Case(name);

        Assert.Equal(expected, SaveCodec.Encode(record));
        Assert.Equal(SaveRecords.Describe(record), SaveRecords.Describe(SaveCodec.Decode(expected)));
        // Decoding the expected bytes also checks the hand-made stream itself: a mistake shared by
        // our writer and reader would show here.
        Assert.Equal(SaveRecords.Describe(record), SaveRecords.Describe(IndependentDecode(expected)));
    }

    private static (object Record, byte[] Bytes) Case(string name)
    {
        // Every case starts alike: the root object has id 1 and the library id 2, so further
        // objects are numbered from 3.
        var s = new StreamBytes().Header(1).Library(2, Library);
        switch (name)
        {
            // The members follow in a fixed order: cells (3), freeModules (4), health, money,
            // wave, difficulty. The two arrays are only referred to inside the class and written
            // after it.
            case "empty level":
                // Still an array record of length 0 and a string array of length 0.
                s.LevelDataClass(1, 2).Ref(3).Ref(4).Int(20).Int(300).Int(0).Int(1)
                    .ClassArray(3, 0, "TowerState", 2)
                    .StringArray(4, 0)
                    .End();
                return (new LevelData { health = 20, money = 300, wave = 0, difficulty = 1 }, s.ToArray());

            // The arrays of both towers (7, 8, 10, 11) wait until both tower records are out,
            // while the string "First" is written in place where it is first met.
            case "two towers share First":
                // Tower states are numbered as the cells array meets them (5, 6); the second names the first's metadata
                // and refers to the first's "First" (9) instead of writing it again.
                s.LevelDataClass(1, 2).Ref(3).Ref(4).Int(15).Int(120).Int(4).Int(2)
                    .ClassArray(3, 2, "TowerState", 2).Ref(5).Ref(6)
                    .StringArray(4, 0)
                    .TowerStateClass(5, 2).Int(0).Int(1).Ref(7).Ref(8).String(9, "First")
                    .ClassWithId(6, 5).Int(2).Int(0).Ref(10).Ref(11).Ref(9)
                    .StringArray(7, 0)
                    .FloatArray(8, 1.5f, -2f, 0f)
                    .StringArray(10, 0)
                    .FloatArray(11, 3f, 4.25f, 0f)
                    .End();
                // Only x and y are given here; the third float of each position in the stream is
                // 0.
                return (new LevelData
                {
                    cells = [SaveRecords.Tower(0, 1, "First", 1.5f, -2f), SaveRecords.Tower(2, 0, "First", 3f, 4.25f)],
                    health = 15, money = 120, wave = 4, difficulty = 2,
                }, s.ToArray());

            // The tower gets id 5 when the cells array names it, before the inventory's strings
            // take 6 to 8, although its own record comes after them.
            case "module names once":
                // Inventory names are written in the inventory (6, 7, 8); the tower's list refers back to them, also
                // for a name it holds twice. "Zünder" counts its UTF-8 bytes (7); the long name needs a two-byte length.
                s.LevelDataClass(1, 2).Ref(3).Ref(4).Int(7).Int(55).Int(9).Int(3)
                    .ClassArray(3, 1, "TowerState", 2).Ref(5)
                    .StringArray(4, 3).String(6, "Frost Core").String(7, "Zünder").String(8, LongName)
                    .TowerStateClass(5, 2).Int(1).Int(2).Ref(9).Ref(10).String(11, "Last")
                    .StringArray(9, 3).Ref(7).Ref(6).Ref(7)
                    .FloatArray(10, -0.5f, 7f, 0f)
                    .End();
                return (new LevelData
                {
                    cells = [SaveRecords.Tower(1, 2, "Last", -0.5f, 7f, "Zünder", "Frost Core", "Zünder")],
                    freeModules = ["Frost Core", "Zünder", LongName],
                    health = 7, money = 55, wave = 9, difficulty = 3,
                }, s.ToArray());

            // Written out piece by piece: a class record (5) with id 1, its name and five members,
            // then a 0 for each member that is a primitive and an 8 for each that is a 32-bit
            // integer, then library 2 and the values.
            case "statistics":
                s.Byte(5).Int(1).Text("StatisticsData").Int(5)
                    .Text("enemiesDestroyed").Text("towersPlaced").Text("moneyEarned").Text("wavesCompleted").Text("looses")
                    .Byte(0, 0, 0, 0, 0).Byte(8, 8, 8, 8, 8).Int(2)
                    .Int(12).Int(3).Int(250).Int(4).Int(-1)
                    .End();
                return (new StatisticsData { enemiesDestroyed = 12, towersPlaced = 3, moneyEarned = 250, wavesCompleted = 4, looses = -1 }, s.ToArray());

            // The same layout with mixed types: 8 is a 32-bit integer, 11 a single-precision float
            // and 1 a boolean, which takes one byte as its value.
            case "settings":
                s.Byte(5).Int(1).Text("SettingsData").Int(4)
                    .Text("resolutionIndex").Text("musicVolume").Text("sfxVolume").Text("fullscreen")
                    .Byte(0, 0, 0, 0).Byte(8, 11, 11, 1).Int(2)
                    .Int(5).Float(0.75f).Float(0.1f).Byte(1)
                    .End();
                return (new SettingsData { resolutionIndex = 5, musicVolume = 0.75f, sfxVolume = 0.1f, fullscreen = true }, s.ToArray());
        }
        throw new ArgumentException(name);
    }

    [Fact]
    public void Long_names_carry_a_two_byte_length()
    {
        var bytes = SaveCodec.Encode(new LevelData { freeModules = [LongName] });
        // Lengths go out in groups of seven bits, lowest first, with the high bit set while more
        // follow: 130 is 2 + 1 * 128, so 0x82 and then 0x01. The 'x' after them ties the match to
        // the start of the name.
        int at = IndexOf(bytes, [0x82, 0x01, (byte)'x']);
        Assert.True(at > 0, "130 is written as the groups 0x82 0x01");
    }

    [Fact]
    public void Missing_values_are_written_as_null_records_and_runs()
    {
        // Not something the game builds, but a record with holes must still save as a valid stream.
        var names = new string[300];
        // With only 0 and 2 filled, there is a single null at 1 and a run of 297 from 3 to the
        // end, more than a one-byte count can hold.
        names[0] = "A";
        names[2] = "B";
        var tower = new TowerState { modules = names, targetingOption = null! };
        var bytes = SaveCodec.Encode(new LevelData { cells = [null!, null!, tower], freeModules = null! });

        var independent = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // Read with the platform's decoder directly, because IndependentDecode expects each cell
        // and array to be there.
        var cells = ((SZArrayRecord<SerializationRecord>)independent.GetArrayRecord("cells")!).GetArray();
        Assert.Equal(3, cells.Length);
        Assert.Null(cells[0]);
        Assert.Null(cells[1]);
        var modules = ((SZArrayRecord<string>)((ClassRecord)cells[2]!).GetArrayRecord("modules")!).GetArray();
        Assert.Equal(300, modules.Length);
        Assert.Equal(new[] { "A", null, "B" }, modules.Take(3).ToArray());
        Assert.Null(independent.GetArrayRecord("freeModules"));

        // Our reader gives the game no holes: no null entries, no null arrays or strings.
        var read = Assert.IsType<LevelData>(SaveCodec.Decode(bytes));
        // Nulls are dropped, not replaced: three cells become one and 300 names become two, in
        // their old order. The missing freeModules comes back as an empty array.
        Assert.Equal("LevelData(cells=[TowerState(0, 0, ['A', 'B'], [0, 0, 0], )], freeModules=[], health=0, money=0, wave=0, difficulty=0)",
            SaveRecords.Describe(read));
    }

    /// <summary>
    /// Gives the offset of the first match, or -1 when there is none, also when the needle is
    /// longer than the haystack.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        }
        return -1;
    }

    /// <summary>Reads a stream with the platform's own decoder of the format, into our record types.</summary>
    internal static object IndependentDecode(byte[] bytes)
    {
        // The root of a save is a class record, and its type name alone decides which record is
        // built; any other name throws.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        return root.TypeName.FullName switch
        {
            "LevelData" => new LevelData
            {
                cells = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("cells")!).GetArray().Select(r => Tower((ClassRecord)r!)).ToArray(),
                freeModules = Strings(root, "freeModules"),
                health = root.GetInt32("health"),
                money = root.GetInt32("money"),
                wave = root.GetInt32("wave"),
                difficulty = root.GetInt32("difficulty"),
            },
            "StatisticsData" => new StatisticsData
            {
                enemiesDestroyed = root.GetInt32("enemiesDestroyed"),
                towersPlaced = root.GetInt32("towersPlaced"),
                moneyEarned = root.GetInt32("moneyEarned"),
                wavesCompleted = root.GetInt32("wavesCompleted"),
                looses = root.GetInt32("looses"),
            },
            "SettingsData" => new SettingsData
            {
                resolutionIndex = root.GetInt32("resolutionIndex"),
                musicVolume = root.GetSingle("musicVolume"),
                sfxVolume = root.GetSingle("sfxVolume"),
                fullscreen = root.GetBoolean("fullscreen"),
            },
            var other => throw new InvalidDataException(other),
        };

        // The array only promises records of some kind, so the type name of each element is
        // checked before its members are read.
        static TowerState Tower(ClassRecord t)
        {
            Assert.Equal("TowerState", t.TypeName.FullName);
            return new TowerState
            {
                towerIndex = t.GetInt32("towerIndex"),
                level = t.GetInt32("level"),
                modules = Strings(t, "modules"),
                position = ((SZArrayRecord<float>)t.GetArrayRecord("position")!).GetArray(),
                targetingOption = t.GetString("targetingOption")!,
            };
        }

        // The marks after n only quiet the compiler: a null name would pass through unchanged, so
        // this suits streams without holes.
        static string[] Strings(ClassRecord c, string member) =>
            ((SZArrayRecord<string>)c.GetArrayRecord(member)!).GetArray().Select(n => n!).ToArray();
    }
}

/// <summary>The writer and reader without the file around them.</summary>
internal static class SaveCodec
{
    /// <summary>
    /// Works in memory and returns a copy of just the bytes written, not the buffer's spare room.
    /// </summary>
    public static byte[] Encode(object record)
    {
        using var buffer = new MemoryStream();
        SaveWriter.Write(buffer, record);
        return buffer.ToArray();
    }

    /// <summary>
    /// Parsing turns the bytes into records, and decoding turns those into the game's types.
    /// Nothing is caught here, so an error in either step reaches the caller.
    /// </summary>
    public static object Decode(byte[] bytes) => SaveRecordDecoder.Decode(NrbfParser.Parse(bytes));
}
