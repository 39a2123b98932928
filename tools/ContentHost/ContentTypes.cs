namespace Tolvane.ContentHost;

/// <summary>Content types of the tree: the version and text files as text, everything else as bytes.</summary>
internal static class ContentTypes
{
    public const string Binary = "application/octet-stream";
    public const string Text = "text/plain; charset=utf-8";
    public const string Json = "application/json; charset=utf-8";

    public static string For(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".json" => Json,
        ".txt" or ".ver" or ".version" => Text,
        _ => Binary,
    };
}
