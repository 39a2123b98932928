using AssetPackages;
using GameBase;
using Tolvane.Fsm;

namespace OrvelGame;

/// <summary>
/// The fourth launch state, current only during its entry: starts removing the cached files and manifests that the
/// packages no longer use and hands over to <see cref="LaunchGameReady"/> at once. The clearing goes on in the
/// asset system's own frames while the next state runs; nothing waits for it or reads its result.
/// </summary>
public sealed class LaunchClearCache : FsmState<GameLaunchFsm>
{
    /// <summary>The title shown while the clearing starts.</summary>
    public const string tipName = "正在清理缓存";

    /// <inheritdoc />
    protected override void OnEnter(IFsm<GameLaunchFsm> fsm)
    {
        base.OnEnter(fsm);
        Statistics.OnEvent(BaseStatisticsCount.LaunchClearCache);
        ProgressManager.Instance.UpdateTip(tipName);
        foreach (string packageName in BaseGameConst.GetPackageNames())
        {
            AssetPackage? package = AssetSystem.FindPackage(packageName);
            package?.ClearCache(CacheClearMode.UnusedFiles);
            package?.ClearCache(CacheClearMode.UnusedManifests);
        }

        ChangeState<LaunchGameReady>(fsm);
    }

    /// <inheritdoc />
    protected override void OnUpdate(IFsm<GameLaunchFsm> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }
}
