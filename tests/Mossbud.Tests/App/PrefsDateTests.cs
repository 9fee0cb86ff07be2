/*
 * Checks how GameUtils packs a DateTime into the decimal text kept in Prefs and reads it back. The
 * packed number carries the ticks in its low 62 bits and the kind above them: nothing for
 * Unspecified, bit 62 for Utc, bit 63 for Local, whose ticks are stored as UTC. SetPrefsDate and
 * GetPrefsDate work on a key, DateToStr and StrToDate on the text itself, and TryGetPrefsDate
 * replaces a failure with a logged error and the default. The harness supplies the local zone, so
 * results do not depend on the machine's own.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class PrefsDateTests
{
    /// <summary>
    /// A zone with a fixed offset and no daylight saving rules, so the expected ticks hold for
    /// every date.
    /// </summary>
    static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+00;-00}", TimeSpan.FromHours(hours), $"Test {hours}", $"Test {hours}");

    const long Jan2024 = 638396640000000000; // ticks of 2024-01-01 00:00:00

    [Fact]
    public void A_date_stamped_and_read_every_frame_makes_no_text()
    {
        // The energy's refill clock, with a full bar, is stamped and read every frame.
        using var h = new GameHarness();
        var when = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // This first write and read come before the measurement so that one-time costs, such as
        // compiling the methods and creating the key, are not counted.
        Mossbud.Common.GameUtils.SetPrefsDate("refill", when);
        Assert.Equal(when, Mossbud.Common.GameUtils.GetPrefsDate("refill", default));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Mossbud.Common.GameUtils.SetPrefsDate("refill", when);
        // Kept in a local and compared only after the byte count is taken, because the assertion
        // itself may allocate.
        var read = Mossbud.Common.GameUtils.GetPrefsDate("refill", default);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(when, read);
        // Changes the text behind the date functions' back. The read must fail on the new text and
        // not answer with the date it gave before.
        Prefs.SetString("refill", "soon");
        Assert.Throws<FormatException>(() => Mossbud.Common.GameUtils.GetPrefsDate("refill", default));
    }

    /// <summary>
    /// For Utc, 2^62 = 4611686018427387904 plus the ticks gives 5250082658427387904. For Local,
    /// -2^63 plus the UTC ticks gives -8584975396854775808, the same text for both zones because
    /// both rows name the same instant.
    /// </summary>
    [Theory]
    // kind, zone offset in hours, ticks of the value, stored text
    [InlineData(DateTimeKind.Utc, 0, Jan2024, "5250082658427387904")]
    [InlineData(DateTimeKind.Unspecified, 0, Jan2024, "638396640000000000")]
    [InlineData(DateTimeKind.Unspecified, 0, 0L, "0")]
    // Local 05:00 in UTC+5 is the instant 00:00 UTC, with bit 63 set.
    [InlineData(DateTimeKind.Local, 5, Jan2024 + 5 * TimeSpan.TicksPerHour, "-8584975396854775808")]
    [InlineData(DateTimeKind.Local, -3, Jan2024 - 3 * TimeSpan.TicksPerHour, "-8584975396854775808")]
    public void Dates_pack_to_their_stored_text_and_back(DateTimeKind kind, int zoneHours, long ticks, string text)
    {
        using var h = new GameHarness(zone: Zone(zoneHours));
        var date = new DateTime(ticks, kind);
        Assert.Equal(text, GameUtils.DateToStr(date));

        GameUtils.SetPrefsDate("d", date);
        Assert.Equal(text, Prefs.GetString("d"));
        var back = GameUtils.GetPrefsDate("d", DateTime.MaxValue);
        // Ticks and kind are compared separately because DateTime equality looks at the ticks only
        // and would let a wrong kind pass.
        Assert.Equal(ticks, back.Ticks);
        Assert.Equal(kind, back.Kind);
    }

    [Fact]
    public void A_local_time_reads_back_as_the_same_instant_in_the_readers_zone()
    {
        using var h = new GameHarness(zone: Zone(5));
        GameUtils.SetPrefsDate("k", new DateTime(2024, 1, 1, 5, 0, 0, DateTimeKind.Local));
        // The zone changes between write and read: 05:00 at UTC+5 is 00:00 UTC, which a reader at
        // UTC-3 sees as 21:00 on the day before.
        h.World.Clock.LocalZone = Zone(-3);
        var back = GameUtils.GetPrefsDate("k", default);
        Assert.Equal(new DateTime(2023, 12, 31, 21, 0, 0), back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    /// <summary>
    /// Two hours after the first tick at UTC+5 lies three hours before it in UTC, so the UTC tick
    /// count is negative and does not fit the packed form directly. Only the round trip is checked,
    /// not the text.
    /// </summary>
    [Fact]
    public void A_local_time_on_the_first_day_east_of_utc_survives_the_wrap()
    {
        using var h = new GameHarness(zone: Zone(5));
        var early = new DateTime(1, 1, 1, 2, 0, 0, DateTimeKind.Local);   // 21:00 the day before, in UTC
        var text = GameUtils.DateToStr(early);
        var back = GameUtils.StrToDate(text);
        Assert.Equal(early.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    /// <summary>
    /// Spaces around the number and a leading plus are accepted. Null counts as 0, giving the first
    /// tick with kind Unspecified, unlike the empty string, which is an error.
    /// </summary>
    [Theory]
    [InlineData(" 5250082658427387904 ", Jan2024, DateTimeKind.Utc)]
    [InlineData("+638396640000000000", Jan2024, DateTimeKind.Unspecified)]
    [InlineData(null, 0L, DateTimeKind.Unspecified)]
    public void Stored_text_is_read_leniently_around_the_digits(string? text, long ticks, DateTimeKind kind)
    {
        using var h = new GameHarness();
        var d = GameUtils.StrToDate(text);
        Assert.Equal(ticks, d.Ticks);
        Assert.Equal(kind, d.Kind);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12.5")]
    public void Text_that_is_no_integer_fails_with_the_date_message(string text)
    {
        using var h = new GameHarness();
        // The key exists even when its text is empty, so the default is not used and the read
        // fails.
        Prefs.SetString("bad", text);
        var ex = Assert.Throws<FormatException>(() => GameUtils.GetPrefsDate("bad", default));
        Assert.Equal("Unable to Parse date string: " + text, ex.Message);
    }

    [Fact]
    public void Out_of_range_numbers_fail_with_the_platform_errors()
    {
        using var h = new GameHarness();
        // Twenty digits exceed a long, and the OverflowException comes through without being
        // turned into the date message.
        Assert.Throws<OverflowException>(() => GameUtils.StrToDate("99999999999999999999"));
        // UTC kind with a tick count past 9999-12-31.
        Assert.ThrowsAny<ArgumentException>(() => GameUtils.StrToDate((0x4000000000000000L | (DateTime.MaxValue.Ticks + 1)).ToString()));
    }

    [Fact]
    public void A_missing_key_gives_the_default_of_any_kind_and_writes_nothing()
    {
        using var h = new GameHarness();
        var local = new DateTime(2020, 5, 6, 7, 8, 9, DateTimeKind.Local);
        // The default comes back untouched: its ticks are not converted and its kind stays Local.
        Assert.Equal(local, GameUtils.GetPrefsDate("absent", local));
        Assert.Equal(DateTimeKind.Local, GameUtils.GetPrefsDate("absent", local).Kind);
        Assert.False(Prefs.HasKey("absent"));
    }

    [Fact]
    public void The_tolerant_reader_logs_a_corrupt_date_once_and_answers_the_default()
    {
        using var h = new GameHarness();
        Prefs.SetString("lastInitTime", "not a date");
        var fallback = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(fallback, GameUtils.TryGetPrefsDate("lastInitTime", fallback));
        var error = Assert.Single(h.Errors);
        Assert.Contains("lastInitTime", error);
        Assert.Equal("not a date", Prefs.GetString("lastInitTime"));   // left for inspection

        // A valid date written over the corrupt text is read normally, and the error count stays
        // at one.
        GameUtils.SetPrefsDate("lastInitTime", fallback.AddDays(1));
        Assert.Equal(fallback.AddDays(1), GameUtils.TryGetPrefsDate("lastInitTime", fallback));
        Assert.Single(h.Errors);
    }
}
