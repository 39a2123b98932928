using System.Text;
using System.Text.RegularExpressions;

namespace Tolvane.ContentHost;

/// <summary>Matches decoded request paths against a prefix, or a glob when the text holds '*' or '?'.</summary>
internal sealed class PathPattern
{
    private readonly string _prefix;
    private readonly Regex? _glob;

    public PathPattern(string text)
    {
        var rooted = text.StartsWith('/') ? text : "/" + text;
        _prefix = rooted;
        if (rooted.AsSpan().IndexOfAny('*', '?') >= 0)
            _glob = new Regex(GlobToRegex(rooted), RegexOptions.CultureInvariant | RegexOptions.Singleline);
    }

    public bool Matches(string path) => _glob?.IsMatch(path) ?? path.StartsWith(_prefix, StringComparison.Ordinal);

    private static string GlobToRegex(string glob)
    {
        var pattern = new StringBuilder("^");
        for (var i = 0; i < glob.Length; i++)
        {
            var c = glob[i];
            if (c == '*' && i + 1 < glob.Length && glob[i + 1] == '*')
            {
                pattern.Append(".*");
                i++;
            }
            else if (c == '*')
                pattern.Append("[^/]*");
            else if (c == '?')
                pattern.Append("[^/]");
            else
                pattern.Append(Regex.Escape(c.ToString()));
        }
        return pattern.Append('$').ToString();
    }
}
