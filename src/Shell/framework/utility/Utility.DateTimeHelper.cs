using System.Globalization;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Unix time stamps.</summary>
    public static class DateTimeHelper
    {
        private static readonly TimeSpan s_ChinaOffset = TimeSpan.FromHours(8);

        /// <summary>
        /// The Unix time of <paramref name="time"/>: seconds when <paramref name="bflag"/> is true, milliseconds
        /// otherwise, rounded to the nearest whole number (ties to even). Local and unspecified times are read as
        /// local time.
        /// </summary>
        public static long DateTime2TimeStamp(DateTime time, bool bflag)
        {
            // Through UTC, so that the zone's offset on that date counts, not the offset it had in 1970.
            TimeSpan sinceEpoch = time.ToUniversalTime() - DateTime.UnixEpoch;
            double value = bflag ? sinceEpoch.TotalSeconds : sinceEpoch.TotalMilliseconds;
            return (long)Math.Round(value, MidpointRounding.ToEven);
        }

        /// <summary>
        /// Reads a stamp of 10 decimal digits as Unix seconds and one of 13 digits as Unix milliseconds, and gives
        /// the date-time at UTC+8; any other length gives <see cref="DateTime.MinValue"/>.
        /// </summary>
        public static DateTime TimeStamp2DateTime(long stamp)
        {
            string text = stamp.ToString(CultureInfo.InvariantCulture);
            int digits = stamp < 0 ? text.Length - 1 : text.Length;
            DateTimeOffset instant;
            if (digits == 10)
            {
                instant = DateTimeOffset.FromUnixTimeSeconds(stamp);
            }
            else if (digits == 13)
            {
                instant = DateTimeOffset.FromUnixTimeMilliseconds(stamp);
            }
            else
            {
                return DateTime.MinValue;
            }

            return instant.ToOffset(s_ChinaOffset).DateTime;
        }

        /// <summary>The absolute difference between the two times in milliseconds.</summary>
        public static float TimeBeTween(DateTime now, DateTime last) => (float)Math.Abs((now - last).TotalMilliseconds);
    }
}
