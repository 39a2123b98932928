using System.Globalization;

namespace Tolvane.CommandLine;

/// <summary>
/// Walks a command line one argument at a time. An option's value is the next argument or, written
/// <c>--name=value</c>, the text after the equals sign; a next argument that is itself an option (starts with
/// <c>--</c>) is not taken as a value, so a forgotten value is named as such rather than swallowing the next option.
/// What cannot be taken is thrown as a <see cref="UsageException"/> in <see cref="Mistake"/>'s words.
/// </summary>
/// <example>
/// <code>
/// var reader = new ArgumentReader(args);
/// while (reader.MoveNext())
/// {
///     switch (reader.Name)
///     {
///         case "--out": output = reader.Value(); break;
///         case "--quiet": reader.Flag(); quiet = true; break;
///         default: throw reader.Unknown();
///     }
/// }
/// </code>
/// </example>
public sealed class ArgumentReader
{
    private readonly IReadOnlyList<string> _args;
    private int _index = -1;
    private string? _inline;

    /// <summary>A reader before the first argument.</summary>
    public ArgumentReader(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        _args = args;
    }

    /// <summary>The argument as given, <c>--name=value</c> whole.</summary>
    public string Current { get; private set; } = string.Empty;

    /// <summary>The option's name (<c>--name</c> of <c>--name=value</c>), or the whole argument when it has no value in it.</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>Whether the current argument is an option (starts with '-' and is more than "-"), not a plain argument.</summary>
    public bool IsOption => Current.Length > 1 && Current[0] == '-';

    /// <summary>Moves to the next argument; false after the last.</summary>
    public bool MoveNext()
    {
        if (++_index >= _args.Count)
        {
            _index = _args.Count;
            Current = Name = string.Empty;
            _inline = null;
            return false;
        }

        Current = _args[_index];
        int equals = Current.IndexOf('=', StringComparison.Ordinal);
        if (Current.StartsWith("--", StringComparison.Ordinal) && equals > 2)
        {
            Name = Current[..equals];
            _inline = Current[(equals + 1)..];
        }
        else
        {
            Name = Current;
            _inline = null;
        }

        return true;
    }

    /// <summary>The current option's value (taking the next argument when it is not written inline).</summary>
    /// <exception cref="UsageException">There is none, it is empty, or the next argument is another option.</exception>
    public string Value()
    {
        string? value = _inline;
        if (value is null && _index + 1 < _args.Count && !_args[_index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = _args[++_index];
        }

        return string.IsNullOrEmpty(value) ? throw new UsageException(Mistake.NeedsValue(Name)) : value;
    }

    /// <summary>The current option's value as a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    /// <exception cref="UsageException">There is no value, or it is not such a number.</exception>
    public int WholeNumber(int min = 0, int max = int.MaxValue)
    {
        string value = Value();
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= min && number <= max
            ? number
            : throw new UsageException(Mistake.NotAWholeNumber(Name, min, max, value));
    }

    /// <summary>The current option's value, which must be one of <paramref name="choices"/>.</summary>
    /// <exception cref="UsageException">There is no value, or it is none of them.</exception>
    public string OneOf(params IReadOnlyList<string> choices)
    {
        string value = Value();
        return choices.Contains(value, StringComparer.Ordinal) ? value : throw new UsageException(Mistake.NotOneOf(Name, choices, value));
    }

    /// <summary>Takes the current option as a switch; a value written into it (<c>--quiet=1</c>) is not understood.</summary>
    /// <exception cref="UsageException">The switch was given a value.</exception>
    public void Flag()
    {
        if (_inline is not null)
        {
            throw Unknown();
        }
    }

    /// <summary>The refusal of the current argument as one the program does not know, for the caller to throw.</summary>
    public UsageException Unknown() => new(Mistake.UnknownOption(Current));
}
