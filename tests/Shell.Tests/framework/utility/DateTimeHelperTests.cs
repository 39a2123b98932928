/*
 * Checks the conversions between dates and Unix stamps, and the gap between two dates. Most cases
 * start from one fixed UTC instant, whose stamp is 1719835200 seconds, so the expected values
 * differ from it only by small offsets. The local-time case needs a known zone, which LocalZone
 * sets up for the whole process and puts back when disposed.
 */
using System.Globalization;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class DateTimeHelperTests
{
    private static readonly DateTime SummerUtc = new(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(true, 1719835200L)]
    [InlineData(false, 1719835200000L)]
    public void A_UTC_time_gives_its_Unix_stamp_in_seconds_or_milliseconds(bool seconds, long stamp)
    {
        Assert.Equal(stamp, Utility.DateTimeHelper.DateTime2TimeStamp(SummerUtc, seconds));
    }

    /// <summary>
    /// The base stamp is even, so half a second rounds down to it, while 1.5 s and 2.5 s both round
    /// to the even 2. One millisecond past the half, 2.501 s, goes up to 3.
    /// </summary>
    [Theory]
    [InlineData(500, 1719835200L)]
    [InlineData(1500, 1719835202L)]
    [InlineData(2500, 1719835202L)]
    [InlineData(2501, 1719835203L)]
    public void Seconds_round_half_to_even(int milliseconds, long stamp)
    {
        Assert.Equal(stamp, Utility.DateTimeHelper.DateTime2TimeStamp(SummerUtc.AddMilliseconds(milliseconds), true));
    }

    [Fact]
    public void A_local_time_gives_the_real_Unix_time_in_a_zone_whose_offset_changed_since_1970()
    {
        // New York is five hours behind in January 1970 but four in July: subtracting a local epoch is an hour off.
        using var zone = new LocalZone("America/New_York");
        DateTime local = SummerUtc.ToLocalTime();
        // Confirms that the zone switch took effect; without it the stamps below could match in
        // some other zone and prove nothing.
        Assert.Equal(TimeSpan.FromHours(-4), TimeZoneInfo.Local.GetUtcOffset(local));

        Assert.Equal(1719835200L, Utility.DateTimeHelper.DateTime2TimeStamp(local, true));
        // A time of unspecified kind is read as local time, so 08:00 in New York gives the same
        // stamp as 12:00 UTC.
        Assert.Equal(1719835200L, Utility.DateTimeHelper.DateTime2TimeStamp(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), true));
    }

    /// <summary>
    /// The number of digits alone decides the unit. The result is always eight hours ahead of UTC,
    /// whatever the machine's zone, so 12:00 UTC reads as 20:00.
    /// </summary>
    [Theory]
    [InlineData(1719835200L, "2024-07-01T20:00:00.000")]
    [InlineData(1719835200123L, "2024-07-01T20:00:00.123")]
    public void Ten_and_thirteen_digit_stamps_read_as_seconds_and_milliseconds_at_UTC_plus_8(long stamp, string expected)
    {
        Assert.Equal(expected, Utility.DateTimeHelper.TimeStamp2DateTime(stamp).ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The stamps have 1, 9 and 11 digits. They give the minimum time instead of an exception, so a
    /// caller has to check for that value itself.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(171983520L)]
    [InlineData(17198352001L)]
    public void Other_stamp_lengths_give_the_minimum_time(long stamp)
    {
        Assert.Equal(DateTime.MinValue, Utility.DateTimeHelper.TimeStamp2DateTime(stamp));
    }

    [Fact]
    public void TimeBeTween_is_the_absolute_difference_in_milliseconds()
    {
        Assert.Equal(1500f, Utility.DateTimeHelper.TimeBeTween(SummerUtc, SummerUtc.AddSeconds(1.5)));
    }

    /// <summary>Switches the process's local time zone for one test.</summary>
    private sealed class LocalZone : IDisposable
    {
        /// <summary>
        /// Read by the field initialiser, which runs before the constructor body changes the
        /// variable.
        /// </summary>
        private readonly string? _previous = Environment.GetEnvironmentVariable("TZ");

        public LocalZone(string id)
        {
            Environment.SetEnvironmentVariable("TZ", id);
            // The platform caches the local zone, so the new variable is not seen until the cache
            // is cleared. The clearing must come after the change, here and in Dispose.
            TimeZoneInfo.ClearCachedData();
        }

        public void Dispose()
        {
            // If the variable was not set before, the saved value is null, and setting null
            // removes it again.
            Environment.SetEnvironmentVariable("TZ", _previous);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
