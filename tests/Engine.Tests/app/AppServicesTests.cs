/*
 * Tests the services behind the static App class (links, device identifier, clipboard, folders,
 * quitting) through a headless EngineHost, and SystemUrlOpener directly with a real script. Each
 * test has its own temp folder and log recorder, and creates its host from that folder's options
 * before it uses App, which then answers for that host. The host is disposed when the test method
 * ends, before Dispose releases the recorder and the folder.
 */
namespace Engine.Tests.app;

public sealed class AppServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The scheme is matched without regard to case, and a space in the path is accepted. On Unix,
    /// .NET parses "/usr/bin/xterm" as an absolute file URI, so a check for an absolute URI alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("https://kelo.example/download?id=1", true)]
    [InlineData("http://127.0.0.1:8080/a b", true)]
    [InlineData("HTTPS://UPPER.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://files.example/", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("weixin://dl/chat", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_opened(string url, bool opened)
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);

        Assert.Equal(opened, App.OpenUrl(url));

        Assert.Equal(opened ? 1 : 0, host.Headless.OpenedUrls.Count);
        // A refused link leaves exactly one warning, an opened one none.
        Assert.Equal(opened ? 0 : 1, _log.OfKind(LogKind.Warning).Count());
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_restarts_and_cleared_preferences()
    {
        string first;
        // Disposing this host and creating another on the same folder stands for a restart.
        using (EngineHost.CreateHeadless(_folder.Options))
        {
            first = App.DeviceId;
            // The cleared preferences are saved too, so an identifier stored among them would not
            // survive into the second host.
            StoredPreferences.DeleteAll();
            StoredPreferences.Save();
        }

        using (EngineHost.CreateHeadless(_folder.Options))
        {
            Assert.Equal(first, App.DeviceId);
        }

        Assert.Matches("^[0-9a-f]{32}$", first);
        using var other = new TempFolder();
        using var elsewhere = EngineHost.CreateHeadless(other.Options);
        // App now answers for the host on the other folder, so this compares two installations.
        Assert.NotEqual(first, App.DeviceId);
    }

    [Fact]
    public void A_damaged_device_identifier_file_is_replaced_with_a_warning()
    {
        Directory.CreateDirectory(_folder["config"]);
        File.WriteAllText(_folder["config/device-id"], "not-an-id");

        using var host = EngineHost.CreateHeadless(_folder.Options);

        // The identifier is read before the warnings are counted, so the test holds whether the
        // file is loaded at start or on first use.
        Assert.Matches("^[0-9a-f]{32}$", App.DeviceId);
        Assert.Single(_log.OfKind(LogKind.Warning));
        Assert.Equal(App.DeviceId, File.ReadAllText(_folder["config/device-id"]));
    }

    [Fact]
    public void The_app_reports_android_and_the_version_from_its_options()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options with { AppVersion = "3.1.2" });

        Assert.Equal(PlatformKind.Android, App.Platform);
        Assert.Equal("3.1.2", App.Version);
        Assert.Equal(_folder["data"], App.PersistentDataFolder);
        Assert.True(Directory.Exists(App.PersistentDataFolder));
    }

    [Fact]
    public void The_clipboard_goes_through_the_backend()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);

        App.ClipboardText = "邀请码 123";
        Assert.Equal("邀请码 123", host.Headless.ClipboardText);
        host.Headless.ClipboardText = "from outside";
        Assert.Equal("from outside", App.ClipboardText);
        // Null is accepted and reads back as an empty string; the "!" only quiets the compiler.
        App.ClipboardText = null!;
        Assert.Equal("", App.ClipboardText);
    }

    [Fact]
    public void Quitting_during_a_frame_ends_the_frame_then_raises_the_quit_callback_once()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);
        var quitter = new SceneObject("quitter").Add<Quitter>();

        // Five frames are asked for but the first one quits: the component sees one frame, and
        // that frame is still presented.
        host.RunFrames(5, 0.016f);

        Assert.True(host.HasQuit);
        Assert.True(host.App.HasQuit);
        Assert.Equal(1, quitter.Frames);
        Assert.Equal(1, quitter.QuitCalls);
        Assert.Equal(1, host.Headless.PresentedFrames);
        // After the quit a further RunFrame must not reach the components, so the count stays at
        // 1.
        host.RunFrame(0.016f);
        Assert.Equal(1, quitter.Frames);
    }

    [Fact]
    public void A_close_request_from_the_window_quits_before_the_frame_runs()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);
        var quitter = new SceneObject("quitter").Add<Quitter>();
        // With this off, only the window's close request can cause the quit.
        quitter.QuitInFrame = false;

        host.Headless.RequestClose();
        host.RunFrame(0.016f);

        Assert.True(host.HasQuit);
        Assert.Equal(0, quitter.Frames);
        Assert.Equal(1, quitter.QuitCalls);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_system_opener_gets_the_link_as_one_argument_and_no_shell_sees_it()
    {
        string script = _folder["opener.sh"];
        string record = _folder["args.txt"];
        // The script records its argument count and first argument in a temporary file and then
        // renames it, so the loop below never reads a half-written record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The ";", "&" and "$(" would be acted on by a shell; a count of 1 and the unchanged text
        // show that the link arrived whole.
        var link = new Uri("https://kelo.example/a?b=1;touch%20pwned&c=$(id)");

        Assert.True(new SystemUrlOpener(script).Open(link));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The script runs in a process of its own, so its record is polled for, with a limit so
        // that a script that never runs fails the test.
        while (!File.Exists(record))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the opener script did not run within 20 s");
            Thread.Sleep(10);
        }

        Assert.Equal(new[] { "1", link.AbsoluteUri }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        // The opener itself throws for a file link, whereas App.OpenUrl returns false and warns.
        Assert.Throws<ArgumentException>(() => new SystemUrlOpener(script).Open(new Uri("file:///etc/passwd")));
    }

    [Fact]
    public void A_missing_opener_program_is_a_warning_not_a_crash()
    {
        Assert.False(new SystemUrlOpener(_folder["no-such-opener"]).Open(new Uri("https://kelo.example/")));
        Assert.Single(_log.OfKind(LogKind.Warning));
    }

    private sealed class Quitter : ObjectComponent
    {
        /// <summary>
        /// On by default, so a component left as it is quits in its first frame.
        /// </summary>
        public bool QuitInFrame { get; set; } = true;

        public int Frames { get; private set; }

        public int QuitCalls { get; private set; }

        protected override void OnFrame()
        {
            // Counted before the quit, so the quitting frame is included.
            Frames++;
            if (QuitInFrame)
            {
                App.Quit();
            }
        }

        protected override void OnQuitting() => QuitCalls++;
    }
}
