namespace Desktop;

/// <summary>Picks what the executable shows. The one place to change when the app's own start object takes over.</summary>
public static class SceneChoice
{
    /// <summary>The scene for a run with these options.</summary>
    public static IAppScene For(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new TestScene();
    }
}
