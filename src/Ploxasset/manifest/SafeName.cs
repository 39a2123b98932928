using Engine;

namespace AssetPackages;

/// <summary>
/// The rule for every name that a host or a manifest supplies and that becomes part of a local path or of a URL:
/// file names, package names and versions. 1 to 128 characters of ASCII letters, digits, '.', '_' and '-', not
/// starting with '.' or '-', and without "..": so no separator, no parent step, no hidden file, nothing a shell or a
/// URL would read differently.
/// </summary>
public static class SafeName
{
    /// <summary>Longest accepted name.</summary>
    public const int MaxLength = 128;

    /// <summary>Whether <paramref name="name"/> follows the rule.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.' || name[0] == '-')
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-'))
            {
                return false;
            }
        }

        return !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>Why <paramref name="name"/> breaks the rule, or null when it follows it.</summary>
    public static string? Problem(string? name, string what)
    {
        if (IsValid(name))
        {
            return null;
        }

        string shown = name is null ? "null" : "'" + ControlText.Escape(name.Length > 80 ? name[..80] + "…" : name) + "'";
        return $"{what} {shown} is not a safe name (1 to {MaxLength} of A-Z a-z 0-9 . _ -, not starting with '.' or '-', no '..').";
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when <paramref name="name"/> breaks the rule.</summary>
    public static void Check(string? name, string what)
    {
        string? problem = Problem(name, what);
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
    }
}
