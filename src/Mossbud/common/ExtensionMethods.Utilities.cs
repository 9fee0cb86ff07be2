using System.Globalization;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class ExtensionMethods
{
    // ---------------------------------------------------------------- text

    /// <summary>The items' texts (numbers in the invariant culture) with <paramref name="joinWith"/> between them.</summary>
    public static string Join<T>(this string joinWith, IEnumerable<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(joinWith);
        return string.Join(joinWith, list.Select(x => GameUtils.InvariantText(x)));
    }

    /// <summary>True when the text is not empty and every code unit is a letter or a number.</summary>
    public static bool IsAlphaNum(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (char c in str)
            if (!char.IsLetter(c) && !char.IsNumber(c)) return false;
        return true;
    }

    // ---------------------------------------------------------------- colours

    /// <summary>"RRGGBBAA": eight upper-case hex digits, red first.</summary>
    public static string ToHexString(this Color32 c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");

    /// <summary>"RRGGBBAA" of a 0..1 colour; each channel clamped, scaled to 255 and rounded half to even.</summary>
    public static string ToHexString(this Color color) =>
        new Color32(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)).ToHexString();

    static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f, MidpointRounding.ToEven);

    // ---------------------------------------------------------------- positions

    /// <summary>World position = (v.x, v.y, current z).</summary>
    public static void SetPosXY(this Transform t, Vector2 v) => t.Position = new Vector3(v.X, v.Y, t.Position.Z);

    public static void SetPosZ(this Transform t, float z)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }

    public static void SetLocalPosZ(this Transform t, float z)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Local position = (v.x, v.y, current z).</summary>
    public static void SetLocalPosXY(this Transform t, Vector2 v) => t.LocalPosition = new Vector3(v.X, v.Y, t.LocalPosition.Z);

    public static bool EqualsEpsilon(this float f1, float f2, float epsilon = 0.0001f) => MathF.Abs(f1 - f2) < epsilon;

    // ---------------------------------------------------------------- enums

    /// <summary>
    /// Every member of <typeparamref name="T"/>, in the order of their values, whose bits are all set in
    /// <paramref name="flagsEnumValue"/>; a member of value 0 is always among them.
    /// </summary>
    public static T[] GetFlags<T>(this T flagsEnumValue) where T : struct, Enum
    {
        ulong bits = ToBits(flagsEnumValue);
        var result = new List<T>();
        foreach (var m in Enum.GetValues<T>())
        {
            ulong mb = ToBits(m);
            if ((bits & mb) == mb) result.Add(m);
        }
        return result.ToArray();

        static ulong ToBits(T v) => Type.GetTypeCode(typeof(T)) == TypeCode.UInt64
            ? Convert.ToUInt64(v, CultureInfo.InvariantCulture)
            : unchecked((ulong)Convert.ToInt64(v, CultureInfo.InvariantCulture));
    }
}
