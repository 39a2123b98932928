/*
 * Checks how PloxAssetLog passes lines and exceptions on to the framework log. Each test writes
 * through a fresh PloxAssetLog and reads the captured lines from Logs, which the base class
 * supplies, while Log.level sets the threshold.
 */
using Engine;
using OrvelGame;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Resources;

public sealed class PloxAssetLogTests : FrameworkTest
{
    public PloxAssetLogTests()
    {
        // Starts at the Debug level so that plain lines get through; the threshold test raises it
        // to Info, which drops them.
        Log.level = TolvaneLogLevel.Debug;
    }

    [Theory]
    [InlineData("line", LogKind.Log)]
    [InlineData("warning", LogKind.Warning)]
    [InlineData("error", LogKind.Error)]
    public void Each_kind_of_line_goes_to_the_framework_log_at_its_level(string kind, LogKind expected)
    {
        var log = new PloxAssetLog();
        Action<string> write = kind switch
        {
            "line" => log.WriteLine,
            "warning" => log.WriteWarning,
            _ => log.WriteError,
        };

        write("package says " + kind);

        Assert.Equal(["package says " + kind], Logs.Messages(expected));
    }

    [Fact]
    public void A_line_below_the_framework_threshold_is_dropped()
    {
        Log.level = TolvaneLogLevel.Info;
        new PloxAssetLog().WriteLine("debug only");
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void An_exception_is_one_error_line_with_its_type_message_and_stack_trace()
    {
        Exception thrown;
        try
        {
            // The exception is really thrown because StackTrace stays null until then, and the
            // last assertion looks for this method's name in the trace.
            throw new InvalidDataException("manifest cut short");
        }
        catch (InvalidDataException e)
        {
            thrown = e;
        }

        new PloxAssetLog().WriteException(thrown);

        string line = Assert.Single(Logs.Messages(LogKind.Error));
        Assert.Contains("System.IO.InvalidDataException: manifest cut short", line);
        Assert.Contains(nameof(An_exception_is_one_error_line_with_its_type_message_and_stack_trace), line);
    }
}
