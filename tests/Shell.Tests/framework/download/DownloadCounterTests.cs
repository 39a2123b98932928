/*
 * Checks the arithmetic and the interval checks of DownloadCounter with time given by hand.
 * RecordDeltaLength adds received bytes and Update moves the clock, after which CurrentSpeed is
 * read.
 */
using Tolvane;
using Tolvane.Download;

namespace Shell.Tests.Framework;

public sealed class DownloadCounterTests : FrameworkTest
{
    [Fact]
    public void The_speed_is_the_bytes_of_the_last_record_interval_over_the_time_counted()
    {
        var counter = new DownloadCounter(1f, 10f);

        // 12,000 bytes over 2 s give 6000 per second. Dividing by the full record interval of 10 s
        // would give 1200, so the divisor must be the time counted so far.
        for (int i = 0; i < 4; i++)
        {
            counter.RecordDeltaLength(3000);
            counter.Update(0.5f, 0.5f);
        }

        Assert.Equal(6000f, counter.CurrentSpeed, 1f);
    }

    [Fact]
    public void Without_blocks_for_the_record_interval_the_speed_falls_to_zero()
    {
        var counter = new DownloadCounter(1f, 10f);
        counter.RecordDeltaLength(5000);
        counter.Update(1f, 1f);
        Assert.True(counter.CurrentSpeed > 0f);

        // Ten silent seconds equal the record interval, so the 5000 bytes have left it by the end.
        for (int i = 0; i < 10; i++)
        {
            counter.Update(1f, 1f);
        }

        Assert.Equal(0f, counter.CurrentSpeed);
    }

    [Theory]
    [InlineData(0f, 10f, "Update interval is invalid.")]
    [InlineData(-1f, 10f, "Update interval is invalid.")]
    [InlineData(1f, 0f, "Record interval is invalid.")]
    public void A_bad_interval_is_refused_at_construction(float update, float record, string error)
    {
        Assert.Equal(error, Assert.Throws<TolvaneException>(() => new DownloadCounter(update, record)).Message);
    }

    [Fact]
    public void A_bad_interval_set_later_is_refused_and_leaves_the_counter_as_it_was()
    {
        var counter = new DownloadCounter(1f, 10f);
        counter.RecordDeltaLength(3000);
        counter.Update(1f, 1f);
        float speed = counter.CurrentSpeed;

        // The setters must throw before they store anything, which the three checks below confirm
        // by comparing both intervals and the speed.
        Assert.Equal("Update interval is invalid.", Assert.Throws<TolvaneException>(() => counter.UpdateInterval = 0f).Message);
        Assert.Equal("Record interval is invalid.", Assert.Throws<TolvaneException>(() => counter.RecordInterval = -2f).Message);

        Assert.Equal(1f, counter.UpdateInterval);
        Assert.Equal(10f, counter.RecordInterval);
        Assert.Equal(speed, counter.CurrentSpeed);
    }
}
