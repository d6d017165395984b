namespace Gearwall.Game.Persistence;

/// <summary>Record kinds of the binary object stream that save files hold.</summary>
internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

/// <summary>How a member or array element is typed in the stream.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The primitive kinds save records use (the stream knows more; a save never holds them).</summary>
internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

/// <summary>One member of a saved class: its name and how the stream types it.</summary>
internal readonly record struct SaveMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = 0, string? ClassName = null);

/// <summary>The class names and member lists written for each save record, in declaration order. The reader finds
/// members by these names, so renaming one makes old saves unreadable.</summary>
internal static class SaveLayouts
{
    public const string LevelData = "LevelData";
    public const string TowerState = "TowerState";
    public const string StatisticsData = "StatisticsData";
    public const string SettingsData = "SettingsData";

    public static readonly SaveMember[] LevelDataMembers =
    [
        new("cells", NrbfBinaryType.Class, ClassName: TowerState + "[]"),
        new("freeModules", NrbfBinaryType.StringArray),
        new("health", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("money", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("wave", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("difficulty", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
    ];

    public static readonly SaveMember[] TowerStateMembers =
    [
        new("towerIndex", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("level", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("modules", NrbfBinaryType.StringArray),
        new("position", NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Single),
        new("targetingOption", NrbfBinaryType.String),
    ];

    public static readonly SaveMember[] StatisticsDataMembers =
    [
        new("enemiesDestroyed", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("towersPlaced", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("moneyEarned", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("wavesCompleted", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("looses", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
    ];

    public static readonly SaveMember[] SettingsDataMembers =
    [
        new("resolutionIndex", NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32),
        new("musicVolume", NrbfBinaryType.Primitive, NrbfPrimitiveType.Single),
        new("sfxVolume", NrbfBinaryType.Primitive, NrbfPrimitiveType.Single),
        new("fullscreen", NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean),
    ];
}
