/*
 * Checks which log lines pass the level threshold, how format arguments are filled in, and what
 * happens on the error paths. The tests set the static Log.level, write through Log or LogHelper,
 * and read the result back from Logs, which comes from the base class. CountingHelper replaces the
 * text formatter to show whether a dropped line was formatted at all.
 */
using System.Globalization;
using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class LogTests : FrameworkTest
{
    /// <summary>
    /// Each row holds the threshold, the level of the line and the kind expected in the output,
    /// where null means the line is dropped. Debug and Info lines both come out as LogKind.Log. A
    /// threshold of None lets even Debug through, while the out-of-range value 5 stops even Error.
    /// </summary>
    public static TheoryData<TolvaneLogLevel, TolvaneLogLevel, LogKind?> GateCases
    {
        get
        {
            var cases = new TheoryData<TolvaneLogLevel, TolvaneLogLevel, LogKind?>
            {
                { TolvaneLogLevel.Error, TolvaneLogLevel.Warning, null },
                { TolvaneLogLevel.Error, TolvaneLogLevel.Error, LogKind.Error },
                { TolvaneLogLevel.None, TolvaneLogLevel.Debug, LogKind.Log },
                { TolvaneLogLevel.Debug, TolvaneLogLevel.Debug, LogKind.Log },
                { TolvaneLogLevel.Debug, TolvaneLogLevel.Info, LogKind.Log },
                { TolvaneLogLevel.Debug, TolvaneLogLevel.Warning, LogKind.Warning },
                { TolvaneLogLevel.Info, TolvaneLogLevel.Debug, null },
                { TolvaneLogLevel.Warning, TolvaneLogLevel.Info, null },
                { TolvaneLogLevel.Warning, TolvaneLogLevel.Warning, LogKind.Warning },
                { (TolvaneLogLevel)5, TolvaneLogLevel.Error, null },
            };
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(GateCases))]
    public void A_line_passes_when_the_threshold_is_at_most_its_level_and_keeps_its_kind(TolvaneLogLevel threshold, TolvaneLogLevel line, LogKind? written)
    {
        // The level is static and not part of the test instance, so the tests that depend on a
        // certain threshold set it themselves.
        Log.level = threshold;

        Write(line, "text");

        if (written == null)
        {
            Assert.Empty(Logs.Lines);
        }
        else
        {
            // Assert.Single also fails when a line is written twice, not only when it is missing.
            var entry = Assert.Single(Logs.Lines);
            Assert.Equal(("text", written.Value), (entry.Message, entry.Kind));
        }
    }

    [Fact]
    public void The_format_forms_fill_positional_arguments()
    {
        Log.level = TolvaneLogLevel.Debug;

        // Placeholders count from 0, so {15} is the sixteenth argument. This calls the longest
        // form, and the arguments that no placeholder names are ignored.
        Log.Info("{0}-{1}-{15}", 1, "two", 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, "sixteen");
        // The cast picks the overload that takes an object, which writes the value's text with no
        // format string.
        Log.Warning((object)42);

        Assert.Equal(["1-two-sixteen"], Logs.Messages(LogKind.Log));
        Assert.Equal(["42"], Logs.Messages(LogKind.Warning));
    }

    [Fact]
    public void A_dropped_format_line_is_never_formatted()
    {
        var helper = new CountingHelper();
        // The helper is set on a static class, so it takes over formatting for Log as well as for
        // direct callers of Utility.Text.
        Utility.Text.SetTextHelper(helper);
        Log.level = TolvaneLogLevel.Error;

        Log.Debug("{0}", 1);
        Log.Warning("{0} {1}", 1, 2);
        Log.Error("{0}", 3);

        // With the threshold at Error, the Debug and Warning calls are dropped before their text
        // is built, so only the Error call reaches the helper. Formatting first and checking the
        // level afterwards would give 3.
        Assert.Equal(1, helper.Calls);
        // The prefix proves that the written text came from the installed helper.
        Assert.Equal(["helper:3"], Logs.Messages(LogKind.Error));
    }

    [Fact]
    public void Error_lines_carry_a_stack_trace()
    {
        Log.Error("failed");

        Assert.NotEmpty(Assert.Single(Logs.Lines).Stack);
    }

    [Fact]
    public void LogHelper_with_no_writable_level_throws_the_message_itself()
    {
        // None is a threshold and not a level a line can be written at, so LogHelper throws with
        // the text as its message and writes nothing.
        var thrown = Assert.Throws<TolvaneException>(() => LogHelper.Log(TolvaneLogLevel.None, "lost line"));

        Assert.Equal("lost line", thrown.Message);
        Assert.Empty(Logs.Lines);
    }

    /// <summary>
    /// Turns a level from the test data into the matching Log method. Everything other than Debug,
    /// Info and Warning goes to Error, so a None row would be written as an error.
    /// </summary>
    private static void Write(TolvaneLogLevel level, string message)
    {
        switch (level)
        {
            case TolvaneLogLevel.Debug: Log.Debug(message); break;
            case TolvaneLogLevel.Info: Log.Info(message); break;
            case TolvaneLogLevel.Warning: Log.Warning(message); break;
            default: Log.Error(message); break;
        }
    }

    /// <summary>
    /// Counts formatting calls and marks their results. Every overload goes through Count, so Calls
    /// is the total whatever the number of arguments.
    /// </summary>
    private sealed class CountingHelper : Utility.Text.ITextHelper
    {
        public int Calls { get; private set; }

        private string Count(string text)
        {
            Calls++;
            return "helper:" + text;
        }

        /// <summary>
        /// Only the forms with one and two arguments really fill in the text. The invariant culture
        /// keeps numbers the same on any machine.
        /// </summary>
        public string Format<T1>(string format, T1 arg1) => Count(string.Format(CultureInfo.InvariantCulture, format, arg1));
        public string Format<T1, T2>(string format, T1 arg1, T2 arg2) => Count(string.Format(CultureInfo.InvariantCulture, format, arg1, arg2));
        /// <summary>
        /// From three arguments up the format string comes back unfilled, so a test that checks
        /// such text through this helper would see the bare placeholders.
        /// </summary>
        public string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => Count(format);
        public string Format<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Count(format);
        public string Format<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15) => Count(format);
        public string Format<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16) => Count(format);
    }
}
