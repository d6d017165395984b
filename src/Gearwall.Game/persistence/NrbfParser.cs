using System.Buffers.Binary;
using System.Text;

namespace Gearwall.Game.Persistence;

/// <summary>A class object read from a stream: its layout and its member values in layout order. A value is a boxed
/// int, float or bool, a <see cref="NrbfReference"/>, or null.</summary>
internal sealed class NrbfClass(NrbfClassLayout layout, object?[] values)
{
    public NrbfClassLayout Layout { get; } = layout;
    public object?[] Values { get; } = values;
}

internal sealed class NrbfClassLayout(string name, string[] memberNames, NrbfBinaryType[] memberTypes, NrbfPrimitiveType[] primitives)
{
    public string Name { get; } = name;
    public string[] MemberNames { get; } = memberNames;
    public NrbfBinaryType[] MemberTypes { get; } = memberTypes;
    public NrbfPrimitiveType[] Primitives { get; } = primitives;
}

/// <summary>An array of objects: each element is a <see cref="NrbfReference"/> or null.</summary>
internal sealed class NrbfObjectArray(object?[] elements)
{
    public object?[] Elements { get; } = elements;
}

/// <summary>A reference to an object by id, resolved once the whole stream has been read.</summary>
internal readonly record struct NrbfReference(int Id);

/// <summary>Every object of a stream by id, and the id of its root.</summary>
internal sealed class NrbfGraph(int rootId, Dictionary<int, object> objects)
{
    public int RootId { get; } = rootId;
    /// <summary>Values are <see cref="NrbfClass"/>, string, <see cref="NrbfObjectArray"/>, int[], float[] or bool[].</summary>
    public Dictionary<int, object> Objects { get; } = objects;
}

/// <summary>
/// Reads a binary object stream into an object graph without trusting it: every count is checked against the bytes
/// left and against fixed budgets before anything is allocated, nesting is bounded, every record consumes input (so
/// reading ends), and no type is ever looked up by the names in the stream. Anything wrong throws
/// <see cref="SaveFormatException"/>.
/// The platform's decoder of the format is not used: it refuses library names that are not assembly names and arrays
/// of objects written inside their owner, both of which a valid save may hold.
/// </summary>
internal sealed class NrbfParser
{
    /// <summary>Longest array the game could ever save; far above any real level.</summary>
    public const int MaxArrayLength = 10_000;
    /// <summary>Elements of all arrays together, so many null runs cannot add up to a huge allocation.</summary>
    public const int MaxTotalElements = 200_000;
    public const int MaxObjects = 100_000;
    public const int MaxMembers = 256;
    private const int MaxDepth = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    private int _pos;
    private int _depth;
    private int _elementBudget = MaxTotalElements;
    private readonly Dictionary<int, object> _objects = new();
    private readonly Dictionary<int, NrbfClassLayout> _layouts = new();
    private readonly HashSet<int> _libraries = new();

    private NrbfParser(byte[] data) => _data = data;

    public static NrbfGraph Parse(byte[] data)
    {
        var parser = new NrbfParser(data);
        return parser.ParseStream();
    }

    private NrbfGraph ParseStream()
    {
        if (ReadByte() != (byte)NrbfRecordType.SerializedStreamHeader) throw Bad("it does not start with a stream header");
        int rootId = ReadInt32();
        ReadInt32(); // header id: unused by readers
        int major = ReadInt32(), minor = ReadInt32();
        if (major != 1 || minor != 0) throw Bad($"stream version {major}.{minor} is not 1.0");

        while (true)
        {
            var type = (NrbfRecordType)ReadByte();
            if (type == NrbfRecordType.MessageEnd) break;
            if (type == NrbfRecordType.BinaryLibrary) { ReadLibrary(); continue; }
            ReadObjectRecord(type);
        }
        if (!_objects.ContainsKey(rootId)) throw Bad($"the root object {rootId} is missing");
        return new NrbfGraph(rootId, _objects);
    }

    // ---- records ----

    private void ReadLibrary()
    {
        int id = ReadInt32();
        ReadString(); // any library name is accepted: nothing is ever loaded from it
        if (!_libraries.Add(id)) throw Bad($"library id {id} appears twice");
    }

    /// <summary>Reads a record that defines an object and returns its id.</summary>
    private int ReadObjectRecord(NrbfRecordType type)
    {
        switch (type)
        {
            case NrbfRecordType.ClassWithMembersAndTypes:
            {
                int id = ReadInt32();
                var layout = ReadLayout();
                if (!_layouts.TryAdd(id, layout)) throw Bad($"object id {id} appears twice");
                return Add(id, new NrbfClass(layout, ReadClassValues(layout)));
            }
            case NrbfRecordType.ClassWithId:
            {
                int id = ReadInt32();
                int metadataId = ReadInt32();
                if (!_layouts.TryGetValue(metadataId, out var layout)) throw Bad($"object {id} names class metadata {metadataId}, which was not read before it");
                return Add(id, new NrbfClass(layout, ReadClassValues(layout)));
            }
            case NrbfRecordType.BinaryObjectString:
            {
                int id = ReadInt32();
                return Add(id, ReadString());
            }
            case NrbfRecordType.BinaryArray:
            {
                int id = ReadInt32();
                byte shape = ReadByte();
                if (shape != 0) throw Bad($"array {id} is not single-dimensional (shape {shape})");
                int rank = ReadInt32();
                if (rank != 1) throw Bad($"array {id} has rank {rank}");
                int length = ReadLength(id);
                var elementType = ReadBinaryType();
                var primitive = ReadAdditionalInfo(elementType);
                object array = elementType == NrbfBinaryType.Primitive
                    ? ReadPrimitiveValues(primitive, length)
                    : new NrbfObjectArray(ReadElements(length));
                return Add(id, array);
            }
            case NrbfRecordType.ArraySingleString or NrbfRecordType.ArraySingleObject:
            {
                int id = ReadInt32();
                int length = ReadLength(id);
                return Add(id, new NrbfObjectArray(ReadElements(length)));
            }
            case NrbfRecordType.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int length = ReadLength(id);
                var primitive = (NrbfPrimitiveType)ReadByte();
                return Add(id, ReadPrimitiveValues(primitive, length));
            }
            default:
                throw Bad($"record type {(byte)type} at byte {_pos - 1} is not one a save holds");
        }
    }

    private NrbfClassLayout ReadLayout()
    {
        string name = ReadString();
        int count = ReadInt32();
        if (count < 0 || count > MaxMembers) throw Bad($"class '{name}' claims {count} members");
        Charge(count);
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = ReadString();
        var types = new NrbfBinaryType[count];
        for (int i = 0; i < count; i++) types[i] = ReadBinaryType();
        var primitives = new NrbfPrimitiveType[count];
        for (int i = 0; i < count; i++) primitives[i] = ReadAdditionalInfo(types[i]);
        ReadInt32(); // library id: the class is matched by name alone
        return new NrbfClassLayout(name, names, types, primitives);
    }

    private object?[] ReadClassValues(NrbfClassLayout layout)
    {
        var values = new object?[layout.MemberTypes.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if (layout.MemberTypes[i] == NrbfBinaryType.Primitive) values[i] = ReadPrimitive(layout.Primitives[i]);
            else
            {
                values[i] = ReadValue(out int nulls, allowNullRuns: false);
                if (nulls > 1) throw Bad("a run of nulls stands in for a class member");
            }
        }
        return values;
    }

    private object?[] ReadElements(int length)
    {
        var elements = new object?[length];
        int i = 0;
        while (i < length)
        {
            var value = ReadValue(out int nulls, allowNullRuns: true);
            if (nulls > length - i) throw Bad($"a run of {nulls} nulls overflows an array of {length}");
            if (value is null) i += nulls;
            else elements[i++] = value;
        }
        return elements;
    }

    /// <summary>A member or element value: a reference (an object written in place is read and referred to), or a
    /// null (then <paramref name="nulls"/> says how many).</summary>
    private object? ReadValue(out int nulls, bool allowNullRuns)
    {
        nulls = 0;
        while (true)
        {
            var type = (NrbfRecordType)ReadByte();
            switch (type)
            {
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary();
                    continue;
                case NrbfRecordType.MemberReference:
                    return new NrbfReference(ReadInt32());
                case NrbfRecordType.ObjectNull:
                    nulls = 1;
                    return null;
                case NrbfRecordType.ObjectNullMultiple256 when allowNullRuns:
                    nulls = ReadByte();
                    if (nulls == 0) throw Bad("an empty run of nulls");
                    return null;
                case NrbfRecordType.ObjectNullMultiple when allowNullRuns:
                    nulls = ReadInt32();
                    if (nulls <= 0) throw Bad($"a run of {nulls} nulls");
                    return null;
                default:
                    if (++_depth > MaxDepth) throw Bad("objects are nested too deeply");
                    int id = ReadObjectRecord(type);
                    _depth--;
                    return new NrbfReference(id);
            }
        }
    }

    private object ReadPrimitive(NrbfPrimitiveType type) => type switch
    {
        NrbfPrimitiveType.Int32 => ReadInt32(),
        NrbfPrimitiveType.Single => ReadSingle(),
        NrbfPrimitiveType.Boolean => ReadBoolean(),
        _ => throw Bad($"primitive type {(byte)type} is not one a save holds"),
    };

    private Array ReadPrimitiveValues(NrbfPrimitiveType type, int length)
    {
        int size = type switch
        {
            NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single => 4,
            NrbfPrimitiveType.Boolean => 1,
            _ => throw Bad($"primitive type {(byte)type} is not one a save holds"),
        };
        Need((long)length * size);
        switch (type)
        {
            case NrbfPrimitiveType.Int32:
            {
                var values = new int[length];
                for (int i = 0; i < length; i++) values[i] = ReadInt32();
                return values;
            }
            case NrbfPrimitiveType.Single:
            {
                var values = new float[length];
                for (int i = 0; i < length; i++) values[i] = ReadSingle();
                return values;
            }
            default:
            {
                var values = new bool[length];
                for (int i = 0; i < length; i++) values[i] = ReadBoolean();
                return values;
            }
        }
    }

    private NrbfBinaryType ReadBinaryType()
    {
        byte b = ReadByte();
        if (b > (byte)NrbfBinaryType.PrimitiveArray) throw Bad($"member type {b} is unknown");
        return (NrbfBinaryType)b;
    }

    /// <summary>The extra type information that follows a member type; the primitive kind for primitives.</summary>
    private NrbfPrimitiveType ReadAdditionalInfo(NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                return (NrbfPrimitiveType)ReadByte();
            case NrbfBinaryType.SystemClass:
                ReadString();
                return 0;
            case NrbfBinaryType.Class:
                ReadString();
                ReadInt32();
                return 0;
            default:
                return 0;
        }
    }

    private int ReadLength(int arrayId)
    {
        int length = ReadInt32();
        if (length < 0 || length > MaxArrayLength) throw Bad($"array {arrayId} claims {length} elements");
        Charge(length);
        return length;
    }

    private int Add(int id, object value)
    {
        if (_objects.Count >= MaxObjects) throw Bad($"it holds more than {MaxObjects} objects");
        if (!_objects.TryAdd(id, value)) throw Bad($"object id {id} appears twice");
        return id;
    }

    private void Charge(int elements)
    {
        _elementBudget -= elements;
        if (_elementBudget < 0) throw Bad($"its arrays hold more than {MaxTotalElements} elements in all");
    }

    // ---- bytes ----

    private void Need(long count)
    {
        if (count > _data.Length - _pos) throw Bad("it ends too early");
    }

    private byte ReadByte()
    {
        Need(1);
        return _data[_pos++];
    }

    private int ReadInt32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    private float ReadSingle()
    {
        Need(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    private bool ReadBoolean()
    {
        byte b = ReadByte();
        if (b > 1) throw Bad($"a boolean holds {b}");
        return b == 1;
    }

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups (at most five bytes), then the bytes.</summary>
    private string ReadString()
    {
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift == 35) throw Bad("a string length runs past five bytes");
            byte b = ReadByte();
            if (shift == 28 && b > 0x07) throw Bad("a string length does not fit in 31 bits");
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        Need(length);
        try
        {
            string s = StrictUtf8.GetString(_data, _pos, (int)length);
            _pos += (int)length;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw Bad("a string is not valid UTF-8");
        }
    }

    private static SaveFormatException Bad(string reason) => new(reason);
}
