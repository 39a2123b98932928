using System.Text.Json;
using Engine;
using GameBase;
using Tolvane;
using Tolvane.Fsm;
using Tolvane.WebRequest;

namespace OrvelGame;

/// <summary>
/// The first launch state: asks the own store's app-version file whether a newer app must be downloaded and shows
/// the update dialog. The launch stays here while <see cref="UseUpdate"/> is true; the first update that finds it
/// false moves on to <see cref="LaunchPrepare"/>.
/// </summary>
public sealed class LaunchAppUpdate : FsmState<GameLaunchFsm>
{
    /// <summary>Seconds of unscaled time after "更新" before the dialog comes back.</summary>
    private const float ReshowDelaySeconds = 1f;

    /// <summary>While true the launch stays in this state.</summary>
    public bool UseUpdate = true;

    private readonly EventHandler<WebRequestSuccessEventArgs> m_onSuccess;
    private readonly EventHandler<WebRequestFailureEventArgs> m_onFailure;
    private readonly Action<bool> m_onDialogAnswer;
    private int requestUpdateInfo;

    /// <summary>Made once by the launcher.</summary>
    public LaunchAppUpdate()
    {
        m_onSuccess = OnWebRequestSuccessGetUpdateInfo;
        m_onFailure = OnWebRequestFailureGetUpdateInfo;
        m_onDialogAnswer = UpdateDialog;
    }

    /// <summary>The record parsed from the app-version file; null until a response was parsed.</summary>
    public AppVerInfo? AppNewVerInfos { get; set; }

    private static CoreComponent Core => SDKComponent.Instance!.core;

    /// <inheritdoc />
    protected override void OnEnter(IFsm<GameLaunchFsm> fsm)
    {
        base.OnEnter(fsm);
        GameEntry.WebRequest.WebRequestSuccess += m_onSuccess;
        GameEntry.WebRequest.WebRequestFailure += m_onFailure;

        // Only the own store's installs update from the download page; the other stores update themselves. The
        // file always lies on the built-in host: a stored host override may point at a host that lacks it.
        if (Core.Store == StoreType.Default)
        {
            requestUpdateInfo = GameEntry.WebRequest.AddWebRequest(BaseGameConfig.defaultMainAssetHost + BaseGameConst.AppVersionKey);
        }
        else
        {
            UseUpdate = false;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate(IFsm<GameLaunchFsm> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        if (!UseUpdate)
        {
            ChangeState<LaunchPrepare>(fsm);
        }
    }

    /// <inheritdoc />
    protected override void OnLeave(IFsm<GameLaunchFsm> fsm, bool isShutdown)
    {
        GameEntry.WebRequest.WebRequestSuccess -= m_onSuccess;
        GameEntry.WebRequest.WebRequestFailure -= m_onFailure;
        base.OnLeave(fsm, isShutdown);
    }

    /// <summary>The record of this build: the test record in a test build, else the release record.</summary>
    public NewVerInfo? GetNewVersion() => BaseGameConst.isTest ? AppNewVerInfos?.KeloTestVer : AppNewVerInfos?.KeloVer;

    /// <summary>Sends the analytics event and shows the update dialog; without a cancel button below <c>minVer</c>.</summary>
    public void OpenUpdateDialog(NewVerInfo newVerInfo)
    {
        Statistics.OnEvent(BaseStatisticsCount.UpdatePageOpen);
        Core.ShowDialog(
            "暂不更新",
            "更新",
            "有新的APP版本，请前往下载更新！\r\n" + newVerInfo.updateInfo,
            "更新提醒",
            Core.VerCode >= newVerInfo.minVer,
            m_onDialogAnswer);
    }

    /// <summary>The update dialog's answer: true for "更新", false for "暂不更新".</summary>
    public void UpdateDialog(bool result)
    {
        if (result)
        {
            Core.OpenUrl(BaseGameConfig.DownloadUrl);
            // The dialog comes back until the player leaves for the download; a forced update has no other way on.
            if (GetNewVersion() is { } again)
            {
                DelayedCall.After(ReshowDelaySeconds, () => OpenUpdateDialog(again), realTime: true);
            }

            return;
        }

        UseUpdate = false;
        Statistics.OnEvent(BaseStatisticsCount.UpdateRefuse);
    }

    private void OnWebRequestSuccessGetUpdateInfo(object? sender, WebRequestSuccessEventArgs args)
    {
        if (args.SerialId != requestUpdateInfo)
        {
            return;
        }

        try
        {
            string text = Utility.Converter.GetString(args.GetWebResponseBytes());
            Log.Debug("value:" + AnswerQuote.For(text));
            AppNewVerInfos = JsonSerializer.Deserialize(text, AppVersionContracts.Default.AppVerInfo);
            NewVerInfo record = GetNewVersion()
                ?? throw new InvalidDataException("The app-version file has no record " + (BaseGameConst.isTest ? "KeloTestVer" : "KeloVer") + ".");
            if (Core.VerCode < record.ver)
            {
                OpenUpdateDialog(record);
            }
            else
            {
                UseUpdate = false;
            }

            requestUpdateInfo = 0;
        }
        catch (Exception e)
        {
            // The launch stays here for good: an app that cannot read its version file must be replaced by hand.
            Log.Error("解析版本信息失败:" + e);
            Core.OpenUrl(BaseGameConfig.DownloadUrl);
            requestUpdateInfo = 0;
        }
    }

    private void OnWebRequestFailureGetUpdateInfo(object? sender, WebRequestFailureEventArgs args)
    {
        if (args.SerialId != requestUpdateInfo)
        {
            return;
        }

        requestUpdateInfo = 0;
        UseUpdate = false;
        Log.Debug("获取版本信息失败!");
        Log.Warning("App version request failed, host " + BaseGameConfig.defaultMainAssetHost + ": " + args.ErrorMessage);
    }
}
