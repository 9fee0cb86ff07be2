/*
 * Parses the bytes of one object-graph stream into linked NrbfObject nodes and returns them in an
 * NrbfDocument. Read checks the range, builds a reader for that one call and runs ReadDocument,
 * which takes the header, loops over ReadRecord until the end marker and then calls Resolve.
 * ReadRecord and ReadClassValues call each other for nested values and share the cursor, the id
 * tables and the running totals that are held against NrbfLimits. Libraries and class layouts must
 * appear in the stream before they are used, while object references may point forward.
 */
using System.Buffers.Binary;
using System.Text;

namespace Mossbud.Slime.Nrbf;

/// <summary>Caps that keep the reader's work and memory bounded whatever the input says.</summary>
public sealed record NrbfLimits
{
    /// <summary>
    /// Counts the header, library and message-end records too. Primitive member values carry no
    /// record byte and are not counted.
    /// </summary>
    public int MaxRecords { get; init; } = 100_000;
    /// <summary>
    /// Top-level records have depth 0 and a value inside a class or array is one deeper, so 32 is
    /// accepted and 33 refused. This bounds the recursion of ReadRecord and with it the stack.
    /// </summary>
    public int MaxDepth { get; init; } = 32;
    /// <summary>
    /// Applies to text and class arrays, 65,536 entries at most. Primitive arrays are held only to
    /// the bytes that remain.
    /// </summary>
    public int MaxArrayLength { get; init; } = 1 << 16;
    /// <summary>
    /// Measured in encoded bytes, not characters, and for one string at a time.
    /// </summary>
    public int MaxStringBytes { get; init; } = 1 << 20;
    /// <summary>
    /// Limit for one class declaration; MaxTotalMembers covers the sum over instances.
    /// </summary>
    public int MaxMembers { get; init; } = 256;

    /// <summary>
    /// Entries all object and text arrays of one stream may declare together. Each array is capped
    /// on its own, but a null run declares thousands of entries in a few bytes, so many arrays could
    /// otherwise ask for billions.
    /// </summary>
    public int MaxTotalArrayEntries { get; init; } = 1 << 18;

    /// <summary>Member values all class records of one stream may hold together (a one-byte member costs far more in memory).</summary>
    public int MaxTotalMembers { get; init; } = 1 << 18;

    /// <summary>
    /// Used when Read gets no limits. The properties are init-only, so sharing one instance between
    /// reads is fine.
    /// </summary>
    public static readonly NrbfLimits Default = new();
}

/// <summary>The result of reading a stream: its root object and every object by id.</summary>
public sealed class NrbfDocument
{
    internal NrbfDocument(NrbfObject root, IReadOnlyDictionary<int, object> objects, int recordCount, int endOffset)
    {
        Root = root;
        // The reader's own dictionary, not a copy; the reader is dropped once Read returns.
        Objects = objects;
        RecordCount = recordCount;
        EndOffset = endOffset;
    }

    public NrbfObject Root { get; }
    /// <summary>
    /// Holds texts as well as NrbfObject nodes, because string records have ids too.
    /// </summary>
    public IReadOnlyDictionary<int, object> Objects { get; }
    /// <summary>
    /// Includes the header and the message end: a stream of header, one class and end gives 3.
    /// </summary>
    public int RecordCount { get; }

    /// <summary>Offset just past the message-end record.</summary>
    public int EndOffset { get; }
}

/// <summary>
/// A type-free reader of the binary object-graph stream. It accepts only the record types slime
/// files are made of (header, library, class records with member types, class-with-id, string,
/// member reference, the three null records, single primitive and string arrays, one-dimensional
/// binary arrays, message end), checks every declared length against the bytes that remain before
/// allocating, and resolves references after the whole stream has been read. It never names, loads
/// or creates a CLR type: the result is an <see cref="NrbfObject"/> graph for a mapper to check.
/// Every failure is a <see cref="SlimeFormatException"/>.
/// </summary>
public sealed class NrbfReader
{
    /// <summary>
    /// The byte that opens a record. Some values are listed but have no case in ReadRecord, such as
    /// ArraySingleObject, and end in its default branch as unsupported.
    /// </summary>
    enum Rt : byte
    {
        Header = 0,
        ClassWithId = 1,
        SystemClassWithMembers = 2,
        ClassWithMembers = 3,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        ObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        Library = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleObject = 16,
        ArraySingleString = 17,
    }

    /// <summary>
    /// The member layout of a class, stored under the id of the instance that declared it so later
    /// instances can reuse it. MemberNames and MemberTypes run in parallel, in the order the values
    /// follow.
    /// </summary>
    sealed class ClassMeta
    {
        public required string Name;
        public string? Library;
        public required string[] MemberNames;
        public required MemberType[] MemberTypes;
    }

    /// <summary>A reference read before its target; replaced once the stream is complete.</summary>
    sealed record Ref(int Id);

    /// <summary>
    /// Stands for Count successive null entries. Array loops turn it into an index step, so it
    /// never reaches the finished graph.
    /// </summary>
    sealed record NullRun(int Count);

    /// <summary>
    /// A separate marker is needed because null is already the result of a null record.
    /// </summary>
    sealed class EndMarker { public static readonly EndMarker Instance = new(); }

    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters; Read converts that exception.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(false, true);

    readonly byte[] data;
    /// <summary>
    /// Exclusive end of the slice, which may lie before the end of the array.
    /// </summary>
    readonly int end;
    readonly NrbfLimits limits;
    int pos;
    int records;
    /// <summary>
    /// A long, so adding one more int length cannot wrap before the total is compared with its
    /// limit.
    /// </summary>
    long arrayEntries;
    long memberValues;
    /// <summary>
    /// Objects and libraries share one id space; both places that add an id check the other table.
    /// </summary>
    readonly Dictionary<int, object> objects = new();
    readonly Dictionary<int, ClassMeta> metas = new();
    readonly Dictionary<int, string> libraries = new();
    readonly List<NrbfClass> classes = new();
    readonly List<NrbfClassArray> classArrays = new();
    /// <summary>
    /// A string?[] cannot hold a Ref, so the slot to fill is noted here instead.
    /// </summary>
    readonly List<(NrbfStringArray array, int index, int id)> stringFixups = new();

    NrbfReader(byte[] data, int offset, int count, NrbfLimits limits)
    {
        this.data = data;
        pos = offset;
        end = offset + count;
        this.limits = limits;
    }

    /// <summary>Reads one stream from data[offset..offset+count).</summary>
    public static NrbfDocument Read(byte[] data, int offset, int count, NrbfLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Subtracting avoids the overflow of offset + count: with offset 2147483647 and count 1
        // the sum would turn negative and pass. The count < 0 test must come first to keep the
        // subtraction in range.
        if (offset < 0 || count < 0 || offset > data.Length - count) throw new ArgumentOutOfRangeException(nameof(count));
        var r = new NrbfReader(data, offset, count, limits ?? NrbfLimits.Default);
        // Bad data leaves as one exception type, while the argument checks above stay outside and
        // keep their own.
        try
        {
            return r.ReadDocument();
        }
        catch (SlimeFormatException) { throw; }
        catch (DecoderFallbackException e) { throw new SlimeFormatException("Invalid text in slime stream", e); }
        catch (OverflowException e) { throw new SlimeFormatException("Invalid number in slime stream", e); }
    }

    public static NrbfDocument Read(byte[] data, NrbfLimits? limits = null) => Read(data, 0, data.Length, limits);

    static SlimeFormatException Fail(string message) => new(message);

    NrbfDocument ReadDocument()
    {
        if (ReadByte() != (byte)Rt.Header) throw Fail("Slime stream does not start with a header record");
        // The header is read outside ReadRecord, so it is counted here.
        records++;
        var rootId = ReadInt32();
        ReadInt32(); // header id: not used
        var major = ReadInt32();
        var minor = ReadInt32();
        if (major != 1 || minor != 0) throw Fail($"Unsupported stream version {major}.{minor}");

        // Top-level values can be ignored here because reading them has already registered them by
        // id.
        while (true)
        {
            var value = ReadRecord(0, Context.TopLevel);
            if (value is EndMarker) break;
        }
        // Bytes after the message end are not examined; a caller can continue from this offset.
        var endOffset = pos;
        // Has to wait for the end marker, since a reference may name an object that comes later.
        Resolve();
        // A root id that names a text is refused as well, because a text is not an NrbfObject.
        if (!objects.TryGetValue(rootId, out var root) || root is not NrbfObject rootObj)
            throw Fail("The stream's root object is missing");
        return new NrbfDocument(rootObj, objects, records, endOffset);
    }

    /// <summary>
    /// Where the record stands. Null runs are allowed only in arrays, message end only at top
    /// level, and nulls and references anywhere but top level.
    /// </summary>
    enum Context { TopLevel, Member, ArrayElement }

    /// <summary>
    /// Reads one value and returns a node, a text, null, a Ref, a NullRun or the EndMarker. The
    /// caller must deal with the last three, which are not graph values.
    /// </summary>
    object? ReadRecord(int depth, Context ctx)
    {
        if (depth > limits.MaxDepth) throw Fail("Slime stream nests too deeply");
        while (true)
        {
            var rt = ReadByte();
            if (++records > limits.MaxRecords) throw Fail("Slime stream has too many records");
            switch ((Rt)rt)
            {
                case Rt.Library:
                    {
                        var id = ReadInt32();
                        var name = ReadString();
                        if (id == 0 || !libraries.TryAdd(id, name) || objects.ContainsKey(id)) throw Fail("Duplicate library id " + id);
                        // A library record yields no value, so the loop goes on to the record the
                        // caller is waiting for, at the same depth and context.
                        continue;
                    }
                case Rt.MessageEnd:
                    if (ctx != Context.TopLevel) throw Fail("Message end inside an object");
                    return EndMarker.Instance;
                case Rt.ClassWithId:
                    {
                        var id = ReadInt32();
                        // Names the instance that declared the layout. If object 1 declared
                        // members x and y, a record with id 5 and metaId 1 is followed by just two
                        // values. An id made by such a short record is not in metas and cannot
                        // serve as metaId.
                        var metaId = ReadInt32();
                        if (!metas.TryGetValue(metaId, out var meta)) throw Fail("Class record refers to unknown metadata " + metaId);
                        return ReadClassValues(id, meta, depth);
                    }
                case Rt.SystemClassWithMembersAndTypes:
                case Rt.ClassWithMembersAndTypes:
                    {
                        var id = ReadInt32();
                        var name = ReadString();
                        var count = ReadInt32();
                        // A name takes at least one length byte, so a count above the remaining
                        // bytes cannot be true. Checking first keeps the arrays below small.
                        if (count < 0 || count > limits.MaxMembers || count > Remaining) throw Fail("Invalid member count " + count);
                        var names = new string[count];
                        for (var i = 0; i < count; i++) names[i] = ReadString();
                        // The stream lists all kind bytes first and the extra type details after
                        // them, hence two loops. For an Int32 and a String member the bytes are 0,
                        // 1, then 8 for Int32; String adds nothing.
                        var kinds = new BinaryType[count];
                        for (var i = 0; i < count; i++)
                        {
                            var k = ReadByte();
                            if (k > (byte)BinaryType.PrimitiveArray) throw Fail("Invalid member type " + k);
                            kinds[i] = (BinaryType)k;
                        }
                        var types = new MemberType[count];
                        for (var i = 0; i < count; i++) types[i] = ReadTypeInfo(kinds[i]);
                        string? library = null;
                        // The library id follows the type details. A system class has none and
                        // keeps null.
                        if (rt == (byte)Rt.ClassWithMembersAndTypes) library = LibraryName(ReadInt32());
                        var meta = new ClassMeta { Name = name, Library = library, MemberNames = names, MemberTypes = types };
                        // Stored before the values are read, so a nested member of the same class
                        // can already refer to this layout.
                        if (id == 0 || !metas.TryAdd(id, meta)) throw Fail("Duplicate object id " + id);
                        return ReadClassValues(id, meta, depth);
                    }
                case Rt.ObjectString:
                    {
                        var id = ReadInt32();
                        var s = ReadString();
                        Register(id, s);
                        return s;
                    }
                case Rt.MemberReference:
                    if (ctx == Context.TopLevel) throw Fail("Member reference at top level");
                    {
                        var id = ReadInt32();
                        if (id == 0) throw Fail("Reference to object id 0");
                        // Returned even if the target has been read already; Resolve treats both
                        // cases alike.
                        return new Ref(id);
                    }
                case Rt.ObjectNull:
                    if (ctx == Context.TopLevel) throw Fail("Null record at top level");
                    return null;
                case Rt.ObjectNullMultiple256:
                    {
                        if (ctx != Context.ArrayElement) throw Fail("Null run outside an array");
                        var n = ReadByte();
                        // A run must cover at least one entry, otherwise the array loop would not
                        // advance.
                        if (n == 0) throw Fail("Empty null run");
                        return new NullRun(n);
                    }
                case Rt.ObjectNullMultiple:
                    {
                        if (ctx != Context.ArrayElement) throw Fail("Null run outside an array");
                        var n = ReadInt32();
                        if (n <= 0) throw Fail("Invalid null run " + n);
                        return new NullRun(n);
                    }
                case Rt.ArraySinglePrimitive:
                    {
                        var id = ReadInt32();
                        var length = ReadInt32();
                        var pt = ReadPrimitiveType();
                        var size = PrimitiveSize(pt);
                        // Multiplied as long: 536,870,912 elements of 8 bytes would wrap to 0 in
                        // an int and pass. Once this holds, the int products below fit.
                        if (length < 0 || (long)length * size > Remaining) throw Fail("Array length " + length + " exceeds the stream");
                        // Copied, so the node does not depend on the caller's buffer.
                        var raw = data.AsSpan(pos, length * size).ToArray();
                        pos += length * size;
                        var arr = new NrbfPrimitiveArray(pt, raw, length) { Id = id };
                        Register(id, arr);
                        return arr;
                    }
                case Rt.ArraySingleString:
                    {
                        var id = ReadInt32();
                        var length = ReadArrayLength();
                        var arr = new NrbfStringArray(new string?[length]) { Id = id };
                        Register(id, arr);
                        var i = 0;
                        while (i < length)
                        {
                            // For length 5, a text, a null run of 3 and a reference fill slot 0,
                            // skip slots 1 to 3, which stay null, and note slot 4 for Resolve.
                            var v = ReadRecord(depth + 1, Context.ArrayElement);
                            switch (v)
                            {
                                case NullRun run:
                                    if (run.Count > length - i) throw Fail("Null run past the end of an array");
                                    i += run.Count;
                                    break;
                                case null: i++; break;
                                case string s: arr.Items[i++] = s; break;
                                // The slot stays null until Resolve writes the text.
                                case Ref r: stringFixups.Add((arr, i++, r.Id)); break;
                                default: throw Fail("String array holds a non-string");
                            }
                        }
                        return arr;
                    }
                case Rt.BinaryArray:
                    {
                        var id = ReadInt32();
                        var arrayType = ReadByte();
                        // With shape 0 and rank 1 a single length follows, which is what the next
                        // read expects.
                        if (arrayType != 0) throw Fail("Unsupported array shape " + arrayType);
                        var rank = ReadInt32();
                        if (rank != 1) throw Fail("Unsupported array rank " + rank);
                        var length = ReadArrayLength();
                        var kind = ReadByte();
                        // Both accepted kinds carry a class name, so et.ClassName is not null
                        // below.
                        if (kind != (byte)BinaryType.Class && kind != (byte)BinaryType.SystemClass)
                            throw Fail("Unsupported array element type " + kind);
                        var et = ReadTypeInfo((BinaryType)kind);
                        var arr = new NrbfClassArray(et.ClassName!, et.Library, new object?[length]) { Id = id };
                        Register(id, arr);
                        classArrays.Add(arr);
                        var i = 0;
                        while (i < length)
                        {
                            var v = ReadRecord(depth + 1, Context.ArrayElement);
                            if (v is NullRun run)
                            {
                                if (run.Count > length - i) throw Fail("Null run past the end of an array");
                                i += run.Count;
                            }
                            else arr.Items[i++] = v;
                        }
                        return arr;
                    }
                default:
                    throw Fail("Unsupported record type " + rt);
            }
        }
    }

    /// <summary>
    /// Values follow in declared order without names. A primitive is bare bytes; any other member
    /// is a full record with its own type byte.
    /// </summary>
    NrbfClass ReadClassValues(int id, ClassMeta meta, int depth)
    {
        // Charged before the values are read. Short class records repeat a large layout cheaply,
        // so the per-class cap alone would not bound the sum.
        memberValues += meta.MemberNames.Length;
        if (memberValues > limits.MaxTotalMembers) throw Fail("Slime stream holds more than " + limits.MaxTotalMembers + " member values");
        var cls = new NrbfClass(meta.Name, meta.Library) { Id = id };
        // Registered before its members, so a nested object that repeats this id is refused.
        Register(id, cls);
        classes.Add(cls);
        for (var i = 0; i < meta.MemberNames.Length; i++)
        {
            var t = meta.MemberTypes[i];
            object? value = t.Kind == BinaryType.Primitive
                ? ReadPrimitive(t.Primitive)
                : ReadRecord(depth + 1, Context.Member);
            cls.Members.Add(new NrbfMember(meta.MemberNames[i], t, value));
        }
        return cls;
    }

    void Register(int id, object value)
    {
        // Id 0 is refused here and in references, so it never names an object.
        if (id == 0 || !objects.TryAdd(id, value) || libraries.ContainsKey(id)) throw Fail("Duplicate object id " + id);
    }

    /// <summary>
    /// One pass is enough, because the table holds only nodes and texts, never another Ref.
    /// Afterwards objects may be shared or form cycles, so code that walks the graph has to allow
    /// for that.
    /// </summary>
    void Resolve()
    {
        foreach (var cls in classes)
            foreach (var m in cls.Members)
                if (m.Value is Ref r) m.Value = Lookup(r.Id);
        foreach (var arr in classArrays)
            for (var i = 0; i < arr.Items.Length; i++)
                if (arr.Items[i] is Ref r) arr.Items[i] = Lookup(r.Id);
        foreach (var (arr, index, id) in stringFixups)
        {
            if (Lookup(id) is not string s) throw Fail("String array entry refers to a non-string");
            arr.Items[index] = s;
        }
    }

    object Lookup(int id) =>
        objects.TryGetValue(id, out var v) ? v : throw Fail("Reference to missing object " + id);

    /// <summary>
    /// Looked up at once, not deferred, so the library record must come before its first use.
    /// </summary>
    string LibraryName(int id) =>
        libraries.TryGetValue(id, out var name) ? name : throw Fail("Reference to unknown library " + id);

    /// <summary>
    /// Consumes bytes only for the four kinds named here; the others are complete with their kind
    /// byte.
    /// </summary>
    MemberType ReadTypeInfo(BinaryType kind) => kind switch
    {
        BinaryType.Primitive => MemberType.Prim(ReadPrimitiveType()),
        BinaryType.PrimitiveArray => MemberType.PrimArray(ReadPrimitiveType()),
        BinaryType.SystemClass => MemberType.SystemClass(ReadString()),
        BinaryType.Class => ReadClassTypeInfo(),
        _ => new MemberType(kind),
    };

    MemberType ReadClassTypeInfo()
    {
        var name = ReadString();
        var lib = LibraryName(ReadInt32());
        return MemberType.Class(name, lib);
    }

    /// <summary>
    /// Refusing a type where it is declared means Char, Decimal, Null and String never reach
    /// ReadPrimitive.
    /// </summary>
    PrimitiveType ReadPrimitiveType()
    {
        var p = (PrimitiveType)ReadByte();
        PrimitiveSize(p); // rejects what the reader does not handle
        return p;
    }

    /// <summary>Byte size of a fixed-size primitive; other primitive types are refused.</summary>
    static int PrimitiveSize(PrimitiveType p) => p switch
    {
        PrimitiveType.Boolean or PrimitiveType.Byte or PrimitiveType.SByte => 1,
        PrimitiveType.Int16 or PrimitiveType.UInt16 => 2,
        PrimitiveType.Int32 or PrimitiveType.UInt32 or PrimitiveType.Single => 4,
        PrimitiveType.Int64 or PrimitiveType.UInt64 or PrimitiveType.Double or PrimitiveType.TimeSpan or PrimitiveType.DateTime => 8,
        _ => throw Fail("Unsupported primitive type " + (int)p),
    };

    /// <summary>
    /// Returns a boxed value, little-endian on any machine. TimeSpan and DateTime come back as
    /// their raw 64-bit number, not as CLR values.
    /// </summary>
    object ReadPrimitive(PrimitiveType p)
    {
        var size = PrimitiveSize(p);
        Need(size);
        var span = data.AsSpan(pos, size);
        pos += size;
        return p switch
        {
            PrimitiveType.Boolean => span[0] != 0,
            PrimitiveType.Byte => span[0],
            PrimitiveType.SByte => (sbyte)span[0],
            PrimitiveType.Int16 => BinaryPrimitives.ReadInt16LittleEndian(span),
            PrimitiveType.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(span),
            PrimitiveType.Int32 => BinaryPrimitives.ReadInt32LittleEndian(span),
            PrimitiveType.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(span),
            PrimitiveType.Single => BinaryPrimitives.ReadSingleLittleEndian(span),
            PrimitiveType.Int64 or PrimitiveType.TimeSpan or PrimitiveType.DateTime => BinaryPrimitives.ReadInt64LittleEndian(span),
            PrimitiveType.UInt64 => BinaryPrimitives.ReadUInt64LittleEndian(span),
            PrimitiveType.Double => BinaryPrimitives.ReadDoubleLittleEndian(span),
            _ => throw Fail("Unsupported primitive type " + (int)p),
        };
    }

    int ReadArrayLength()
    {
        var length = ReadInt32();
        if (length < 0 || length > limits.MaxArrayLength) throw Fail("Array length " + length + " is out of bounds");
        // Counts declared entries, before the caller allocates. With the defaults, four arrays of
        // 65,536 use up the total of 262,144 and one more entry fails.
        arrayEntries += length;
        if (arrayEntries > limits.MaxTotalArrayEntries)
            throw Fail("Slime stream declares more than " + limits.MaxTotalArrayEntries + " array entries");
        return length;
    }

    /// <summary>
    /// Never negative, because the cursor moves only after a length check.
    /// </summary>
    int Remaining => end - pos;

    void Need(int n)
    {
        // Compares against what is left rather than adding n to pos, which could overflow. Callers
        // pass n of zero or more.
        if (n > Remaining) throw Fail("Slime stream is truncated");
    }

    byte ReadByte()
    {
        Need(1);
        return data[pos++];
    }

    int ReadInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos, 4));
        pos += 4;
        return v;
    }

    string ReadString()
    {
        // 7-bit encoded length, at most five bytes
        var length = 0;
        var shift = 0;
        while (true)
        {
            var b = ReadByte();
            // The fifth byte has room for only three bits of a positive int. The test also rejects
            // its continuation bit, so a sixth byte is never read.
            if (shift == 28 && b > 0x07) throw Fail("Invalid string length");
            // Low groups come first: bytes 0xAC 0x02 give 44 + (2 << 7) = 300.
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (length > limits.MaxStringBytes) throw Fail("String of " + length + " bytes is too long");
        // Checked before decoding, so a false length ends as a format error and not as an argument
        // exception.
        Need(length);
        var s = Utf8.GetString(data, pos, length);
        pos += length;
        return s;
    }
}
