using System.Globalization;

namespace Tolvane.ContentHost;

/// <summary>How a Range header applies to a file of known length.</summary>
internal enum RangeOutcome
{
    /// <summary>No usable single range: serve the whole file with 200.</summary>
    Whole,

    /// <summary>Serve the range with 206.</summary>
    Partial,

    /// <summary>Answer 416 with "bytes */length".</summary>
    Unsatisfiable,
}

/// <summary>Reads single byte ranges ("bytes=a-b", "bytes=a-", "bytes=-n").</summary>
internal static class ByteRange
{
    /// <summary>
    /// Works out the range to send. Several ranges, another unit or a malformed value give <see cref="RangeOutcome.Whole"/>,
    /// as a server may always ignore a Range it does not serve.
    /// </summary>
    public static RangeOutcome Parse(string? header, long length, out long start, out long end)
    {
        start = 0;
        end = length - 1;
        if (string.IsNullOrWhiteSpace(header))
            return RangeOutcome.Whole;
        var text = header.AsSpan().Trim();
        const string unit = "bytes=";
        if (!text.StartsWith(unit, StringComparison.OrdinalIgnoreCase))
            return RangeOutcome.Whole;
        var rangeSet = text[unit.Length..].Trim();
        if (rangeSet.Contains(','))
            return RangeOutcome.Whole;
        var dash = rangeSet.IndexOf('-');
        if (dash < 0)
            return RangeOutcome.Whole;
        var first = rangeSet[..dash].Trim();
        var last = rangeSet[(dash + 1)..].Trim();

        if (first.IsEmpty)
        {
            if (!TryParse(last, out var suffix))
                return RangeOutcome.Whole;
            if (suffix == 0 || length == 0)
                return RangeOutcome.Unsatisfiable;
            start = Math.Max(0, length - suffix);
            end = length - 1;
            return RangeOutcome.Partial;
        }

        if (!TryParse(first, out var from))
            return RangeOutcome.Whole;
        var to = long.MaxValue;
        if (!last.IsEmpty && (!TryParse(last, out to) || to < from))
            return RangeOutcome.Whole;
        if (from >= length)
            return RangeOutcome.Unsatisfiable;
        start = from;
        end = Math.Min(to, length - 1);
        return RangeOutcome.Partial;
    }

    private static bool TryParse(ReadOnlySpan<char> digits, out long value) =>
        long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
