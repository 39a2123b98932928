using OrvelGame;

namespace Shell.Tests.Framework;

public sealed class FpsCounterTests
{
    [Theory]
    [InlineData(31, 1f / 64, 0f)]          // the first half second has not passed yet
    [InlineData(32, 1f / 64, 64f)]
    [InlineData(63, 1f / 64, 64f)]         // between samples the last rate stays
    [InlineData(5, 0.125f, 8f)]            // 4 frames in 0.5 s, then one more counting towards the next sample
    [InlineData(1, 2f, 0.5f)]              // one long frame is a sample of its own
    public void The_rate_is_frames_over_unscaled_time_per_half_second(int frames, float realSeconds, float expected)
    {
        var counter = new DebuggerComponent.FpsCounter(0.5f);

        for (int i = 0; i < frames; i++)
        {
            // Scaled time does not count: the game may be paused while frames go on.
            counter.Update(0f, realSeconds);
        }

        Assert.Equal(expected, counter.CurrentFps, 3);
    }
}
