extern alias screenshots;
using Engine;
using Raylib_cs;
using screenshots::Tolvane.Screenshots;

namespace Desktop.Tests;

/// <summary>
/// The sample lobby after a real launch in the window, made as the pictures under docs/ are. One launch per process
/// (the shell's state is process-wide), so this class holds one test.
/// </summary>
[Collection(WindowCollection.Name)]
public class SampleLobbyTests(XServerFixture server) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sample-lobby-").FullName;

    [WindowFact]
    public void TheLobbyLaysItsCardsOutInsideTheSafeArea()
    {
        Assert.NotNull(server.Server);
        var shot = new Shot("lobby-safe-area", "the lobby on a device whose left 300 pixels are covered", s => s.WaitForLobby())
        {
            SafeArea = new SafeAreaInsets(300, 0, 0, 0),
        };

        int code = WithEnvironmentKept(() => ShotRun.Make(shot, _folder));

        Assert.Equal(0, code);
        (int width, Rgba[] row) = RowOf(Path.Combine(_folder, shot.FileName), y: 400);
        Assert.Equal(1334, width);
        // Across the cards' middle (between their two lines of text) a card is light, the background dark green.
        List<(int Start, int Length)> cards = Runs(row, p => p.R > 120);
        Assert.True(cards.Count == 5, "expected the five game cards across the row, found " + string.Join(", ", cards));
        Assert.All(cards, c => Assert.InRange(c.Length, 197, 203));
        Assert.True(cards[0].Start >= 300, $"the first card starts at {cards[0].Start}, under the covered edge");
        Assert.True(cards[^1].Start + cards[^1].Length < width, $"the last card runs off the screen: {cards[^1]}");
        Assert.True(row.Take(300).All(p => p.R + p.G + p.B < 12), "the lobby draws under the covered edge");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int WithEnvironmentKept(Func<int> make)
    {
        // The picture points the process at its own content host; later children of this process must not inherit it.
        string[] names = ["TOLVANE_CONTENT_HOST", "TOLVANE_HOTUPDATE_KEY"];
        string?[] kept = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            return make();
        }
        finally
        {
            for (int i = 0; i < names.Length; i++)
            {
                Environment.SetEnvironmentVariable(names[i], kept[i]);
            }
        }
    }

    private static unsafe (int Width, Rgba[] Row) RowOf(string png, int y)
    {
        Image image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(png));
        try
        {
            var row = new Rgba[image.Width];
            for (int x = 0; x < image.Width; x++)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                row[x] = new Rgba(c.R, c.G, c.B);
            }

            return (image.Width, row);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static List<(int Start, int Length)> Runs(Rgba[] row, Func<Rgba, bool> test)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= row.Length; x++)
        {
            bool inside = x < row.Length && test(row[x]);
            if (inside && start < 0)
            {
                start = x;
            }
            else if (!inside && start >= 0)
            {
                runs.Add((start, x - start));
                start = -1;
            }
        }

        return runs;
    }
}
