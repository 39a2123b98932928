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

    private static readonly Vector2 s_Low = Vector2.Zero;
    private static readonly Vector2 s_High = Vector2.One;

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
        FitInto(lobby);
        TextOf(lobby, "Title").Text = LobbyCatalog.Title;
        UiText tip = TextOf(lobby, "Tip");
        tip.Text = LobbyCatalog.ChooseTip;

        SceneObject row = lobby.FindChild("Games")!;
        for (int i = 0; i < games.Count; i++)
        {
            LobbyGame game = games[i];
            SceneObject card = package.MakeObject(CardComponent, row);
            card.Name = "Game" + game.GameId;
            // Each card in the middle of its share of the row, so the row always holds every card, however wide it is.
            LayoutRect place = card.Layout!;
            place.AnchorLow = place.AnchorHigh = new Vector2((i + 0.5f) / games.Count, 0.5f);
            TextOf(card, "Face/Name").Text = game.Name;
            TextOf(card, "Face/Online").Text = LobbyCatalog.OnlineText(game);

            // The record goes back to the pool once the lobby is made; the click keeps only the name.
            string name = game.Name;
            card.FindChild("Face")!.Get<UiButton>()!.Clicked += () => tip.Text = LobbyCatalog.ComingSoonTip + name;
        }

        return lobby;
    }

    /// <summary>
    /// The screen is designed at one size; here it fills the root instead (the part of the screen the safe area
    /// leaves), the title kept at the top, the tip at the bottom and the row of games across the middle; its
    /// background also covers the screen above and below a root that is narrower than the screen is tall.
    /// </summary>
    private static void FitInto(SceneObject lobby)
    {
        Vector2 design = lobby.Layout!.Size;
        lobby.Layout.Set(s_Low, s_High, Vector2.Zero, Vector2.Zero);
        LobbyBackdrop backdrop = lobby.FindChild("Background")!.Add<LobbyBackdrop>();
        backdrop.Root = lobby.Parent;
        backdrop.Fit();
        Pin(lobby.FindChild("Title")!.Layout!, new Vector2(0.5f, 1f), design);
        Pin(lobby.FindChild("Tip")!.Layout!, new Vector2(0.5f, 0f), design);

        LayoutRect row = lobby.FindChild("Games")!.Layout!;
        float height = row.Height;
        row.Pivot = new Vector2(0.5f, 0.5f);
        row.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -height / 2), new Vector2(0f, height / 2));
    }

    /// <summary>
    /// Ties an element placed by its top-left corner on the design to a point of its parent's edge (fractions, y up),
    /// keeping its size and where it sits from that point.
    /// </summary>
    private static void Pin(LayoutRect layout, Vector2 edge, Vector2 design)
    {
        Vector2 size = layout.Size;
        var centre = new Vector2(layout.OffsetLow.X + size.X / 2, layout.OffsetHigh.Y - size.Y / 2);
        var point = new Vector2(edge.X * design.X, -(1 - edge.Y) * design.Y);
        Vector2 fromPoint = centre - point;
        layout.Pivot = new Vector2(0.5f, 0.5f);
        layout.Set(edge, edge, fromPoint - size / 2, fromPoint + size / 2);
    }

    private static UiText TextOf(SceneObject parent, string path) =>
        parent.FindChild(path)?.Get<UiText>() ?? throw new InvalidOperationException($"The lobby package has no text '{path}' under '{parent.Name}'.");
}
