using System.Numerics;
using Engine;
using GameData;

namespace OrvelGame;

/// <summary>The lobby: a title, one button per game and a line that answers a pick.</summary>
public static class LobbyScreen
{
    /// <summary>Name of the lobby's top object.</summary>
    public const string ObjectName = "Lobby";

    private const string FontName = "Han";
    private const float ButtonWidth = 200f;
    private const float ButtonHeight = 240f;
    private const float ButtonSpacing = 230f;

    private static readonly Rgba Felt = new(22, 78, 58);
    private static readonly Rgba Tile = new(236, 224, 196);
    private static readonly Rgba Ink = new(48, 32, 24);
    private static readonly Rgba Gold = new(250, 214, 120);

    /// <summary>
    /// Where the lobby goes: the launcher's UI root, which keeps the design ratio inside the safe area; a canvas of
    /// the lobby's own when the game runs without the launcher.
    /// </summary>
    public static SceneObject FindRoot()
    {
        if (GameLaunchFsm.Instance is { } launcher && SceneObject.IsAlive(launcher.normal_root))
        {
            return launcher.normal_root!;
        }

        var canvasObject = new SceneObject("LobbyCanvas");
        UiCanvas canvas = canvasObject.Add<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1334, 750);
        return canvasObject;
    }

    /// <summary>Builds the lobby under <paramref name="root"/>, stretched over it; returns its top object.</summary>
    public static SceneObject Show(SceneObject root, IReadOnlyList<LobbyGame> games)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(games);

        SceneObject lobby = SceneObject.CreateUiElement(ObjectName, root);
        lobby.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        lobby.Add<UiImage>().Color = Felt;

        AddText(lobby, "Title", LobbyCatalog.Title, new Vector2(0, 290), new Vector2(600, 80), 56, Gold);
        UiText tip = AddText(lobby, "Tip", LobbyCatalog.ChooseTip, new Vector2(0, -280), new Vector2(800, 60), 32, Rgba.White);

        float left = -(games.Count - 1) * ButtonSpacing / 2f;
        for (int i = 0; i < games.Count; i++)
        {
            AddGameButton(lobby, games[i], new Vector2(left + i * ButtonSpacing, 0), tip);
        }

        return lobby;
    }

    private static void AddGameButton(SceneObject lobby, LobbyGame game, Vector2 position, UiText tip)
    {
        SceneObject button = SceneObject.CreateUiElement("Game" + game.GameId, lobby);
        Place(button, position, new Vector2(ButtonWidth, ButtonHeight));
        button.Add<UiImage>().Color = Tile;

        // The record goes back to the pool once the lobby is built; the click keeps only the name.
        string name = game.Name;
        button.Add<UiButton>().Clicked += () => tip.Text = LobbyCatalog.ComingSoonTip + name;

        AddText(button, "Name", name, new Vector2(0, 30), new Vector2(ButtonWidth, 70), 44, Ink).BlocksPointer = false;
        AddText(button, "Online", LobbyCatalog.OnlineText(game), new Vector2(0, -70), new Vector2(ButtonWidth, 40), 24, Ink)
            .BlocksPointer = false;
    }

    private static UiText AddText(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Rgba color)
    {
        SceneObject element = SceneObject.CreateUiElement(name, parent);
        Place(element, position, size);
        UiText label = element.Add<UiText>();
        label.Text = text;
        label.FontName = FontName;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    private static void Place(SceneObject element, Vector2 position, Vector2 size)
    {
        LayoutRect layout = element.Layout!;
        layout.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -size / 2f, size / 2f);
        layout.AnchorPosition = position;
    }
}
