using System.Text.Json.Nodes;
using Desktop;

namespace Tolvane.Screenshots;

/// <summary>One picture: the content it is made against, the device it runs on and what happens before it is taken.</summary>
/// <param name="Name">The name on the command line; the file is <c>Name.png</c>.</param>
/// <param name="Description">What the picture shows.</param>
/// <param name="Play">Runs the app's frames (and plays the user) until the picture is to be taken.</param>
internal sealed record Shot(string Name, string Description, Action<ShotSession> Play)
{
    /// <summary>Changes the sample content's description before it is built.</summary>
    public Action<JsonNode>? EditContent { get; init; }

    /// <summary>Whether the device is a test build (the marker file in its data folder).</summary>
    public bool TestBuild { get; init; }

    /// <summary>The device's covered edges (none by default).</summary>
    public SafeAreaInsets SafeArea { get; init; }

    public string FileName => Name + ".png";
}
