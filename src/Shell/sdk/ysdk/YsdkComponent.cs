using Tolvane;

namespace GameBase;

/// <summary>The YingYongBao store's SDK (login, play time, goods, recharge, sharing); in this system it only logs.</summary>
public class YsdkComponent : SDKBase
{
    /// <summary>The receiver object of the YSDK answers.</summary>
    public const string GameObjectName = "Ysdk";

    /// <inheritdoc />
    public override string Tag => "YsdkComponent";

    /// <summary>Starts a login of the given kind.</summary>
    public virtual void Login(int type)
    {
        Log.Debug("{0} Login {1}", Tag, type);
    }

    /// <summary>Logs out.</summary>
    public virtual void LogOut()
    {
        Log.Debug(Tag + " LogOut");
    }

    /// <summary>Starts the anti-addiction play-time count.</summary>
    public virtual void AntiAddictGameStart()
    {
        Log.Debug(Tag + " AntiAddictGameStart");
    }

    /// <summary>Stops the anti-addiction play-time count.</summary>
    public virtual void AntiAddictGameEnd()
    {
        Log.Debug(Tag + " AntiAddictGameEnd");
    }

    /// <summary>Buys goods.</summary>
    public virtual void BuyGoods(PayItem payItem)
    {
        Log.Debug("{0} BuyGoods data:{1}", Tag, payItem);
    }

    /// <summary>Recharges gold.</summary>
    public virtual void Recharge(int gold)
    {
        Log.Debug("{0} Recharge gold:{1}", Tag, gold);
    }

    /// <summary>Shares content.</summary>
    public virtual void Share(ShareContent shareContent)
    {
        // As for the share component: the kinds only, never the links and parameters.
        Log.Debug(Tag + " Share type:" + shareContent.type + ",shareType:" + shareContent.shareType);
    }

    /// <summary>Whether a platform's app is installed; false in this system.</summary>
    public virtual bool IsPlatformInstalled(int type)
    {
        Log.Debug("{0} IsPlatformInstalled type:{1}", Tag, type);
        return false;
    }

    /// <summary>Opens the user agreement.</summary>
    public virtual void OpenUserProtocol()
    {
        Log.Debug(Tag + " OpenUserProtocol");
    }

    /// <summary>Opens the privacy terms.</summary>
    public virtual void OpenPrivacy()
    {
        Log.Debug(Tag + " OpenPrivacy");
    }

    /// <summary>Opens a mini program.</summary>
    public virtual void OpenApplet(string orginalId, string path)
    {
        Log.Debug(Tag + " OpenApplet");
    }

    /// <summary>Answer of a login: the JSON of a <see cref="TencentUserInfo"/>, posted as <c>YSDKLoginResult</c>.</summary>
    public void LoginCallBack(string result)
    {
        TencentUserInfo? info = SDKJson.FromJson<TencentUserInfo>(result);

        // The answer carries the user's ids; only its result code is logged.
        Log.Debug("Orvel_LoginCallBack!errCode:" + (info == null ? "none" : info.errCode));
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.YSDKLoginResult, info);
    }

    /// <summary>Answer of a payment: a decimal code, posted as <c>YSDKPayResult</c>.</summary>
    public void PayCallBack(string result)
    {
        Log.Debug("Orvel_PayCallBack!" + result);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.YSDKPayResult, SDKJson.ParseInt(result));
    }

    /// <summary>Answer of a share: the JSON of a <see cref="ShareResult"/>, posted as <c>ShareResult</c>.</summary>
    public void ShareCallBack(string result)
    {
        Log.Debug(Tag + " ShareCallBack result");
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.ShareResult, SDKJson.FromJson<ShareResult>(result));
    }

    /// <summary>Goods to buy.</summary>
    public sealed class PayItem
    {
        /// <summary>The goods' id.</summary>
        public string id = string.Empty;

        /// <summary>The goods' name.</summary>
        public string name = string.Empty;

        /// <summary>The goods' description.</summary>
        public string desc = string.Empty;

        /// <summary>The price.</summary>
        public int price;

        /// <summary>The quantity.</summary>
        public int num;

        /// <summary>The unit.</summary>
        public string unit = string.Empty;

        /// <inheritdoc />
        public override string ToString() => Utility.Text.Format("id:{0},name:{1},desc:{2},price:{3},num:{4},unit:{5}", id, name, desc, price, num, unit);
    }
}
