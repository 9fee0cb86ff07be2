using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// Calendar days of the daily rewards, counted in the clock's local zone (the one the tests and the
/// developer clock shift set), whatever kind a stored date has.
/// </summary>
public static class ProfileDates
{
    static TimeZoneInfo Zone => World.HasCurrent ? World.Current.Clock.LocalZone : TimeZoneInfo.Local;

    /// <summary>The same instant as a local time of the clock's zone; an unspecified kind counts as local.</summary>
    public static DateTime ToLocal(DateTime d) => d.Kind == DateTimeKind.Utc
        ? DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(d, Zone), DateTimeKind.Local)
        : DateTime.SpecifyKind(d, DateTimeKind.Local);

    /// <summary>The same instant in UTC; a local or unspecified time is read in the clock's zone.</summary>
    public static DateTime ToUtc(DateTime d) => d.Kind == DateTimeKind.Utc
        ? d
        : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(d, DateTimeKind.Unspecified), Zone);

    /// <summary>Whole calendar days from the local date of <paramref name="from"/> to that of <paramref name="to"/> (negative when it lies ahead).</summary>
    public static int CalendarDaysBetween(DateTime from, DateTime to) => (int)(ToLocal(to).Date - ToLocal(from).Date).TotalDays;
}
