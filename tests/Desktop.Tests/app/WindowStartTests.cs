using Tolvane.ContentHost;

namespace Desktop.Tests;

/// <summary>
/// The executable's window start, on X servers that start as a user's private server does: resetting whenever their
/// last client leaves. Every start must open the window, however busy the machine.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests(XServerFixture server) : IDisposable
{
    private const int StartsUnderLoad = 10;

    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-start-").FullName;

    [WindowTheory]
    [InlineData("launcher")]
    [InlineData("test")]
    public async Task The_window_opens_on_a_server_that_drops_the_clients_arriving_while_it_resets(string scene)
    {
        // A reset long enough that a start connecting again right after it left the server without clients meets it.
        using var display = ResettingDisplay.Start(server.Server!, TimeSpan.FromSeconds(3));

        (int code, string errors) = await StartOnce(display.Display, scene, 0);

        Assert.True(code == 0, $"exit {code}, {display.Dropped} connection(s) dropped by the reset: {errors}");
        Assert.Equal(0, display.Dropped);
    }

    [WindowTheory]
    [InlineData("launcher")]
    [InlineData("test")]
    public async Task Every_start_opens_the_window_with_every_core_busy(string scene)
    {
        using XvfbServer own = XvfbServer.Start(resetsWhenIdle: true);
        var failures = new List<string>();
        using (new BusyCores())
        {
            for (int start = 0; start < StartsUnderLoad; start++)
            {
                (int code, string errors) = await StartOnce(own.Display, scene, start);
                if (code != 0)
                {
                    failures.Add($"start {start + 1}: exit {code}: {LastLine(errors)}");
                }
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {StartsUnderLoad} starts failed:\n{string.Join('\n', failures)}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Starts the app on a display for one frame, as far as the launch gets in it against a content host on this
    /// machine with nothing to serve; returns its exit code and standard error.
    /// </summary>
    private async Task<(int Code, string Errors)> StartOnce(string display, string scene, int start)
    {
        string data = Path.Combine(_folder, $"{scene}-{start}");
        string content = Directory.CreateDirectory(data + "-content").FullName;
        await using ContentHostServer host = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = content });
        var environment = new Dictionary<string, string?> { ["TOLVANE_CONTENT_HOST"] = host.BaseUrl, ["TOLVANE_HOTUPDATE_KEY"] = null };
        (int code, _, string errors) = AppProcess.Run(display, environment, "--scene", scene, "--frames", "1", "--data-dir", data);
        return (code, errors);
    }

    private static string LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "(nothing printed)";
}
