using System.Text;

namespace GameBase;

/// <summary>Small text helpers.</summary>
public static class Expand
{
    /// <summary>Joins the strings in order with the separator between each two neighbours.</summary>
    public static string Concat(string[] strs, string splitStr)
    {
        var builder = new StringBuilder();
        for (int i = 0; i < strs.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(splitStr);
            }

            builder.Append(strs[i]);
        }

        return builder.ToString();
    }
}
