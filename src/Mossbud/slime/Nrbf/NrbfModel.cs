namespace Mossbud.Slime.Nrbf;

// An object graph of the .NET binary object-graph stream format, reduced to what slime files use.
// The reader produces it from bytes, the writer turns it into bytes; nothing in here knows or
// creates any CLR type named by the stream.

/// <summary>How a member's type is declared in a class record.</summary>
public enum BinaryType : byte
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

/// <summary>Primitive types of the stream format.</summary>
public enum PrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// A declared member type: the binary type plus, for primitives, the primitive type and, for
/// classes, the class name and (for non-system classes) the full library name.
/// </summary>
public readonly record struct MemberType(BinaryType Kind, PrimitiveType Primitive = 0, string? ClassName = null, string? Library = null)
{
    public static MemberType Prim(PrimitiveType p) => new(BinaryType.Primitive, p);
    public static readonly MemberType String = new(BinaryType.String);
    public static readonly MemberType StringArray = new(BinaryType.StringArray);
    public static MemberType PrimArray(PrimitiveType p) => new(BinaryType.PrimitiveArray, p);
    public static MemberType Class(string name, string library) => new(BinaryType.Class, 0, name, library);
    public static MemberType SystemClass(string name) => new(BinaryType.SystemClass, 0, name);

    public override string ToString() => Kind switch
    {
        BinaryType.Primitive => Primitive.ToString(),
        BinaryType.PrimitiveArray => Primitive + "[]",
        BinaryType.Class => ClassName + " (" + NrbfNames.SimpleLibraryName(Library) + ")",
        BinaryType.SystemClass => ClassName!,
        _ => Kind.ToString(),
    };
}

/// <summary>One member of a class record. Value: null, a boxed primitive, a string or an <see cref="NrbfObject"/>.</summary>
public sealed class NrbfMember
{
    public NrbfMember(string name, MemberType type, object? value) { Name = name; Type = type; Value = value; }
    public string Name { get; }
    public MemberType Type { get; }
    public object? Value { get; internal set; }
}

/// <summary>An object of the stream: a class instance or an array.</summary>
public abstract class NrbfObject
{
    /// <summary>The object id the stream gave it (0 for objects built for writing).</summary>
    public int Id { get; internal set; }
}

/// <summary>A class instance. Value records (<see cref="IsValueType"/>) are written inline.</summary>
public sealed class NrbfClass : NrbfObject
{
    public NrbfClass(string typeName, string? library, bool isValueType = false)
    {
        TypeName = typeName;
        Library = library;
        IsValueType = isValueType;
    }

    public string TypeName { get; }

    /// <summary>Full library name, or null for a system class.</summary>
    public string? Library { get; }

    public bool IsValueType { get; }
    public List<NrbfMember> Members { get; } = new();

    public NrbfClass Add(string name, MemberType type, object? value)
    {
        Members.Add(new NrbfMember(name, type, value));
        return this;
    }
}

/// <summary>An array of one primitive type, kept as its little-endian bytes.</summary>
public sealed class NrbfPrimitiveArray : NrbfObject
{
    public NrbfPrimitiveArray(PrimitiveType elementType, byte[] raw, int length)
    {
        ElementType = elementType;
        Raw = raw;
        Length = length;
    }

    public NrbfPrimitiveArray(byte[] bytes) : this(PrimitiveType.Byte, bytes, bytes.Length) { }

    public PrimitiveType ElementType { get; }
    public byte[] Raw { get; }
    public int Length { get; }
}

/// <summary>An array of texts (entries may be null).</summary>
public sealed class NrbfStringArray : NrbfObject
{
    public NrbfStringArray(string?[] items) => Items = items;
    public string?[] Items { get; }
}

/// <summary>A one-dimensional, zero-based array whose elements are class instances or null.</summary>
public sealed class NrbfClassArray : NrbfObject
{
    public NrbfClassArray(string elementClass, string? library, object?[] items)
    {
        ElementClass = elementClass;
        Library = library;
        Items = items;
    }

    public string ElementClass { get; }
    public string? Library { get; }
    public object?[] Items { get; }
}

/// <summary>Helpers for class and library names.</summary>
public static class NrbfNames
{
    /// <summary>The library's simple name: the text before the first comma.</summary>
    public static string SimpleLibraryName(string? library)
    {
        if (library is null) return "";
        var comma = library.IndexOf(',');
        return (comma < 0 ? library : library[..comma]).Trim();
    }

    /// <summary>A type name with the version, culture and key parts of every library name removed.</summary>
    public static string NormalizeTypeName(string name)
    {
        if (name.IndexOf('=') < 0) return name;
        var sb = new System.Text.StringBuilder(name.Length);
        var i = 0;
        while (i < name.Length)
        {
            if (name[i] == ',' && IsQualifier(name, i + 1))
            {
                // skip ", Key=value" up to the next ',' or ']'
                var j = i + 1;
                while (j < name.Length && name[j] != ',' && name[j] != ']') j++;
                i = j;
                continue;
            }
            sb.Append(name[i]);
            i++;
        }
        return sb.ToString();
    }

    static bool IsQualifier(string s, int from)
    {
        while (from < s.Length && s[from] == ' ') from++;
        foreach (var key in new[] { "Version=", "Culture=", "PublicKeyToken=" })
            if (string.CompareOrdinal(s, from, key, 0, key.Length) == 0) return true;
        return false;
    }
}
