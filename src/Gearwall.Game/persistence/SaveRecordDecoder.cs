namespace Gearwall.Game.Persistence;

/// <summary>
/// Turns a read object graph into the save record at its root, matching classes and members by name. What the game
/// relies on is made to hold: arrays are never null and hold no null entries (a missing tower or module name is
/// nothing to restore), strings are never null and volumes are finite. Anything
/// else throws <see cref="SaveFormatException"/> naming the field.
/// </summary>
internal sealed class SaveRecordDecoder
{
    private readonly NrbfGraph _graph;
    private readonly Dictionary<NrbfClass, TowerState> _towers = new(ReferenceEqualityComparer.Instance);
    /// <summary>Entries still allowed into the records. The file's own arrays are bounded by the parser, but one array
    /// that many towers point to is copied for each of them: this counts the copies.</summary>
    private int _entryBudget = NrbfParser.MaxTotalElements;

    private SaveRecordDecoder(NrbfGraph graph) => _graph = graph;

    public static object Decode(NrbfGraph graph)
    {
        var decoder = new SaveRecordDecoder(graph);
        if (graph.Objects[graph.RootId] is not NrbfClass root) throw new SaveFormatException("its root is not a class object");
        return root.Layout.Name switch
        {
            SaveLayouts.LevelData => decoder.ToLevelData(root),
            SaveLayouts.TowerState => decoder.ToTowerState(root),
            SaveLayouts.StatisticsData => ToStatisticsData(root),
            SaveLayouts.SettingsData => ToSettingsData(root),
            _ => throw new SaveFormatException($"it holds a '{root.Layout.Name}', which is no save record"),
        };
    }

    private LevelData ToLevelData(NrbfClass c) => new()
    {
        cells = ToTowerStates(c, "cells"),
        freeModules = StringArray(c, "freeModules"),
        health = Int(c, "health"),
        money = Int(c, "money"),
        wave = Int(c, "wave"),
        difficulty = Int(c, "difficulty"),
    };

    private TowerState ToTowerState(NrbfClass c)
    {
        if (_towers.TryGetValue(c, out var known)) return known;
        // A bad position loses only its tower: the restore leaves out a tower that has no three finite numbers.
        var position = Resolve(c, "position") as float[] ?? [];
        var state = new TowerState
        {
            towerIndex = Int(c, "towerIndex"),
            level = Int(c, "level"),
            modules = StringArray(c, "modules"),
            position = position,
            targetingOption = String(c, "targetingOption") ?? "",
        };
        _towers[c] = state;
        return state;
    }

    private static StatisticsData ToStatisticsData(NrbfClass c) => new()
    {
        enemiesDestroyed = Int(c, "enemiesDestroyed"),
        towersPlaced = Int(c, "towersPlaced"),
        moneyEarned = Int(c, "moneyEarned"),
        wavesCompleted = Int(c, "wavesCompleted"),
        looses = Int(c, "looses"),
    };

    private static SettingsData ToSettingsData(NrbfClass c) => new()
    {
        resolutionIndex = Int(c, "resolutionIndex"),
        musicVolume = FiniteFloat(c, "musicVolume"),
        sfxVolume = FiniteFloat(c, "sfxVolume"),
        fullscreen = Member(c, "fullscreen") is bool b ? b : throw Field(c, "fullscreen", "is not a boolean"),
    };

    // ---- members ----

    private static object? Member(NrbfClass c, string name)
    {
        var names = c.Layout.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name) return c.Values[i];
        }
        throw Field(c, name, "is missing");
    }

    private static int Int(NrbfClass c, string name) =>
        Member(c, name) is int v ? v : throw Field(c, name, "is not a 32-bit integer");

    private static float FiniteFloat(NrbfClass c, string name) =>
        Member(c, name) is float v && float.IsFinite(v) ? v : throw Field(c, name, "is not a finite number");

    private object? Resolve(NrbfClass c, string name) => Resolve(Member(c, name), c, name);

    private object? Resolve(object? value, NrbfClass owner, string name)
    {
        if (value is not NrbfReference r) return value;
        return _graph.Objects.TryGetValue(r.Id, out var target)
            ? target
            : throw Field(owner, name, $"refers to object {r.Id}, which the file does not hold");
    }

    private string? String(NrbfClass c, string name) => Resolve(c, name) switch
    {
        null => null,
        string s => s,
        _ => throw Field(c, name, "is not a string"),
    };

    private string[] StringArray(NrbfClass c, string name) =>
        ArrayOf(c, name, "a string", "strings", static (_, e) => e as string);

    private TowerState[] ToTowerStates(NrbfClass c, string name) =>
        ArrayOf(c, name, "a TowerState", "TowerState",
            static (decoder, e) => e is NrbfClass { Layout.Name: SaveLayouts.TowerState } tower ? decoder.ToTowerState(tower) : null);

    /// <summary>An array member as a record's array: no array reads as empty and null entries are left out.
    /// <paramref name="convert"/> gives an entry's value, or none for an entry of the wrong kind.</summary>
    private T[] ArrayOf<T>(NrbfClass c, string name, string entry, string entries, Func<SaveRecordDecoder, object, T?> convert) where T : class
    {
        switch (Resolve(c, name))
        {
            case null:
                return [];
            case NrbfObjectArray array:
                Spend(array.Elements.Length);
                var result = new List<T>(array.Elements.Length);
                foreach (var e in array.Elements)
                {
                    if (Resolve(e, c, name) is not { } value) continue;
                    result.Add(convert(this, value) ?? throw Field(c, name, $"holds something that is not {entry}"));
                }
                return result.ToArray();
            default:
                throw Field(c, name, $"is not an array of {entries}");
        }
    }

    private void Spend(int entries)
    {
        _entryBudget -= entries;
        if (_entryBudget < 0)
            throw new SaveFormatException($"its records would hold more than {NrbfParser.MaxTotalElements} entries in all");
    }

    private static SaveFormatException Field(NrbfClass c, string name, string problem) =>
        new($"field '{name}' of {c.Layout.Name} {problem}");
}
