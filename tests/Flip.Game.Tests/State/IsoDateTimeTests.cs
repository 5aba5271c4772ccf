/*
 * Pins the text form that IsoDateTime gives a DateTime: date, T, time with seven fraction digits,
 * and a suffix that carries the kind. Format and TryParse are mostly tested as a pair, since
 * written text has to give back the same ticks and kind under whatever culture is current.
 * TryParse also gets text that Format would not write, some of it acceptable and some to be
 * refused by returning false.
 */
using System.Globalization;
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class IsoDateTimeTests
{
    /// <summary>
    /// A tick is 100 ns, so 1234567 ticks are .1234567 s. All seven digits differ, which makes a
    /// dropped or rounded one visible. The kind is Unspecified until a test sets another.
    /// </summary>
    private static readonly DateTime Sample = new DateTime(2026, 12, 23, 8, 30, 5).AddTicks(1234567);

    /// <summary>
    /// Unspecified has no suffix and Utc has Z. Local is tested separately because its suffix
    /// depends on the zone of the machine.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Unspecified, "2026-12-23T08:30:05.1234567")]
    [InlineData(DateTimeKind.Utc, "2026-12-23T08:30:05.1234567Z")]
    public void Writes_seven_fraction_digits_and_the_zone_of_its_kind(DateTimeKind kind, string expected)
    {
        Assert.Equal(expected, IsoDateTime.Format(DateTime.SpecifyKind(Sample, kind)));
    }

    [Fact]
    public void Local_time_carries_the_local_offset_and_reads_back_as_the_same_local_time()
    {
        var local = DateTime.SpecifyKind(Sample, DateTimeKind.Local);
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // A custom TimeSpan format writes no sign, so minus three hours comes out as 03:00 and the
        // sign has to be added by hand.
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        string text = IsoDateTime.Format(local);

        Assert.Equal("2026-12-23T08:30:05.1234567" + sign + offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture), text);
        Assert.True(IsoDateTime.TryParse(text, out DateTime back));
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own assert.
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(local, back);
    }

    /// <summary>
    /// 08:30 at +05:30 is 03:00 UTC, and 08:30 at -03:00 is 11:30 UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T08:30:05.1234567+05:30", "2026-12-23T03:00:05.1234567Z")]
    [InlineData("2026-12-23T08:30:05.1234567-03:00", "2026-12-23T11:30:05.1234567Z")]
    public void Text_with_a_foreign_offset_reads_as_the_same_instant_in_local_time(string text, string utc)
    {
        Assert.True(IsoDateTime.TryParse(text, out DateTime value));
        Assert.Equal(DateTimeKind.Local, value.Kind);
        // Comparing in UTC makes the result independent of the zone the tests run in.
        // RoundtripKind keeps the expected value in UTC, where a plain Parse would convert it to
        // local time.
        Assert.Equal(DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), value.ToUniversalTime());
    }

    /// <summary>
    /// The two ends of the range leave no room for an offset to be applied. The last value ends in
    /// .9999999 on 29 February, so any rounding up would carry it into 1 March.
    /// </summary>
    public static TheoryData<DateTime> RoundTripValues => new()
    {
        DateTime.MinValue,
        DateTime.MaxValue,
        DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc),
        DateTime.SpecifyKind(Sample, DateTimeKind.Utc),
        Sample,
        new DateTime(2024, 2, 29, 23, 59, 59, 999).AddTicks(9999),
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Round_trips_to_the_same_ticks_and_kind(DateTime value)
    {
        Assert.True(IsoDateTime.TryParse(IsoDateTime.Format(value), out DateTime back));
        Assert.Equal(value.Ticks, back.Ticks);
        Assert.Equal(value.Kind, back.Kind);
    }

    [Fact]
    public void The_earliest_date_is_year_one_with_no_offset_and_reads_back_exactly()
    {
        // MinValue has the kind Unspecified, which is why no offset is expected in the text.
        string text = IsoDateTime.Format(DateTime.MinValue);

        Assert.Equal("0001-01-01T00:00:00.0000000", text);
        Assert.True(IsoDateTime.TryParse(text, out DateTime back));
        Assert.Equal(DateTime.MinValue, back);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
    }

    /// <summary>
    /// In the Thai Buddhist calendar 2026 is the year 2569, so formatting through the current
    /// culture would write another year.
    /// </summary>
    [Theory]
    [InlineData("th-TH", typeof(ThaiBuddhistCalendar))]
    [InlineData("ar-SA", typeof(UmAlQuraCalendar))]
    [InlineData("fa-IR", typeof(PersianCalendar))]
    public void Text_does_not_depend_on_the_current_culture_or_its_calendar(string cultureName, Type calendar)
    {
        var culture = new CultureInfo(cultureName);
        Assert.IsType(calendar, culture.Calendar); // the culture really uses another calendar here
        CultureInfo saved = CultureInfo.CurrentCulture, savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = culture;
            string text = IsoDateTime.Format(Sample);

            Assert.Equal("2026-12-23T08:30:05.1234567", text);
            Assert.True(IsoDateTime.TryParse(text, out DateTime back));
            Assert.Equal(Sample, back);
            // Year one lies before the first date that the Um Al Qura and Persian calendars
            // support, so parsing through them would fail.
            Assert.True(IsoDateTime.TryParse("0001-01-01T00:00:00.0000000", out DateTime earliest));
            Assert.Equal(DateTime.MinValue, earliest);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }

    /// <summary>
    /// Missing fraction digits count as zeros, so .5 becomes .5000000, and blanks around the text
    /// are ignored. Formatting the value again checks its ticks and its kind in one comparison.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T08:30:05Z", "2026-12-23T08:30:05.0000000Z")]
    [InlineData("2026-12-23T08:30:05.5", "2026-12-23T08:30:05.5000000")]
    [InlineData(" 2026-12-23T08:30:05.1234567 ", "2026-12-23T08:30:05.1234567")]
    public void Accepts_fewer_fraction_digits(string text, string canonical)
    {
        Assert.True(IsoDateTime.TryParse(text, out DateTime value));
        Assert.Equal(canonical, IsoDateTime.Format(value));
    }

    /// <summary>
    /// Several cases are one step from valid: a space in place of T, month 13, 30 February, hour
    /// 24, eight fraction digits, or a date without a time.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-12-23 08:30:05.1234567")]
    [InlineData("2026-13-01T00:00:00.0000000")]
    [InlineData("2026-02-30T00:00:00.0000000")]
    [InlineData("2026-12-23T24:00:00.0000000")]
    [InlineData("2026-12-23T08:30:05.12345678")]
    [InlineData("2026-12-23T08:30:05.1234567+25:00")]
    [InlineData("23/12/2026 08:30:05")]
    [InlineData("2026-12-23")]
    public void Bad_text_is_refused_without_throwing(string? text)
    {
        Assert.False(IsoDateTime.TryParse(text, out _));
    }
}
