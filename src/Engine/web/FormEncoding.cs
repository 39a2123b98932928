using System.Text;

namespace Engine;

/// <summary>
/// The one escaping rule of form bodies ("application/x-www-form-urlencoded"): the text is encoded as UTF-8; the
/// bytes of ASCII letters, digits and "*-._" stay as they are, a space becomes "+", and every other byte becomes
/// "%" and two upper-case hexadecimal digits. So "a=1&amp;b=два ü" is sent as "a%3D1%26b%3D%D0%B4%D0%B2%D0%B0+%C3%BC".
/// Lone surrogates cannot be encoded and are sent as the UTF-8 of U+FFFD.
/// </summary>
public static class FormEncoding
{
    private const string HexDigits = "0123456789ABCDEF";

    /// <summary>The escaped form of <paramref name="text"/>.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(text.Length + 16);
        Append(builder, text);
        return builder.ToString();
    }

    /// <summary>The escaped form of <paramref name="text"/> as the ASCII bytes of a request body.</summary>
    public static byte[] EscapeToBytes(string text) => Encoding.ASCII.GetBytes(Escape(text));

    /// <summary>Appends the escaped form of <paramref name="text"/>.</summary>
    public static void Append(StringBuilder builder, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        foreach (byte b in utf8)
        {
            if (IsKept(b))
            {
                builder.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                builder.Append('+');
            }
            else
            {
                builder.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0xF]);
            }
        }
    }

    private static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_';
}
