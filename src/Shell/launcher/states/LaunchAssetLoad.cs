using System.Globalization;
using AssetPackages;
using OrvelGame;
using Tolvane;
using Tolvane.Fsm;
using Tolvane.WebRequest;

namespace GameBase;

/// <summary>
/// The third launch state: fetches the resource version the primary host offers, brings both asset packages to it
/// side by side (initialisation once, then manifest and download on every run), shows the download size, asks the
/// player on failure whether to try again or go on with what the device has, and stores the version once both
/// packages succeeded before handing over to <see cref="LaunchClearCache"/>.
/// </summary>
public sealed partial class LaunchAssetLoad : FsmState<GameLaunchFsm>
{
    private PlayMode playMode;
    private string? version;
    private VersionLoad? _versionLoad;
    private readonly List<AssetLoad> AssetLoads = new();
    private ResLoadState _state;
    private bool IsUpdate;
    private string tipName = string.Empty;
    private long m_progressTotal = -1;
    private long m_progressCurrent = -1;
    private string m_progressText = string.Empty;

    /// <summary>Where a request of the resource-version file stands.</summary>
    public enum VersionLoadState
    {
        /// <summary>No request.</summary>
        None = 0,

        /// <summary>A request is under way.</summary>
        Loading = 1,

        /// <summary>The request failed.</summary>
        Fail = 2,

        /// <summary>The file was fetched.</summary>
        Success = 3,
    }

    private enum ResLoadState
    {
        // Waiting for the player's answer to a dialog.
        None = 0,
        Version = 1,
        Res = 2,
    }

    private static CoreComponent Core => SDKComponent.Instance!.core;

    private static string? StoredVersion
    {
        get => Preference_BaseData.Instance.PloxAssetVer;
        set => Preference_BaseData.Instance.PloxAssetVer = value;
    }

    /// <summary>
    /// The size text of a download: KB while the whole download is below 1 MiB, MB from 1 MiB on, the unit following
    /// the total ("250.00/500.00 KB", "1.00/3.00 MB").
    /// </summary>
    public static string GetDownloadProgressValue(long totalDownloadBytes, long currentDownloadBytes)
    {
        double totalKb = totalDownloadBytes / 1024d;
        double current;
        double total;
        string unit;
        if (totalKb < 1024)
        {
            current = currentDownloadBytes / 1024d;
            total = totalKb;
            unit = " KB";
        }
        else
        {
            current = currentDownloadBytes / 1024d / 1024d;
            total = totalKb / 1024d;
            unit = " MB";
        }

        return current.ToString("f2", CultureInfo.InvariantCulture) + "/" + total.ToString("f2", CultureInfo.InvariantCulture) + unit;
    }

    /// <inheritdoc />
    protected override void OnEnter(IFsm<GameLaunchFsm> fsm)
    {
        base.OnEnter(fsm);
        playMode = fsm.Owner.PlayMode;
        _versionLoad = new VersionLoad();
        _state = ResLoadState.Version;
        _versionLoad.StartLoad(playMode);
        tipName = "正在获取最新版本信息";
        ProgressManager.Instance.UpdateTip(tipName);
    }

    /// <inheritdoc />
    protected override void OnUpdate(IFsm<GameLaunchFsm> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (_state == ResLoadState.Version && !PollVersion())
        {
            return;
        }

        if (_state == ResLoadState.Res)
        {
            PollRuns(fsm);
        }
    }

    /// <inheritdoc />
    protected override void OnLeave(IFsm<GameLaunchFsm> fsm, bool isShutdown)
    {
        _versionLoad?.Dispose();
        _versionLoad = null;
        base.OnLeave(fsm, isShutdown);
    }

    /// <summary>Starts (or restarts) the run of every package with the current version.</summary>
    private void StartLoadAsset(bool isUpdate)
    {
        _state = ResLoadState.Res;
        IsUpdate = isUpdate;
        if (AssetLoads.Count == 0)
        {
            foreach (string packageName in BaseGameConst.GetPackageNames())
            {
                AssetLoads.Add(new AssetLoad(packageName, this));
            }
        }

        tipName = "正在更新游戏资源";
        foreach (AssetLoad assetLoad in AssetLoads)
        {
            // The runs go on side by side; each ends with a code that the per-frame update reads.
            _ = assetLoad.StartLoad();
        }
    }

    /// <summary>Sums the runs' download sizes into the bar and the title.</summary>
    private void UpdateDownLoadProgress()
    {
        long total = 0;
        long current = 0;
        foreach (AssetLoad assetLoad in AssetLoads)
        {
            total += assetLoad.TotalDownLoadBytes;
            current += assetLoad.CurrentDownLoadBytes;
        }

        if (total <= 0)
        {
            ProgressManager.Instance.UpdateTip(tipName);
            return;
        }

        ProgressManager.Instance.UpdateProgress((float)((double)current / total), 0.1f);

        // Runs every frame of a download: the text is made again only when the sizes moved.
        if (total != m_progressTotal || current != m_progressCurrent)
        {
            m_progressTotal = total;
            m_progressCurrent = current;
            m_progressText = "正在下载资源 " + GetDownloadProgressValue(total, current);
        }

        ProgressManager.Instance.UpdateTip(m_progressText);
    }

    // True when the version request has ended well this frame and the runs started, so the same frame goes on to them.
    private bool PollVersion()
    {
        VersionLoad versionLoad = _versionLoad!;
        switch (versionLoad.State)
        {
            case VersionLoadState.Fail:
            {
                string? stored = StoredVersion;
                version = stored;
                Log.Debug("上次的版本:" + AnswerQuote.For(stored));

                // IsUpdate is only set when runs start, which they have not before this dialog first shows: it then
                // offers only "重试".
                Core.ShowDialog("暂不更新", "重试", "获取版本失败，是否重试?", "更新失败", !string.IsNullOrEmpty(stored) && IsUpdate, UpdateVersionError);
                _state = ResLoadState.None;
                return false;
            }

            case VersionLoadState.Success:
            {
                string? stored = StoredVersion;
                version = versionLoad.Version;
                Log.Info("读取到最新版本:" + AnswerQuote.For(version) + " " + AnswerQuote.For(stored));
                StartLoadAsset(!string.Equals(version, stored, StringComparison.Ordinal));
                return true;
            }

            default:
                return false;
        }
    }

    private void PollRuns(IFsm<GameLaunchFsm> fsm)
    {
        UpdateDownLoadProgress();
        foreach (AssetLoad assetLoad in AssetLoads)
        {
            if (!assetLoad.Completed)
            {
                return;
            }
        }

        // Only once every run ended, so a run that ended early is reported once, not on every frame it waits.
        bool failed = false;
        foreach (AssetLoad assetLoad in AssetLoads)
        {
            if (assetLoad.ErrCode != AssetLoad.Success)
            {
                Log.Warning("资源下载错误码:{0}", assetLoad.ErrCode);
                if (assetLoad.ErrInfo.Length > 0)
                {
                    Log.Warning(assetLoad.ErrInfo);
                }
                failed = true;
            }
        }

        if (!failed)
        {
            StoredVersion = version;
            Log.Debug("保存PloxAsset版本:" + AnswerQuote.For(StoredVersion));
            ProgressManager.Instance.UpdateProgress(1f, 0.5f);
            ChangeState<LaunchClearCache>(fsm);
            return;
        }

        string? stored = StoredVersion;
        Core.ShowDialog("暂不更新", "重试", "资源更新下载失败，是否重试?", "下载失败", !string.IsNullOrEmpty(stored), DownLoadError);
        _state = ResLoadState.None;
    }

    /// <summary>The answer to the version-failure dialog: true for "重试".</summary>
    private void UpdateVersionError(bool result)
    {
        // An answer that comes after the launch screen closed has nothing left to act on.
        if (_versionLoad == null)
        {
            return;
        }

        Log.Debug("获取版本结果：{0}", result);
        if (result)
        {
            _state = ResLoadState.Version;
            _versionLoad.Reset();
            _versionLoad.StartLoad(playMode);
            return;
        }

        Log.Debug("不更新，直接进入游戏!");
        StartLoadAsset(false);
    }

    /// <summary>The answer to the download-failure dialog: true for "重试" (the fetched version), false for the stored one.</summary>
    private void DownLoadError(bool result)
    {
        if (_versionLoad == null)
        {
            return;
        }

        string? stored = StoredVersion;
        if (result)
        {
            version = _versionLoad.Version;
        }
        else
        {
            Log.Debug("下载失败，不更新进入游戏!");
            if (!string.IsNullOrEmpty(stored))
            {
                version = stored;
            }
        }

        StartLoadAsset(!string.Equals(version, stored, StringComparison.Ordinal));
    }
}
