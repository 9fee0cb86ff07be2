using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    // A stored date is the decimal text of one signed 64-bit number: the tick count in bits 61..0 and
    // the kind in bits 63..62 (01 UTC, 1x local, 00 unspecified). A local value keeps the UTC ticks of
    // its instant, so it reads back as the same instant in whatever zone the reader is in.
    const long KindUtcBit = 0x4000000000000000;
    const long KindLocalBit = unchecked((long)0x8000000000000000);
    const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    const long TicksCeiling = 0x4000000000000000;

    /// <summary>The zone local dates are shown in: the clock's zone, which tests inject.</summary>
    static TimeZoneInfo LocalZone => World.HasCurrent ? World.Current.Clock.LocalZone : TimeZoneInfo.Local;

    /// <summary>The stored text of <paramref name="date"/>.</summary>
    public static string DateToStr(DateTime date) => PackDate(date).ToString(CultureInfo.InvariantCulture);

    /// <summary>The date whose stored text is <paramref name="str"/>; a missing text reads as tick 0.</summary>
    /// <exception cref="FormatException">The text is not a decimal integer.</exception>
    public static DateTime StrToDate(string? str)
    {
        long packed = 0;
        if (str is not null)
        {
            try
            {
                packed = long.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (FormatException)
            {
                throw new FormatException("Unable to Parse date string: " + str);
            }
        }
        return UnpackDate(packed);
    }

    /// <summary>Writes <paramref name="value"/> as a text preference under <paramref name="key"/>.</summary>
    /// <remarks>The text is made only when the value is read or saved, so stamping a date every frame costs nothing.</remarks>
    public static void SetPrefsDate(string key, DateTime value) => Prefs.SetDigits(key, PackDate(value));

    /// <summary>
    /// The date stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.
    /// A stored text that does not read as a date throws; see <see cref="TryGetPrefsDate"/>.
    /// </summary>
    public static DateTime GetPrefsDate(string key, DateTime defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        // A date stamped with SetPrefsDate (the energy's refill clock, read every frame) reads without text.
        if (Prefs.TryGetDigits(key, out var packed)) return UnpackDate(packed);
        return StrToDate(Prefs.GetString(key));
    }

    /// <summary>
    /// Like <see cref="GetPrefsDate"/>, but a stored value that does not read as a date is logged as an
    /// error and answers <paramref name="defaultValue"/>; the stored text is left as it is. For readers
    /// that must not stop on one bad key (start-up, the clock shift).
    /// </summary>
    public static DateTime TryGetPrefsDate(string key, DateTime defaultValue)
    {
        try
        {
            return GetPrefsDate(key, defaultValue);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or (ArgumentException and not ArgumentNullException))
        {
            Log.Error($"Preference \"{key}\" does not hold a date ({ex.Message}); using the default");
            return defaultValue;
        }
    }

    static long PackDate(DateTime date)
    {
        switch (date.Kind)
        {
            case DateTimeKind.Utc:
                return date.Ticks | KindUtcBit;
            case DateTimeKind.Local:
                var local = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
                long utcTicks = date.Ticks - LocalZone.GetUtcOffset(local).Ticks;
                if (utcTicks < 0) utcTicks += TicksCeiling;
                return utcTicks | KindLocalBit;
            default:
                return date.Ticks;
        }
    }

    static DateTime UnpackDate(long packed)
    {
        long ticks = packed & TicksMask;
        if ((packed & KindLocalBit) == 0)
            return new DateTime(ticks, (packed & KindUtcBit) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);

        // A local time near year 1 east of UTC was stored wrapped below 2^62.
        if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
        var zone = LocalZone;
        long offset;
        if (ticks < DateTime.MinValue.Ticks) offset = zone.GetUtcOffset(DateTime.MinValue).Ticks;
        else if (ticks > DateTime.MaxValue.Ticks) offset = zone.GetUtcOffset(DateTime.MaxValue).Ticks;
        else offset = zone.GetUtcOffset(new DateTime(ticks, DateTimeKind.Utc)).Ticks;
        ticks += offset;
        if (ticks < 0) ticks += TimeSpan.TicksPerDay;
        if (ticks > DateTime.MaxValue.Ticks)
            throw new ArgumentException("The stored date lies beyond the last valid date", nameof(packed));
        return new DateTime(ticks, DateTimeKind.Local);
    }
}
