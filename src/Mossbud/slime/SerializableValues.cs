/*
 * Carries colours, vectors and rotations as bare public float fields and converts them to and from
 * the platform and System.Numerics types. The implicit operators go through the constructors on
 * the way in and the To methods on the way out, so a record's field can be assigned straight from
 * a live value and back. Equality and hashing in each struct use the same fields, so equal values
 * hash alike. The default value has zeros in its fields, which for the quaternion is not the
 * identity rotation.
 */
using System.Globalization;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>A colour as plain data (four floats).</summary>
public struct SerializableColor : IEquatable<SerializableColor>
{
    public float r, g, b, a;

    public SerializableColor(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public SerializableColor(Color c) : this(c.R, c.G, c.B, c.A) { }

    public SerializableColor(Color32 c) : this((Color)c) { }

    public readonly Color ToColor() => new(r, g, b, a);

    public static implicit operator Color(SerializableColor c) => c.ToColor();
    public static implicit operator SerializableColor(Color c) => new(c);
    public static implicit operator SerializableColor(Color32 c) => new(c);

    /// <summary>
    /// float.Equals counts NaN as equal to NaN, unlike ==, so a value always equals itself. There
    /// is no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(SerializableColor o) => r.Equals(o.r) && g.Equals(o.g) && b.Equals(o.b) && a.Equals(o.a);
    public override readonly bool Equals(object? obj) => obj is SerializableColor o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a German culture would print 0.5 as
    /// 0,5 and blur it with the separating commas.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Color({0}, {1}, {2}, {3})", r, g, b, a);
}

/// <summary>A 3-vector as plain data.</summary>
public struct SerializableVector3 : IEquatable<SerializableVector3>
{
    public float x, y, z;

    public SerializableVector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public SerializableVector3(Vector3 v) : this(v.X, v.Y, v.Z) { }
    public SerializableVector3(Vector2 v) : this(v.X, v.Y, 0f) { }
    public SerializableVector3(Color c) : this(c.R, c.G, c.B) { }

    public readonly Vector3 ToVector3() => new(x, y, z);
    /// <summary>
    /// Drops z, so (1, 2, 3) sent through a Vector2 and back becomes (1, 2, 0).
    /// </summary>
    public readonly Vector2 ToVector2() => new(x, y);

    public static implicit operator Vector3(SerializableVector3 v) => v.ToVector3();
    public static implicit operator Vector2(SerializableVector3 v) => v.ToVector2();
    public static implicit operator SerializableVector3(Vector3 v) => new(v);
    public static implicit operator SerializableVector3(Vector2 v) => new(v);

    public readonly bool Equals(SerializableVector3 o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z);
    public override readonly bool Equals(object? obj) => obj is SerializableVector3 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}

/// <summary>A rotation as plain data.</summary>
public struct SerializableQuaternion : IEquatable<SerializableQuaternion>
{
    public float x, y, z, w;

    public SerializableQuaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public SerializableQuaternion(Quaternion q) : this(q.X, q.Y, q.Z, q.W) { }

    public readonly Quaternion ToQuaternion() => new(x, y, z, w);

    public static implicit operator Quaternion(SerializableQuaternion q) => q.ToQuaternion();
    public static implicit operator SerializableQuaternion(Quaternion q) => new(q);

    /// <summary>
    /// Compares components, not rotations: q and -q turn things the same way but are unequal here.
    /// </summary>
    public readonly bool Equals(SerializableQuaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is SerializableQuaternion o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
}
