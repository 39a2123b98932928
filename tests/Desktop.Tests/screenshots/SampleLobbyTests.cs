using Engine;
using Raylib_cs;
using Tolvane.Screenshots;

namespace Desktop.Tests;

/// <summary>
/// The sample lobby after a real launch in the window, made as the pictures under docs/ are. One launch per process
/// (the shell's state is process-wide), so this class holds one test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SampleLobbyTests(XServerFixture server) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sample-lobby-").FullName;

    [WindowFact]
    public void The_lobby_lays_its_cards_out_inside_the_safe_area_and_fills_a_taller_window_after_one_layout_per_resize()
    {
        Assert.NotNull(server.Server);
        FrameCapture? wide = null;
        string[] layoutLines = [];
        using var log = new LogRecorder();
        var shot = new Shot("lobby-safe-area", "the lobby on a device whose left 300 pixels are covered, then in a taller window", s =>
        {
            s.WaitForLobby();
            wide = s.Capture();

            // The user drags the window to 1000x750: narrower than the design's ratio, so the screen is taller.
            int before = log.Lines.Count;
            s.ResizeWindow(1000, 750);
            s.Frames(30);
            layoutLines = log.Lines.Skip(before).Select(l => l.Message)
                .Where(m => m.StartsWith("屏幕改变", StringComparison.Ordinal) || m.StartsWith("安全区", StringComparison.Ordinal)).ToArray();
        })
        {
            SafeArea = new SafeAreaInsets(300, 0, 0, 0),
        };

        int code = WithEnvironmentKept(() => ShotRun.Make(shot, _folder));

        Assert.Equal(0, code);
        Assert.NotNull(wide);
        Assert.Equal(1334, wide.Width);
        Rgba[] row = RowOf(wide, y: 400);
        // Across the cards' middle (between their two lines of text) a card is light, the background dark green.
        List<(int Start, int Length)> cards = Runs(row, p => p.R > 120);
        Assert.True(cards.Count == 5, "expected the five game cards across the row, found " + string.Join(", ", cards));
        Assert.All(cards, c => Assert.InRange(c.Length, 197, 203));
        Assert.True(cards[0].Start >= 300, $"the first card starts at {cards[0].Start}, under the covered edge");
        Assert.True(cards[^1].Start + cards[^1].Length < row.Length, $"the last card runs off the screen: {cards[^1]}");
        Assert.True(row.Take(300).All(IsBlack), "the lobby draws under the covered edge");

        // One layout for the one resize: its two lines once each, for the new screen.
        Assert.True(layoutLines.Length == 2, "the layout after the resize logged:\n" + string.Join('\n', layoutLines));
        Assert.EndsWith(",屏幕宽高:1000,750", layoutLines[0], StringComparison.Ordinal);
        Assert.StartsWith("安全区:", layoutLines[1], StringComparison.Ordinal);

        // The taller screen shows the lobby from its top to its bottom edge, still not under the covered edge.
        FrameCapture tall = Load(Path.Combine(_folder, shot.FileName));
        Assert.Equal((1000, 750), (tall.Width, tall.Height));
        foreach (int y in new[] { 2, 40, 80, 670, 710, 747 })
        {
            Rgba[] band = RowOf(tall, y);
            int black = band.Skip(300).Count(IsBlack);
            Assert.True(black == 0, $"row {y} of the taller window has {black} black pixels right of the covered edge");
            Assert.True(band.Take(300).All(IsBlack), $"row {y}: the lobby draws under the covered edge");
        }

        // The cards stay across the middle of the screen.
        Assert.Contains(RowOf(tall, y: 375).Skip(300), p => p.R > 120);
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

    private static bool IsBlack(Rgba p) => p.R + p.G + p.B < 12;

    private static Rgba[] RowOf(FrameCapture frame, int y) => Enumerable.Range(0, frame.Width).Select(x => frame.PixelAt(x, y)).ToArray();

    private static unsafe FrameCapture Load(string png)
    {
        Image image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(png));
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new FrameCapture(image.Width, image.Height, pixels);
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
