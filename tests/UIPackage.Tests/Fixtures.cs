/*
 * Holds the JSON sources and image files behind the tests' expected numbers. Sizes and positions
 * in Lobby reappear as screen rectangles in the component tests, and its regions as texture
 * coordinates in the loading tests, so a change here must be carried over there. WriteFiles
 * supplies the files under the names the sources use.
 */
using Engine;

namespace UIPackage.Tests;

/// <summary>
/// Two package sources: "Common" (a star image of its own) and "Lobby", which depends on it and has an atlas with two
/// sprites, an image of its own and a dialog component that shows all of them, texts and buttons.
/// </summary>
public static class Fixtures
{
    /// <summary>
    /// Differs from the placeholders of both sprites, #3060C0 and #C03030, so the atlas file can be
    /// told from a placeholder.
    /// </summary>
    public static readonly Rgba AtlasColour = new(40, 200, 80);

    /// <summary>
    /// An image of the same package is named plainly, as "star" is here; Lobby has to write
    /// "Common:star".
    /// </summary>
    public const string Common = """
        {
          "name": "Common",
          "images": [ { "name": "star", "file": "star.png", "size": [40, 40], "placeholder": "#FFD70080" } ],
          "components": [
            { "name": "Badge", "size": [40, 40], "children": [ { "type": "image", "name": "icon", "image": "star" } ] }
          ]
        }
        """;

    /// <summary>
    /// The text has a comment line and a comma after the last image, so whatever parses it must
    /// allow both. The two sprites take opposite quarters of the atlas: "ok" starts at (0, 0) and
    /// "cancel" at (32, 16), each 32 x 16.
    /// </summary>
    public const string Lobby = """
        {
          // The dialog of the lobby: a background, a title and two buttons from one atlas.
          "name": "Lobby",
          "dependencies": ["Common"],
          "atlases": [ { "name": "atlas0", "file": "atlas0.png" } ],
          "images": [
            { "name": "ok", "atlas": "atlas0", "region": [0, 0, 32, 16], "placeholder": "#3060C0" },
            { "name": "cancel", "atlas": "atlas0", "region": [32, 16, 32, 16], "placeholder": "#C03030" },
            { "name": "bg", "file": "bg.png", "size": [400, 300], "placeholder": "#202020" },
          ],
          "components": [
            { "name": "Dialog", "size": [400, 300], "children": [
              { "type": "image", "name": "bg", "image": "bg" },
              { "type": "text", "name": "title", "text": "提示", "fontSize": 32, "position": [20, 10], "size": [360, 50],
                "color": "#FFFF00", "align": "topLeft" },
              { "type": "button", "name": "ok", "image": "ok", "position": [40, 220], "size": [120, 60], "children": [
                { "type": "text", "name": "label", "text": "确定", "font": "Kai", "position": [10, 5], "size": [100, 50] } ] },
              { "type": "button", "name": "cancel", "image": "cancel", "position": [240, 220], "size": [120, 60],
                "active": false, "interactable": false },
              { "type": "image", "name": "badge", "image": "Common:star", "position": [360, 0], "size": [40, 40], "color": "#FF0000" },
              { "type": "group", "name": "footer", "position": [0, 290], "size": [400, 10], "children": [
                { "type": "image", "name": "line", "position": [0, 5], "size": [400, 1], "color": "#808080" } ] }
            ] }
          ]
        }
        """;

    /// <summary>Writes the image files both sources name into a folder.</summary>
    public static void WriteFiles(string folder)
    {
        // The source gives no size for the atlas. 64 x 32 is just enough for "cancel", which ends
        // at 32 + 32 = 64 and 16 + 16 = 32.
        File.WriteAllBytes(Path.Combine(folder, "atlas0.png"), Png.Solid(64, 32, AtlasColour));
        // Much smaller than the 400 x 300 its source declares, which shows that layout follows the
        // source and not the pixels. The star is 4 x 4 against 40 x 40 likewise.
        File.WriteAllBytes(Path.Combine(folder, "bg.png"), Png.Solid(8, 6, new Rgba(20, 20, 60)));
        File.WriteAllBytes(Path.Combine(folder, "star.png"), Png.Solid(4, 4, new Rgba(255, 215, 0)));
    }
}
