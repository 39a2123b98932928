using System.Globalization;
using AssetPackages;
using OrvelGame;
using Tolvane;
using Tolvane.WebRequest;

namespace GameBase;

public sealed partial class LaunchAssetLoad
{
    /// <summary>
    /// One request of the resource-version file on the primary host. It is not repeated by itself: a new request
    /// comes only from the player's "重试", after <see cref="Reset"/>.
    /// </summary>
    public sealed class VersionLoad : IDisposable
    {
        private readonly EventHandler<WebRequestSuccessEventArgs> m_onSuccess;
        private readonly EventHandler<WebRequestFailureEventArgs> m_onFail;
        private int TryAgainCnt;
        private int VersionLoadSerialId;
        private string m_hostFolder = string.Empty;

        /// <summary>Listens to the web-request module until <see cref="Dispose"/>.</summary>
        public VersionLoad()
        {
            m_onSuccess = OnWebRequestSuccess;
            m_onFail = OnWebRequestFail;
            GameEntry.WebRequest.WebRequestSuccess += m_onSuccess;
            GameEntry.WebRequest.WebRequestFailure += m_onFail;
        }

        /// <summary>The text of the version file once fetched, used exactly as received; null before.</summary>
        public string? Version { get; private set; }

        /// <summary>The address of the last request, null before the first.</summary>
        public string? Address { get; private set; }

        /// <summary>Where the request stands.</summary>
        public VersionLoadState State { get; private set; }

        /// <summary>Starts a request; only from <see cref="VersionLoadState.None"/>.</summary>
        public void StartLoad(PlayMode playMode)
        {
            if (State != VersionLoadState.None)
            {
                Log.Error("加载资源版本出错，当前状态不是空!");
                return;
            }

            TryAgainCnt = 0;
            Load();
        }

        /// <summary>Sends the request, to the backup host after an odd number of failures of the same request.</summary>
        public void Load()
        {
            string hostFolder = TryAgainCnt % 2 == 1 ? BaseGameConfig.GetAssetBakCDN() : BaseGameConfig.GetAssetCDN();
            string fileName = BaseGameConst.isTest ? BaseGameConst.ResVersionNameDebug : BaseGameConst.ResVersionName;

            // The tick count only makes every address unique so that no cache on the way answers an old version.
            string address = Utility.Text.Format("{0}/{1}?{2}", hostFolder, fileName, DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
            Log.Debug("获取资源版本:" + address);
            m_hostFolder = hostFolder;
            Address = address;
            State = VersionLoadState.Loading;
            VersionLoadSerialId = GameEntry.WebRequest.AddWebRequest(address);
        }

        /// <summary>Back to <see cref="VersionLoadState.None"/> after a failure or a success; refused while a request runs.</summary>
        public void Reset()
        {
            switch (State)
            {
                case VersionLoadState.Fail:
                case VersionLoadState.Success:
                    State = VersionLoadState.None;
                    break;
                case VersionLoadState.Loading:
                    Log.Error("资源版本正在加载中，不能重置!");
                    break;
            }
        }

        /// <summary>Stops listening to the web-request module.</summary>
        public void Dispose()
        {
            GameEntry.WebRequest.WebRequestSuccess -= m_onSuccess;
            GameEntry.WebRequest.WebRequestFailure -= m_onFail;
        }

        private void OnWebRequestSuccess(object? sender, WebRequestSuccessEventArgs args)
        {
            if (args.SerialId != VersionLoadSerialId)
            {
                return;
            }

            Version = Utility.Converter.GetString(args.GetWebResponseBytes());
            State = VersionLoadState.Success;
        }

        private void OnWebRequestFail(object? sender, WebRequestFailureEventArgs args)
        {
            if (args.SerialId != VersionLoadSerialId)
            {
                return;
            }

            // The dialog only asks whether to try again; why it failed, and where, is for the log.
            Log.Warning("Resource version request failed, host " + m_hostFolder + ": " + args.ErrorMessage);
            TryAgainCnt++;
            State = VersionLoadState.Fail;
        }
    }
}
