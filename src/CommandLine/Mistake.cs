using System.Globalization;

namespace Tolvane.CommandLine;

/// <summary>The one wording of what a command line got wrong; every reason names the option it is about.</summary>
public static class Mistake
{
    /// <summary>An argument no option of the program has: <c>unknown option '--x'</c>.</summary>
    public static string UnknownOption(string argument) => $"unknown option '{argument}'";

    /// <summary>An option given without its value: <c>--x needs a value</c>.</summary>
    public static string NeedsValue(string option) => $"{option} needs a value";

    /// <summary>Options that must be given and were not: <c>missing --a</c>, <c>missing --a, --b and --c</c>.</summary>
    public static string Missing(params IReadOnlyList<string> options) => options.Count switch
    {
        0 => throw new ArgumentException("Name at least one missing option.", nameof(options)),
        1 => "missing " + options[0],
        _ => "missing " + string.Join(", ", options.Take(options.Count - 1)) + " and " + options[^1],
    };

    /// <summary>A file where a folder is wanted: <c>--x: 'PATH' is a file, not a folder</c>.</summary>
    public static string FileNotFolder(string option, string path) => $"{option}: '{path}' is a file, not a folder";

    /// <summary>A folder where a file is wanted: <c>--x: 'PATH' is a folder, not a file</c>.</summary>
    public static string FolderNotFile(string option, string path) => $"{option}: '{path}' is a folder, not a file";

    /// <summary>A file that must exist and does not: <c>--x: there is no file 'PATH'</c>.</summary>
    public static string NoFile(string option, string path) => $"{option}: there is no file '{path}'";

    /// <summary>A folder that must exist and does not: <c>--x: there is no folder 'PATH'</c>.</summary>
    public static string NoFolder(string option, string path) => $"{option}: there is no folder '{path}'";

    /// <summary>
    /// A value that is not a whole number in range: <c>--x needs a whole number of 1 or more, not 'v'</c>, or
    /// <c>--x needs a whole number from 0 to 65535, not 'v'</c> when there is an upper bound.
    /// </summary>
    public static string NotAWholeNumber(string option, long min, long max, string value) => max == long.MaxValue || max == int.MaxValue
        ? string.Create(CultureInfo.InvariantCulture, $"{option} needs a whole number of {min} or more, not '{value}'")
        : string.Create(CultureInfo.InvariantCulture, $"{option} needs a whole number from {min} to {max}, not '{value}'");

    /// <summary>A value that is none of the ones the option takes: <c>--x needs a or b, not 'v'</c>.</summary>
    public static string NotOneOf(string option, IReadOnlyList<string> choices, string value) =>
        $"{option} needs {Alternatives(choices)}, not '{value}'";

    private static string Alternatives(IReadOnlyList<string> choices) => choices.Count switch
    {
        0 => throw new ArgumentException("Name at least one choice.", nameof(choices)),
        1 => choices[0],
        _ => string.Join(", ", choices.Take(choices.Count - 1)) + " or " + choices[^1],
    };
}
