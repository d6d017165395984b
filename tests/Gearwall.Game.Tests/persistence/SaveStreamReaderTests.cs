/*
 * Hand-assembles save streams with StreamBytes and feeds them to the reader by two routes.
 * Accepted layouts go straight to SaveCodec.Decode and are compared as text through
 * SaveRecords.Describe; damaged ones are written into a temporary data folder and loaded through
 * SaveSystem.LoadData, so that the logged warning is checked as well. DamagedStreams holds the
 * case names and Damaged turns a name into bytes, so a new case needs an entry in both.
 * StreamBytes appends to one buffer and returns itself, which makes the order of a call chain the
 * order of the bytes.
 */
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

/// <summary>Reading streams the writer would never produce: valid ones of another layout are accepted; damaged or
/// hostile ones read as no save with one warning naming the file.</summary>
public class SaveStreamReaderTests
{
    /// <summary>
    /// Differs from the "Gearwall.Game" that other streams declare; the record has to decode all
    /// the same.
    /// </summary>
    private const string OtherLibrary = "Some.Other.Library, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null";

    [Fact]
    public void Forward_references_gaps_in_numbering_and_any_library_name_are_read()
    {
        // Root 10 and library 77; strings referred to before they appear (900 from the inventory, 950 as a targeting
        // option written as a record of its own at the end); a string written inside one array and referred to from
        // another (41); ids far apart.
        var bytes = new StreamBytes().Header(10).Library(77, OtherLibrary)
            .LevelDataClass(10, 77).Ref(500).Ref(40).Int(12).Int(340).Int(6).Int(2)
            .StringArray(40, 2).Ref(900).String(41, "Scope")
            .ClassArray(500, 2, "TowerState", 77).Ref(31).Ref(33)
            .TowerStateClass(31, 77).Int(3).Int(1).Ref(60).Ref(61).Ref(950)
            .ClassWithId(33, 31).Int(0).Int(0).Ref(62).Ref(63).String(64, "Last")
            .StringArray(60, 1).Ref(41)
            .FloatArray(61, 1f, 2f, 3f)
            .StringArray(62, 1).String(900, "Overclock")
            .FloatArray(63, 4f, 5f, 6f)
            .String(950, "Strongest")
            .End().ToArray();

        // Traced by id: cells is array 500, holding towers 31 and 33. Tower 31 takes its modules
        // from array 60, whose only element refers to string 41, "Scope", written inside array 40.
        // Array 40 in turn starts with a reference to 900, which appears only later, inside array
        // 62. Tower 33 reuses the member list of class 31, so just its values are written.
        const string expected = "LevelData(cells=[TowerState(3, 1, ['Scope'], [1, 2, 3], Strongest), " +
                                "TowerState(0, 0, ['Overclock'], [4, 5, 6], Last)], freeModules=['Overclock', 'Scope'], " +
                                "health=12, money=340, wave=6, difficulty=2)";
        Assert.Equal(expected, SaveRecords.Describe(SaveCodec.Decode(bytes)));
        // A second decode of the same bytes must give the same text, so a mistake in the
        // hand-built stream is not hidden by a reader that happens to share it.
        Assert.Equal(expected, SaveRecords.Describe(SaveStreamFormatTests.IndependentDecode(bytes)));
    }

    /// <summary>
    /// The members are declared in another order than LevelDataClass uses, with difficulty first,
    /// so values have to be matched by member name and not by position. Each value follows in the
    /// declared order: Int(3) is the difficulty, then come the cells, the free modules, the three
    /// numbers and the unknown string.
    /// </summary>
    [Fact]
    public void Objects_written_in_place_and_extra_members_are_read()
    {
        // Arrays and the tower written inside their owners instead of after them, libraries declared on the way, and a
        // member the game does not know (ignored).
        var bytes = new StreamBytes().Header(1).Library(2, "Gearwall.Game")
            .Byte(5).Int(1).Text("LevelData").Int(7)
            .Text("difficulty").Text("cells").Text("freeModules").Text("health").Text("money").Text("wave").Text("comment")
            .Byte(0, 4, 6, 0, 0, 0, 1).Byte(8).Text("TowerState[]").Int(2).Byte(8, 8, 8).Int(2)
            .Int(3)
            .ClassArray(3, 1, "TowerState", 2).Library(5, "late library")
                .TowerStateClass(4, 5).Int(2).Int(2).StringArray(6, 0).FloatArray(7, 8f, 9f, 0f).String(8, "First")
            .StringArray(9, 1).String(10, "EMP")
            .Int(1).Int(2).Int(3)
            .String(11, "hello")
            .End().ToArray();

        // The "hello" of the unknown member leaves no trace, and difficulty is 3 although its
        // value came first in the stream.
        Assert.Equal("LevelData(cells=[TowerState(2, 2, [], [8, 9, 0], First)], freeModules=['EMP'], health=1, money=2, wave=3, difficulty=3)",
            SaveRecords.Describe(SaveCodec.Decode(bytes)));
    }

    /// <summary>Valid streams that the platform's decoder of the format refuses, which is why saves keep a reader of
    /// their own: a library name that is no assembly name, and an array of objects written inside its owner.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("x=y")]
    [InlineData("Lib, Version=banana")]
    [InlineData(null)] // a plain library name, and the tower array written in place
    public void Streams_the_platform_decoder_refuses_are_still_read(string? library)
    {
        // With null, array 3 stands directly where the cells value belongs and Ref(4) follows as
        // the next member. With any other input a plain statistics record is built, so the library
        // name is the only unusual thing in it.
        var bytes = library is null
            ? new StreamBytes().Header(1).Library(2, "Gearwall.Game")
                .LevelDataClass(1, 2).ClassArray(3, 1, "TowerState", 2).Ref(5).Ref(4).Int(9).Int(8).Int(7).Int(1)
                .StringArray(4, 0)
                .TowerStateClass(5, 2).Int(1).Int(0).Ref(6).Ref(7).String(8, "Last")
                .StringArray(6, 0).FloatArray(7, 1f, 2f, 0f)
                .End().ToArray()
            : Statistics(new StreamBytes().Header(1).Library(2, library)).End().ToArray();
        string expected = library is null
            ? "LevelData(cells=[TowerState(1, 0, [], [1, 2, 0], Last)], freeModules=[], health=9, money=8, wave=7, difficulty=1)"
            : "StatisticsData(1, 2, 3, 4, 5)";

        Assert.Equal(expected, SaveRecords.Describe(SaveCodec.Decode(bytes)));
        // Should the platform's decoder come to read these, saves could move onto it.
        Assert.Throws<System.Runtime.Serialization.SerializationException>(() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes)));
    }

    /// <summary>
    /// Names rather than byte arrays are the theory data, so a failing case is reported by its
    /// name. Each one must match a case label in Damaged exactly.
    /// </summary>
    public static TheoryData<string> DamagedStreams => new()
    {
        "not a stream", "empty", "version 2", "array of int.MaxValue", "negative array length", "null runs beyond the budget",
        "null run past the array end", "duplicate id", "missing object", "missing root", "string longer than the file",
        "six-byte string length", "invalid UTF-8", "unknown record type", "a million members", "deep nesting",
        "health as a float", "missing member", "unknown class metadata",
        "boolean 2", "no end", "foreign class", "string root", "tower where a name belongs",
        "one module list shared by every tower",
    };

    /// <summary>
    /// The bytes go to disk directly, since SaveData takes a record and could not produce them.
    /// Load clears the log before reading, so the single entry expected here comes from this load
    /// alone; a reader that threw, stayed quiet or warned twice would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void Damaged_or_hostile_streams_read_as_none_with_one_warning(string name)
    {
        using var folder = new TempDataFolder();
        File.WriteAllBytes(folder.File("act1_level3"), Damaged(name));

        var (record, warnings) = folder.Load("act1_level3");

        Assert.Null(record);
        var warning = Assert.Single(warnings);
        Assert.Contains("act1_level3.def", warning.Message);
    }

    /// <summary>
    /// Names object 1 as the root and declares library 2, so a case built on this has to give its
    /// root object id 1 and its classes library 2.
    /// </summary>
    private static StreamBytes Prefix() => new StreamBytes().Header(1).Library(2, "Gearwall.Game");

    /// <summary>
    /// Appends a complete StatisticsData as object 1 of library 2, with the values 1 to 5 in member
    /// order. The end record is left to the caller, so further records can be placed after it or
    /// the end left out.
    /// </summary>
    private static StreamBytes Statistics(StreamBytes s) =>
        s.Byte(5).Int(1).Text("StatisticsData").Int(5)
            .Text("enemiesDestroyed").Text("towersPlaced").Text("moneyEarned").Text("wavesCompleted").Text("looses")
            .Byte(0, 0, 0, 0, 0).Byte(8, 8, 8, 8, 8).Int(2).Int(1).Int(2).Int(3).Int(4).Int(5);

    /// <summary>A one-tower level whose tower position and targeting values the caller writes.</summary>
    private static StreamBytes OneTower(Action<StreamBytes> towerValues, Action<StreamBytes> afterTower) =>
        Prefix().LevelDataClass(1, 2).Ref(3).Ref(4).Int(1).Int(1).Int(1).Int(1)
            .ClassArray(3, 1, "TowerState", 2).Ref(5)
            .StringArray(4, 0)
            .TowerStateClass(5, 2).Int(0).Int(0).Ref(6).Ref(7).Also(towerValues)
            .StringArray(6, 0).Also(afterTower);

    /// <summary>
    /// Most cases keep the rest of the stream well formed, so that the refusal comes from the
    /// damage named and not from some side effect. Keep that in mind when changing the shared
    /// pieces.
    /// </summary>
    private static byte[] Damaged(string name)
    {
        switch (name)
        {
            // The first byte is the letter h, where a stream must start with header record 0.
            case "not a stream": return "hello, world"u8.ToArray();
            case "empty": return [];
            // Same fields as Header writes, except that the major version is 2 instead of 1.
            case "version 2": return new StreamBytes().Byte(0).Int(1).Int(-1).Int(2).Int(0).End().ToArray();
            case "array of int.MaxValue":
                // No elements follow the claimed length. A reader that allocated first would ask
                // for 2,147,483,647 slots on behalf of a tiny file.
                return Prefix().LevelDataClass(1, 2).Ref(3).Ref(4).Int(1).Int(1).Int(1).Int(1)
                    .ClassArray(3, int.MaxValue, "TowerState", 2).End().ToArray();
            case "negative array length":
                return Prefix().StringArray(1, -1).End().ToArray();
            case "null runs beyond the budget":
            {
                // Each array is a dozen bytes but claims the longest length; together they pass any sane total.
                var s = Prefix();
                // Each run fills its array exactly, so every array passes when looked at alone and
                // only a total kept across the stream can stop them. Ids 10 to 49 stay clear of
                // the root and the library, and the valid statistics record after them would
                // otherwise be returned.
                for (int i = 0; i < 40; i++) s.StringArray(10 + i, NrbfParser.MaxArrayLength).Byte(14).Int(NrbfParser.MaxArrayLength);
                return Statistics(s).End().ToArray();
            }
            case "null run past the array end":
                // Record 13 carries its count in one byte: three nulls for an array of two. The
                // root before it is complete, so ignoring the overrun would give a record.
                return Statistics(Prefix()).StringArray(7, 2).Byte(13, 3).End().ToArray();
            case "duplicate id":
                return Statistics(Prefix()).String(1, "again").End().ToArray();
            case "missing object":
                // The cells array 3 is present and empty; only the free modules point at an id,
                // 99, that never appears.
                return Prefix().LevelDataClass(1, 2).Ref(3).Ref(99).Int(1).Int(1).Int(1).Int(1)
                    .ClassArray(3, 0, "TowerState", 2).End().ToArray();
            case "missing root":
                // The header promises root 5, but Statistics writes its object as id 1.
                return Statistics(new StreamBytes().Header(5).Library(2, "Gearwall.Game")).End().ToArray();
            case "string longer than the file":
                // Four groups of seven set bits and a last group of 7 make 2,147,483,647, the
                // largest int, with a single letter behind it.
                return Prefix().Byte(6).Int(3).Byte(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Byte((byte)'a').End().ToArray();
            case "six-byte string length":
                // The groups add up to zero, but a 32-bit length needs five bytes at most, so the
                // fifth must not ask for another.
                return Prefix().Byte(6).Int(3).Byte(0x80, 0x80, 0x80, 0x80, 0x80, 0x00).End().ToArray();
            case "invalid UTF-8":
                // The length of 2 is right; 0xC3 opens a two-byte character and 0x28 cannot
                // continue it.
                return Prefix().Byte(6).Int(3).Byte(2, 0xC3, 0x28).End().ToArray();
            case "unknown record type":
                return Prefix().Byte(0x20).End().ToArray();
            case "a million members":
                return Prefix().Byte(5).Int(1).Text("LevelData").Int(1_000_000).End().ToArray();
            case "deep nesting":
            {
                // Each class holds the next one written in place: reading must stop long before the stack would.
                var s = Prefix().Byte(5).Int(1).Text("Nest").Int(1).Text("inner").Byte(4).Text("Nest").Int(2).Int(2);
                for (int i = 0; i < 5000; i++) s.ClassWithId(100 + i, 1);
                return s.Null().End().ToArray();
            }
            case "health as a float":
                // The first counter, enemiesDestroyed, is declared and written as a float; the
                // stream is consistent in itself, but the type does not fit the int field.
                return Prefix().Byte(5).Int(1).Text("StatisticsData").Int(5)
                    .Text("enemiesDestroyed").Text("towersPlaced").Text("moneyEarned").Text("wavesCompleted").Text("looses")
                    .Byte(0, 0, 0, 0, 0).Byte(11, 8, 8, 8, 8).Int(2).Float(1.5f).Int(2).Int(3).Int(4).Int(5).End().ToArray();
            case "missing member":
                // Declares four members and writes four values, so the shape is sound and only
                // looses is absent. Unknown members are ignored, but a missing one refuses the
                // record.
                return Prefix().Byte(5).Int(1).Text("StatisticsData").Int(4)
                    .Text("enemiesDestroyed").Text("towersPlaced").Text("moneyEarned").Text("wavesCompleted")
                    .Byte(0, 0, 0, 0).Byte(8, 8, 8, 8).Int(2).Int(1).Int(2).Int(3).Int(4).End().ToArray();
            case "unknown class metadata":
                // Nothing has defined class 42, so the reader cannot know which values would
                // follow.
                return Prefix().ClassWithId(1, 42).End().ToArray();
            case "boolean 2":
                // The last member is typed as a boolean, whose byte may only be 0 or 1.
                return Prefix().Byte(5).Int(1).Text("SettingsData").Int(4)
                    .Text("resolutionIndex").Text("musicVolume").Text("sfxVolume").Text("fullscreen")
                    .Byte(0, 0, 0, 0).Byte(8, 11, 11, 1).Int(2).Int(0).Float(1f).Float(1f).Byte(2).End().ToArray();
            case "no end":
                // The record itself is complete; a file cut off just before the end record still
                // counts as damaged.
                return Statistics(Prefix()).ToArray();
            case "foreign class":
                // Well formed, without members, and naming a type that is not a save record.
                return Prefix().Byte(5).Int(1).Text("System.Diagnostics.Process").Int(0).Int(2).End().ToArray();
            case "string root":
                // The root is a string whose text merely equals a record's class name.
                return Prefix().String(1, "LevelData").End().ToArray();
            case "one module list shared by every tower":
            {
                // A few hundred kilobytes on disk; copied for each tower it would be a hundred million names.
                int n = NrbfParser.MaxArrayLength;
                var s = Prefix().LevelDataClass(1, 2).Ref(3).Ref(4).Int(1).Int(1).Int(1).Int(1)
                    .ClassArray(3, n, "TowerState", 2);
                // References to towers that are written further down, with ids from 100 to 100 + n
                // - 1.
                for (int i = 0; i < n; i++) s.Ref(100 + i);
                s.StringArray(4, 0).StringArray(6, n);
                for (int i = 0; i < n; i++) s.Ref(8);
                s.String(8, "Scope").FloatArray(7, 1f, 2f, 3f).String(9, "First");
                s.TowerStateClass(100, 2).Int(0).Int(0).Ref(6).Ref(7).Ref(9);
                // Starts at 1 because tower 100 above carries the class definition that the others
                // reuse. They all refer to module list 6, which has n entries, so copying it per
                // tower would make n times n names.
                for (int i = 1; i < n; i++) s.ClassWithId(100 + i, 100).Int(0).Int(0).Ref(6).Ref(7).Ref(9);
                return s.End().ToArray();
            }
            case "tower where a name belongs":
                // Object 5 is the tower itself, placed where its targeting string belongs. Array 7
                // is added so that every reference resolves and only the kind of object is wrong.
                return OneTower(t => t.Ref(5), a => a.FloatArray(7, 1f, 2f, 3f)).End().ToArray();
        }
        // A name without a case fails here instead of passing unnoticed.
        throw new ArgumentException(name);
    }
}

internal static class StreamBytesExtensions
{
    /// <summary>
    /// Runs the callback on the same builder, so the caller's bytes land at this point of the
    /// chain.
    /// </summary>
    public static StreamBytes Also(this StreamBytes s, Action<StreamBytes> more)
    {
        more(s);
        return s;
    }
}
