/*
 * Tests when the web logo inside the built-in Logo template becomes visible. LogoGo gets the store
 * name from a static delegate; each test adds the component to a fresh template, runs frames and
 * reads the logo's active flag. The delegate is shared by the whole process, so Dispose puts the
 * saved one back.
 */
using Engine;
using GameBase;
using Shell.Tests.Base;
using Shell.Tests.Framework;

namespace Shell.Tests.Launcher;

public sealed class LogoGoTests : FrameworkTest
{
    private readonly EngineHost _host;
    private readonly SceneObject _logo;
    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the delegate
    /// as it was before any replacement here.
    /// </summary>
    private readonly Func<string?> _store = LogoGo.Store;

    public LogoGoTests()
    {
        _host = BaseServicesTest.CreateShippedHost();
        var canvas = new SceneObject("Canvas").Add<UiCanvas>();
        _logo = BuiltinResources.LoadTemplate("Logo")!.Instantiate(canvas.Owner);
    }

    public override void Dispose()
    {
        LogoGo.Store = _store;
        _host.Dispose();
        base.Dispose();
    }

    private SceneObject LogoWeb => _logo.FindChild("logoweb")!;

    [Theory]
    [InlineData("kelo", true)]
    [InlineData("AppStore", true)]
    [InlineData("HuaWei", false)]
    [InlineData("yyb", false)]
    [InlineData("appstore", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_web_logo_shows_from_the_first_frame_only_for_the_own_store_and_the_app_store(string? store, bool shown)
    {
        LogoGo.Store = () => store;

        LogoGo logo = _logo.Add<LogoGo>();
        Assert.Same(LogoWeb, logo.LogWeb);
        // Adding the component hides the logo at once; the store decides only when the first frame
        // runs.
        Assert.False(LogoWeb.ActiveSelf);

        _host.RunFrame(1f / 60);
        Assert.Equal(shown, LogoWeb.ActiveSelf);
        Assert.Equal(shown, _host.Headless.LastFrame!.UiItems.ToArray().Any(i => i.Owner == LogoWeb));
    }

    [Fact]
    public void The_store_is_asked_on_the_first_frame_only()
    {
        string store = "HuaWei";
        LogoGo.Store = () => store;
        _logo.Add<LogoGo>();
        _host.RunFrame(1f / 60);

        // The lambda captures the variable, not its value, so a second question would now get
        // "kelo" and show the logo.
        store = "kelo";
        _host.RunFrames(5, 1f / 60);

        Assert.False(LogoWeb.ActiveSelf);
    }

    [Fact]
    public void By_default_the_store_is_the_installs_start_up_option()
    {
        _logo.Add<LogoGo>();
        _host.RunFrame(1f / 60);

        Assert.Equal(StartupOptions.Instance!.storeType == StoreType.Default, LogoWeb.ActiveSelf);
    }
}
