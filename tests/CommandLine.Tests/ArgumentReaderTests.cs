/*
 * Pins down what ArgumentReader accepts and the exact wording of its refusals. The two theories
 * send their arguments through Read, which loops over the reader as a tool would and joins what it
 * got into one string, or lets the UsageException out. The other two tests call Mistake.Missing
 * and an unbounded WholeNumber directly, as Read uses neither.
 */
using Tolvane.CommandLine;

namespace CommandLine.Tests;

/// <summary>
/// A small command line read the way every tool reads its own: <c>--out DIR</c>, <c>--count N</c> (1 to 9),
/// <c>--kind a|b</c>, the switch <c>--quiet</c> and plain arguments.
/// </summary>
public sealed class ArgumentReaderTests
{
    /// <summary>
    /// The first equals sign splits name from value, so "a=b" stays whole. A value starting with
    /// "--" has to follow an equals sign; a lone "-" passes both as a value and as a plain
    /// argument.
    /// </summary>
    public static TheoryData<string[], string> Taken => new()
    {
        { ["--out", "o"], "out=o" },
        { ["--out=o"], "out=o" },
        { ["--out=a=b"], "out=a=b" },
        { ["--out", "-"], "out=-" },
        { ["--out=--x"], "out=--x" },
        { ["--count", "9", "--kind=b", "--quiet", "plain"], "count=9 kind=b quiet plain" },
        { ["-", "--quiet"], "- quiet" },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void values_come_from_the_next_argument_or_after_the_equals_sign(string[] args, string expected)
    {
        Assert.Equal(expected, Read(args));
    }

    /// <summary>
    /// "--quiet" after "--out" counts as a missing value, yet "-1" is taken as the value of
    /// "--count" and refused for its range. The blank in " 5" is neither trimmed nor accepted.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--out"], "--out needs a value" },
        { ["--out="], "--out needs a value" },
        { ["--out", ""], "--out needs a value" },
        { ["--out", "--quiet"], "--out needs a value" },
        { ["--count", "0"], "--count needs a whole number from 1 to 9, not '0'" },
        { ["--count", "-1"], "--count needs a whole number from 1 to 9, not '-1'" },
        { ["--count= 5"], "--count needs a whole number from 1 to 9, not ' 5'" },
        { ["--count", "five"], "--count needs a whole number from 1 to 9, not 'five'" },
        { ["--kind", "c"], "--kind needs a or b, not 'c'" },
        { ["--quiet=yes"], "unknown option '--quiet=yes'" },
        { ["--loud"], "unknown option '--loud'" },
        { ["--loud=1"], "unknown option '--loud=1'" },
        { ["-q"], "unknown option '-q'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void what_cannot_be_taken_is_refused_in_the_one_wording(string[] args, string reason)
    {
        // Assert.Throws demands exactly this type; a derived exception would fail the test.
        UsageException refusal = Assert.Throws<UsageException>(() => Read(args));

        Assert.Equal(reason, refusal.Message);
    }

    [Theory]
    [InlineData(new[] { "--a" }, "missing --a")]
    [InlineData(new[] { "--a", "--b" }, "missing --a and --b")]
    [InlineData(new[] { "--a", "--b", "--c" }, "missing --a, --b and --c")]
    public void missing_options_are_named_together(string[] options, string reason)
    {
        Assert.Equal(reason, Mistake.Missing(options));
    }

    [Fact]
    public void a_whole_number_without_an_upper_bound_says_how_small_it_may_be()
    {
        UsageException refusal = Assert.Throws<UsageException>(() =>
        {
            var reader = new ArgumentReader(["--runs", "0"]);
            // The reader starts before the first argument, so it must be moved before a value is
            // asked for.
            reader.MoveNext();
            reader.WholeNumber(min: 1);
        });

        Assert.Equal("--runs needs a whole number of 1 or more, not '0'", refusal.Message);
    }

    private static string Read(string[] args)
    {
        var said = new List<string>();
        var reader = new ArgumentReader(args);
        while (reader.MoveNext())
        {
            switch (reader.Name)
            {
                case "--out":
                    said.Add("out=" + reader.Value());
                    break;
                case "--count":
                    said.Add("count=" + reader.WholeNumber(1, 9));
                    break;
                case "--kind":
                    said.Add("kind=" + reader.OneOf("a", "b"));
                    break;
                case "--quiet":
                    reader.Flag();
                    said.Add("quiet");
                    break;
                default:
                    // Plain arguments and unknown options both land here; IsOption must be false
                    // for "-" but true for "-q".
                    if (reader.IsOption)
                    {
                        throw reader.Unknown();
                    }

                    said.Add(reader.Current);
                    break;
            }
        }

        return string.Join(' ', said);
    }
}
