namespace GameBase;

/// <summary>Splits a query string into its parameters.</summary>
public static class HttpUtility
{
    /// <summary>
    /// Maps each "key=value" piece between "&amp;" to its value. Pieces with no "=" or with more than one are
    /// skipped; nothing is unescaped or trimmed. A key given twice throws (the map's duplicate-key error), so a
    /// caller never gets a map that silently dropped one of two values.
    /// </summary>
    public static Dictionary<string, string> GetHttpParam(string paramQuery)
    {
        ArgumentNullException.ThrowIfNull(paramQuery);
        var result = new Dictionary<string, string>();
        foreach (string piece in paramQuery.Split('&'))
        {
            string[] parts = piece.Split('=');
            if (parts.Length == 2)
            {
                result.Add(parts[0], parts[1]);
            }
        }

        return result;
    }
}
