namespace Engine;

/// <summary>A form of named text fields, sent by <see cref="HttpTransfer.PostForm"/> as URL-encoded form data.</summary>
public sealed class HttpForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in the order they were added; a name may occur more than once.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Adds a field; a null value is sent as an empty one.</summary>
    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>The form as a request body: "name=value" pairs joined by "&amp;", each side escaped by <see cref="FormEncoding"/>.</summary>
    public byte[] Encode()
    {
        var text = new System.Text.StringBuilder();
        foreach ((string name, string value) in _fields)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }

            FormEncoding.Append(text, name);
            text.Append('=');
            FormEncoding.Append(text, value);
        }

        return System.Text.Encoding.ASCII.GetBytes(text.ToString());
    }
}
