using Engine;
using OrvelGame;

namespace Shell.Tests.Launcher;

/// <summary>
/// The start scene as a test builds it: the launcher's object with its canvas, UI root and launch screen, and a
/// launcher that starts none of the app's services (the test makes those it needs): it drives the frame loop, lays
/// the screen out and runs the launch states it is given.
/// </summary>
public sealed class LaunchScene
{
    private LaunchScene(SceneObject launcherObject)
    {
        LauncherObject = launcherObject;
        Canvas = launcherObject.FindChild("Canvas")!.Get<UiCanvas>()!;
        Root = launcherObject.FindChild("Canvas/Root")!;
        Logo = launcherObject.FindChild("Canvas/Logo")!;
        Background = launcherObject.FindChild("Canvas/Background")!;
        GameLaunchFsm.StartsServices = false;
        try
        {
            Launcher = launcherObject.Add<GameLaunchFsm>();
        }
        finally
        {
            GameLaunchFsm.StartsServices = true;
        }
    }

    public SceneObject LauncherObject { get; }

    public UiCanvas Canvas { get; }

    public SceneObject Root { get; }

    public SceneObject Logo { get; }

    public SceneObject Background { get; }

    public GameLaunchFsm Launcher { get; }

    /// <summary>Builds the scene and adds the launcher, whose creation routine runs at once.</summary>
    public static LaunchScene Create()
    {
        var launcher = new SceneObject("GameLaunch");
        var canvas = new SceneObject("Canvas", launcher);
        canvas.Add<UiCanvas>();
        SceneObject.CreateUiElement("Background", canvas).Layout!.Set(new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        SceneObject.CreateUiElement("Root", canvas);
        SceneObject.CreateUiElement("Logo", canvas);
        _ = new SceneObject("Progress", launcher);
        _ = new SceneObject("UICamera", launcher);
        _ = new SceneObject("EventSystem", launcher);
        return new LaunchScene(launcher);
    }
}
