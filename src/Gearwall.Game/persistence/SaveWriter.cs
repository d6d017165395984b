using System.Text;

namespace Gearwall.Game.Persistence;

/// <summary>
/// Writes one save record as a binary object stream: header, library, the root class, then every array and class it
/// refers to in the order first referred (a queue), then the end marker. Objects are numbered 3, 4, … as first met;
/// the root is 1 and the library 2. A string already written becomes a reference to its first copy; arrays and tower
/// states are never shared, so the record graph is always a tree.
/// </summary>
internal sealed class SaveWriter
{
    /// <summary>The library name every class is declared in.</summary>
    public const string LibraryName = "Gearwall.Game";

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly BinaryWriter _out;
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _classIds = new(StringComparer.Ordinal);
    private readonly Queue<(int Id, object Value)> _pending = new();
    private int _nextId = 3;

    private SaveWriter(Stream output)
    {
        // BinaryWriter's string form is exactly a length-prefixed string: the UTF-8 byte count in 7-bit groups, then the bytes.
        _out = new BinaryWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);
    }

    public static bool CanWrite(object? record) => record is LevelData or TowerState or StatisticsData or SettingsData;

    public static void Write(Stream output, object record)
    {
        if (!CanWrite(record)) throw new ArgumentException($"a {record.GetType().Name} is not a save record", nameof(record));
        new SaveWriter(output).WriteStream(record);
    }

    private void WriteStream(object root)
    {
        _out.Write((byte)NrbfRecordType.SerializedStreamHeader);
        _out.Write(RootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        _out.Write((byte)NrbfRecordType.BinaryLibrary);
        _out.Write(LibraryId);
        _out.Write(LibraryName);

        WriteObject(RootId, root);
        while (_pending.TryDequeue(out var next)) WriteObject(next.Id, next.Value);

        _out.Write((byte)NrbfRecordType.MessageEnd);
        _out.Flush();
    }

    private void WriteObject(int id, object value)
    {
        switch (value)
        {
            case LevelData d:
                WriteClass(id, SaveLayouts.LevelData, SaveLayouts.LevelDataMembers, [d.cells, d.freeModules, d.health, d.money, d.wave, d.difficulty]);
                break;
            case TowerState t:
                WriteClass(id, SaveLayouts.TowerState, SaveLayouts.TowerStateMembers, [t.towerIndex, t.level, t.modules, t.position, t.targetingOption]);
                break;
            case StatisticsData s:
                WriteClass(id, SaveLayouts.StatisticsData, SaveLayouts.StatisticsDataMembers,
                    [s.enemiesDestroyed, s.towersPlaced, s.moneyEarned, s.wavesCompleted, s.looses]);
                break;
            case SettingsData s:
                WriteClass(id, SaveLayouts.SettingsData, SaveLayouts.SettingsDataMembers, [s.resolutionIndex, s.musicVolume, s.sfxVolume, s.fullscreen]);
                break;
            case TowerState[] cells:
                _out.Write((byte)NrbfRecordType.BinaryArray);
                _out.Write(id);
                _out.Write((byte)0); // a single-dimension array
                _out.Write(1);
                _out.Write(cells.Length);
                _out.Write((byte)NrbfBinaryType.Class);
                _out.Write(SaveLayouts.TowerState);
                _out.Write(LibraryId);
                WriteElements(cells);
                break;
            case string[] names:
                _out.Write((byte)NrbfRecordType.ArraySingleString);
                _out.Write(id);
                _out.Write(names.Length);
                WriteElements(names);
                break;
            case float[] values:
                _out.Write((byte)NrbfRecordType.ArraySinglePrimitive);
                _out.Write(id);
                _out.Write(values.Length);
                _out.Write((byte)NrbfPrimitiveType.Single);
                foreach (var v in values) _out.Write(v);
                break;
            default:
                throw new ArgumentException($"a {value.GetType().Name} cannot be part of a save record");
        }
    }

    /// <summary>A class object whose member values come in the order of its layout, each written as the layout types
    /// it: the layout alone says what the file holds, for the reader and the writer alike.</summary>
    private void WriteClass(int id, string className, SaveMember[] members, object?[] values)
    {
        if (values.Length != members.Length)
            throw new InvalidOperationException($"{className} has {members.Length} members but {values.Length} values were given");
        BeginClass(id, className, members);
        for (int i = 0; i < members.Length; i++)
        {
            var value = values[i];
            switch (members[i].Type)
            {
                case NrbfBinaryType.Primitive when members[i].Primitive == NrbfPrimitiveType.Int32:
                    _out.Write((int)value!);
                    break;
                case NrbfBinaryType.Primitive when members[i].Primitive == NrbfPrimitiveType.Single:
                    _out.Write((float)value!);
                    break;
                case NrbfBinaryType.Primitive:
                    _out.Write((bool)value!);
                    break;
                case NrbfBinaryType.String:
                    WriteString((string?)value);
                    break;
                default:
                    WriteReference(value);
                    break;
            }
        }
    }

    /// <summary>The first object of a class carries its members and their types; later ones name the first.</summary>
    private void BeginClass(int id, string className, SaveMember[] members)
    {
        if (_classIds.TryGetValue(className, out int metadataId))
        {
            _out.Write((byte)NrbfRecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
            return;
        }
        _classIds[className] = id;
        _out.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
        _out.Write(id);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (var m in members) _out.Write(m.Name);
        foreach (var m in members) _out.Write((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case NrbfBinaryType.Class:
                    _out.Write(m.ClassName!);
                    _out.Write(LibraryId);
                    break;
            }
        }
        _out.Write(LibraryId);
    }

    private void WriteElements(object?[] elements)
    {
        int nulls = 0;
        foreach (var e in elements)
        {
            if (e is null) { nulls++; continue; }
            WriteNullRun(nulls);
            nulls = 0;
            if (e is string s) WriteString(s);
            else WriteReference(e);
        }
        WriteNullRun(nulls);
    }

    private void WriteNullRun(int count)
    {
        switch (count)
        {
            case 0:
                return;
            case 1:
                _out.Write((byte)NrbfRecordType.ObjectNull);
                return;
            case < 256:
                _out.Write((byte)NrbfRecordType.ObjectNullMultiple256);
                _out.Write((byte)count);
                return;
            default:
                _out.Write((byte)NrbfRecordType.ObjectNullMultiple);
                _out.Write(count);
                return;
        }
    }

    /// <summary>A reference to an array or class object, which is numbered now and written after the current record.</summary>
    private void WriteReference(object? target)
    {
        if (target is null)
        {
            _out.Write((byte)NrbfRecordType.ObjectNull);
            return;
        }
        // Every reference gets its own object, even to the same array: empty arrays are one shared instance in
        // memory, and the file lays out one array per record all the same.
        int id = _nextId++;
        _pending.Enqueue((id, target));
        _out.Write((byte)NrbfRecordType.MemberReference);
        _out.Write(id);
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            _out.Write((byte)NrbfRecordType.ObjectNull);
            return;
        }
        if (_stringIds.TryGetValue(value, out int earlier))
        {
            _out.Write((byte)NrbfRecordType.MemberReference);
            _out.Write(earlier);
            return;
        }
        int id = _nextId++;
        _stringIds[value] = id;
        _out.Write((byte)NrbfRecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }
}
