namespace Desktop;

/// <summary>Picks what the executable shows: the app's start scene unless the window test scene was asked for.</summary>
public static class SceneChoice
{
    /// <summary>The scene for a run with these options.</summary>
    public static IAppScene For(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Scene == SceneKind.Test ? new TestScene() : new LauncherScene();
    }
}
