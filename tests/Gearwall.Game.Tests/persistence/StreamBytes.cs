using System.Text;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

/// <summary>Builds a binary object stream byte by byte, so tests spell out the expected files themselves.</summary>
internal sealed class StreamBytes
{
    private readonly List<byte> _bytes = new();

    public byte[] ToArray() => _bytes.ToArray();

    public StreamBytes Byte(params byte[] values)
    {
        _bytes.AddRange(values);
        return this;
    }

    public StreamBytes Int(int value)
    {
        _bytes.Add((byte)value);
        _bytes.Add((byte)(value >> 8));
        _bytes.Add((byte)(value >> 16));
        _bytes.Add((byte)(value >> 24));
        return this;
    }

    public StreamBytes Float(float value) => Int(BitConverter.SingleToInt32Bits(value));

    /// <summary>UTF-8 byte count in 7-bit groups, low group first, high bit on all but the last; then the bytes.</summary>
    public StreamBytes Text(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        uint n = (uint)utf8.Length;
        while (n >= 0x80)
        {
            _bytes.Add((byte)(n | 0x80));
            n >>= 7;
        }
        _bytes.Add((byte)n);
        _bytes.AddRange(utf8);
        return this;
    }

    // The record shapes below are the smallest pieces; the tests lay out whole streams with them.

    public StreamBytes Header(int rootId = 1) => Byte(0).Int(rootId).Int(-1).Int(1).Int(0);
    public StreamBytes Library(int id, string name) => Byte(12).Int(id).Text(name);
    public StreamBytes String(int id, string value) => Byte(6).Int(id).Text(value);
    public StreamBytes Ref(int id) => Byte(9).Int(id);
    public StreamBytes Null() => Byte(10);
    public StreamBytes End() => Byte(11);
    public StreamBytes StringArray(int id, int length) => Byte(17).Int(id).Int(length);
    public StreamBytes FloatArray(int id, params float[] values)
    {
        Byte(15).Int(id).Int(values.Length).Byte(11);
        foreach (var v in values) Float(v);
        return this;
    }
    public StreamBytes ClassArray(int id, int length, string elementClass, int libraryId) =>
        Byte(7).Int(id).Byte(0).Int(1).Int(length).Byte(4).Text(elementClass).Int(libraryId);

    /// <summary>ClassWithMembersAndTypes of "LevelData": six members, cells typed as class "TowerState[]".</summary>
    public StreamBytes LevelDataClass(int id, int libraryId) =>
        Byte(5).Int(id).Text("LevelData").Int(6)
            .Text("cells").Text("freeModules").Text("health").Text("money").Text("wave").Text("difficulty")
            .Byte(4, 6, 0, 0, 0, 0)
            .Text("TowerState[]").Int(libraryId).Byte(8, 8, 8, 8)
            .Int(libraryId);

    /// <summary>ClassWithMembersAndTypes of "TowerState": Int32, Int32, StringArray, PrimitiveArray of Single, String.</summary>
    public StreamBytes TowerStateClass(int id, int libraryId) =>
        Byte(5).Int(id).Text("TowerState").Int(5)
            .Text("towerIndex").Text("level").Text("modules").Text("position").Text("targetingOption")
            .Byte(0, 0, 6, 7, 1)
            .Byte(8, 8, 11)
            .Int(libraryId);

    public StreamBytes ClassWithId(int id, int metadataId) => Byte(1).Int(id).Int(metadataId);
}

/// <summary>Record contents as text, so two records compare field by field (arrays by their elements).</summary>
internal static class SaveRecords
{
    public static string Describe(object? record) => record switch
    {
        null => "none",
        LevelData d => $"LevelData(cells=[{string.Join(", ", d.cells.Select(Describe))}], freeModules=[{Join(d.freeModules)}], " +
                       $"health={d.health}, money={d.money}, wave={d.wave}, difficulty={d.difficulty})",
        TowerState t => $"TowerState({t.towerIndex}, {t.level}, [{Join(t.modules)}], " +
                        $"[{string.Join(", ", t.position.Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))}], {t.targetingOption})",
        StatisticsData s => $"StatisticsData({s.enemiesDestroyed}, {s.towersPlaced}, {s.moneyEarned}, {s.wavesCompleted}, {s.looses})",
        SettingsData s => $"SettingsData({s.resolutionIndex}, {s.musicVolume:R}, {s.sfxVolume:R}, {s.fullscreen})",
        _ => record.GetType().Name,
    };

    private static string Join(string[] names) => string.Join(", ", names.Select(n => "'" + n + "'"));

    public static TowerState Tower(int index, int level, string targeting, float x, float y, params string[] modules) =>
        new() { towerIndex = index, level = level, modules = modules, position = [x, y, 0f], targetingOption = targeting };
}
