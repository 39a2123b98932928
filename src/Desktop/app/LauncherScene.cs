using Engine;
using OrvelGame;

namespace Desktop;

/// <summary>The app: the start scene, whose launcher starts every service and then the launch.</summary>
public sealed class LauncherScene : IAppScene
{
    /// <summary>The launcher (null before <see cref="Start"/>).</summary>
    public GameLaunchFsm? Launcher { get; private set; }

    /// <inheritdoc />
    public void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Launcher = GameLaunchScene.Create();
    }
}
