using System.Buffers.Binary;
using System.Text;

namespace Mossbud.Slime.Nrbf;

/// <summary>How the writer shares equal texts.</summary>
public enum StringSharing
{
    /// <summary>The same string object is written once and referenced after (the standard shape).</summary>
    Identity,
    /// <summary>Equal texts are written once, even when they are different objects.</summary>
    ByValue,
    /// <summary>Every text is written anew.</summary>
    Never,
}

/// <summary>
/// Choices a writer of the format is free to make. The defaults give the standard shape; the others
/// exist so that readers can be tested against streams other writers could produce.
/// </summary>
public sealed record NrbfWriterOptions
{
    public StringSharing Strings { get; init; } = StringSharing.Identity;

    /// <summary>Write referenced objects newest first instead of in first-reference order.</summary>
    public bool NewestFirst { get; init; }

    /// <summary>Object ids are FirstId, FirstId + IdStep, ...</summary>
    public int FirstId { get; init; } = 1;
    public int IdStep { get; init; } = 1;

    /// <summary>Write the full class record every time instead of class-with-id records.</summary>
    public bool NoClassWithId { get; init; }

    /// <summary>Write each null array entry as its own null record instead of runs.</summary>
    public bool NoNullRuns { get; init; }

    public static readonly NrbfWriterOptions Default = new();
}

/// <summary>
/// Writes an <see cref="NrbfObject"/> graph as a binary object-graph stream: a header with root id
/// 1, library records ahead of the first class record that needs them, the first object of a class
/// as a class record with member names and types and later ones as class-with-id records, value
/// records inline with negative ids, texts inline the first time and referenced after, other
/// objects referenced and written later in first-reference order, null runs, and the end record.
/// </summary>
public sealed class NrbfWriter
{
    readonly NrbfWriterOptions options;
    readonly MemoryStream ms = new();
    readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, int> stringIdsByValue = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> libraryIds = new(StringComparer.Ordinal);
    readonly Dictionary<(string, string?), int> metadataIds = new();
    readonly LinkedList<(NrbfObject obj, int id)> pending = new();
    int counter;

    NrbfWriter(NrbfWriterOptions options) => this.options = options;

    public static byte[] Write(NrbfClass root, NrbfWriterOptions? options = null)
    {
        var w = new NrbfWriter(options ?? NrbfWriterOptions.Default);
        w.WriteAll(root);
        return w.ms.ToArray();
    }

    int NextId()
    {
        var id = checked(options.FirstId + options.IdStep * counter);
        counter++;
        return id;
    }

    void WriteAll(NrbfClass root)
    {
        var rootId = NextId();
        objectIds[root] = rootId;
        Byte(0);
        Int(rootId);
        Int(-1);
        Int(1);
        Int(0);
        WriteObject(root, rootId);
        while (pending.Count > 0)
        {
            var node = options.NewestFirst ? pending.Last! : pending.First!;
            pending.Remove(node);
            WriteObject(node.Value.obj, node.Value.id);
        }
        Byte(11);
    }

    void WriteObject(NrbfObject obj, int id)
    {
        switch (obj)
        {
            case NrbfClass cls: WriteClass(cls, id); break;
            case NrbfPrimitiveArray pa:
                Byte(15);
                Int(id);
                Int(pa.Length);
                Byte((byte)pa.ElementType);
                ms.Write(pa.Raw);
                break;
            case NrbfStringArray sa:
                Byte(17);
                Int(id);
                Int(sa.Items.Length);
                WriteElements(sa.Items);
                break;
            case NrbfClassArray ca:
                {
                    var lib = ca.Library is null ? 0 : Library(ca.Library);
                    Byte(7);
                    Int(id);
                    Byte(0); // single
                    Int(1);
                    Int(ca.Items.Length);
                    if (ca.Library is null)
                    {
                        Byte((byte)BinaryType.SystemClass);
                        Str(ca.ElementClass);
                    }
                    else
                    {
                        Byte((byte)BinaryType.Class);
                        Str(ca.ElementClass);
                        Int(lib);
                    }
                    WriteElements(ca.Items);
                    break;
                }
            default: throw new ArgumentException("Unknown object kind " + obj.GetType().Name);
        }
    }

    void WriteClass(NrbfClass cls, int id)
    {
        // libraries first: the class's own, then those its member types name
        var ownLib = cls.Library is null ? 0 : Library(cls.Library);
        foreach (var m in cls.Members)
            if (m.Type.Kind == BinaryType.Class) Library(m.Type.Library!);

        var key = (cls.TypeName, cls.Library);
        if (!options.NoClassWithId && metadataIds.TryGetValue(key, out var metaId))
        {
            Byte(1);
            Int(id);
            Int(metaId);
        }
        else
        {
            metadataIds.TryAdd(key, id);
            Byte(cls.Library is null ? (byte)4 : (byte)5);
            Int(id);
            Str(cls.TypeName);
            Int(cls.Members.Count);
            foreach (var m in cls.Members) Str(m.Name);
            foreach (var m in cls.Members) Byte((byte)m.Type.Kind);
            foreach (var m in cls.Members)
            {
                switch (m.Type.Kind)
                {
                    case BinaryType.Primitive:
                    case BinaryType.PrimitiveArray:
                        Byte((byte)m.Type.Primitive); break;
                    case BinaryType.SystemClass:
                        Str(m.Type.ClassName!); break;
                    case BinaryType.Class:
                        Str(m.Type.ClassName!);
                        Int(libraryIds[m.Type.Library!]);
                        break;
                }
            }
            if (cls.Library is not null) Int(ownLib);
        }

        foreach (var m in cls.Members)
        {
            if (m.Type.Kind == BinaryType.Primitive) WritePrimitive(m.Type.Primitive, m.Value);
            else WriteValue(m.Value);
        }
    }

    void WriteValue(object? value)
    {
        switch (value)
        {
            case null: Byte(10); break;
            case string s: WriteString(s); break;
            case NrbfClass { IsValueType: true } vc: WriteClass(vc, -NextId()); break;
            case NrbfObject o:
                if (!objectIds.TryGetValue(o, out var id))
                {
                    id = NextId();
                    objectIds[o] = id;
                    pending.AddLast((o, id));
                }
                Byte(9);
                Int(id);
                break;
            default: throw new ArgumentException("Cannot write a " + value.GetType().Name + " as an object");
        }
    }

    void WriteElements(IReadOnlyList<object?> items)
    {
        var i = 0;
        while (i < items.Count)
        {
            if (items[i] is not null) { WriteValue(items[i]); i++; continue; }
            var run = 0;
            while (i + run < items.Count && items[i + run] is null) run++;
            i += run;
            if (options.NoNullRuns || run == 1)
            {
                for (var k = 0; k < (options.NoNullRuns ? run : 1); k++) Byte(10);
            }
            else if (run < 256)
            {
                Byte(13);
                Byte((byte)run);
            }
            else
            {
                Byte(14);
                Int(run);
            }
        }
    }

    void WriteString(string s)
    {
        int id;
        switch (options.Strings)
        {
            case StringSharing.Identity when objectIds.TryGetValue(s, out id):
            case StringSharing.ByValue when stringIdsByValue.TryGetValue(s, out id):
                Byte(9);
                Int(id);
                return;
        }
        id = NextId();
        if (options.Strings == StringSharing.Identity) objectIds[s] = id;
        else if (options.Strings == StringSharing.ByValue) stringIdsByValue[s] = id;
        Byte(6);
        Int(id);
        Str(s);
    }

    int Library(string name)
    {
        if (libraryIds.TryGetValue(name, out var id)) return id;
        id = NextId();
        libraryIds[name] = id;
        Byte(12);
        Int(id);
        Str(name);
        return id;
    }

    void WritePrimitive(PrimitiveType p, object? v)
    {
        Span<byte> b = stackalloc byte[8];
        switch (p)
        {
            case PrimitiveType.Boolean: Byte((bool)v! ? (byte)1 : (byte)0); break;
            case PrimitiveType.Byte: Byte((byte)v!); break;
            case PrimitiveType.Int32: BinaryPrimitives.WriteInt32LittleEndian(b, (int)v!); ms.Write(b[..4]); break;
            case PrimitiveType.Single: BinaryPrimitives.WriteSingleLittleEndian(b, (float)v!); ms.Write(b[..4]); break;
            case PrimitiveType.Int64: BinaryPrimitives.WriteInt64LittleEndian(b, (long)v!); ms.Write(b); break;
            case PrimitiveType.Double: BinaryPrimitives.WriteDoubleLittleEndian(b, (double)v!); ms.Write(b); break;
            default: throw new ArgumentException("Writing primitive type " + p + " is not supported");
        }
    }

    void Byte(byte b) => ms.WriteByte(b);

    void Int(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        ms.Write(b);
    }

    void Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var len = (uint)bytes.Length;
        while (len >= 0x80)
        {
            ms.WriteByte((byte)(len | 0x80));
            len >>= 7;
        }
        ms.WriteByte((byte)len);
        ms.Write(bytes);
    }
}
