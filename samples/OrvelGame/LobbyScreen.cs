using System.Numerics;
using Engine;
using GameBase;
using GameData;
using UIPackage;

namespace OrvelGame;

/// <summary>
/// The lobby, made from the UI package "Lobby" of the game's asset package (which brings "Common" with it): the
/// screen "Main" with a title and a tip, and one "GameButton" card per game that answers a pick on the tip line.
/// </summary>
public static class LobbyScreen
{
    /// <summary>Name of the lobby's top object.</summary>
    public const string ObjectName = "Lobby";

    /// <summary>The UI package the lobby is made from.</summary>
    public const string PackageName = "Lobby";

    private const string ScreenComponent = "Main";
    private const string CardComponent = "GameButton";
    private const float CardSpacing = 230f;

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

    /// <summary>Loads the lobby's UI package and what it depends on; false when any of them could not be loaded.</summary>
    public static Task<bool> Load() => UIPackageManager.Instance.LoadPackage(PackageName);

    /// <summary>Makes the lobby under <paramref name="root"/> from the loaded package; returns its top object.</summary>
    public static SceneObject Show(SceneObject root, IReadOnlyList<LobbyGame> games)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(games);
        Package package = PackageRuntime.Shared.FindPackage(PackageName)
            ?? throw new InvalidOperationException($"The UI package '{PackageName}' is not loaded; load it before showing the lobby.");

        SceneObject lobby = package.MakeObject(ScreenComponent, root);
        lobby.Name = ObjectName;
        TextOf(lobby, "Title").Text = LobbyCatalog.Title;
        UiText tip = TextOf(lobby, "Tip");
        tip.Text = LobbyCatalog.ChooseTip;

        SceneObject row = lobby.FindChild("Games")!;
        float left = -(games.Count - 1) * CardSpacing / 2f;
        for (int i = 0; i < games.Count; i++)
        {
            LobbyGame game = games[i];
            SceneObject card = package.MakeObject(CardComponent, row);
            card.Name = "Game" + game.GameId;
            card.Layout!.AnchorPosition = new Vector2(left + i * CardSpacing, 0);
            TextOf(card, "Face/Name").Text = game.Name;
            TextOf(card, "Face/Online").Text = LobbyCatalog.OnlineText(game);

            // The record goes back to the pool once the lobby is made; the click keeps only the name.
            string name = game.Name;
            card.FindChild("Face")!.Get<UiButton>()!.Clicked += () => tip.Text = LobbyCatalog.ComingSoonTip + name;
        }

        return lobby;
    }

    private static UiText TextOf(SceneObject parent, string path) =>
        parent.FindChild(path)?.Get<UiText>() ?? throw new InvalidOperationException($"The lobby package has no text '{path}' under '{parent.Name}'.");
}
