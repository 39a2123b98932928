using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The app-level platform services every store needs: store code and version, privacy consent, toasts, the
/// clipboard, customer service and mini programs, restart and quit, links, system dialogs with a callback, vibration
/// and the notice that the device configuration changed. This neutral form serves them from the engine and the
/// stored preferences.
/// </summary>
public class CoreComponent : SDKBase
{
    /// <summary>The receiver object of the core answers.</summary>
    public const string GameObjectName = "CoreSDK";

    private readonly Dictionary<int, Action<bool>?> dialogCallbackAction;
    private readonly Action<object?> m_onSystemDialog;
    private readonly Action<object?> m_onPlatSystemDialog;
    private int dialogId;

    /// <summary>Made by the engine when the component is added.</summary>
    public CoreComponent()
    {
        dialogCallbackAction = new Dictionary<int, Action<bool>?>();
        m_onSystemDialog = OnSystemDialog;
        m_onPlatSystemDialog = OnPlatSystemDialog;
    }

    /// <summary>Vibration strengths.</summary>
    public enum VibrateType
    {
        /// <summary>A light tap.</summary>
        Light = 1,

        /// <summary>A medium tap.</summary>
        Medium = 2,

        /// <summary>A heavy tap.</summary>
        Heavy = 3,
    }

    /// <inheritdoc />
    public override string Tag => "CoreComponent";

    /// <summary>The store code of this install ("kelo", "yyb", "HuaWei", ...); null when the platform reports none.</summary>
    public virtual string? Store => StoreType.Default;

    /// <summary>The app's version code.</summary>
    public virtual int VerCode => SettingsAsset.Required(GameBaseSetting.Instance).AppVer;

    /// <summary>The app's version name.</summary>
    public virtual string? VerStr => "3.1.2";

    /// <summary>Whether the user has agreed to the privacy terms.</summary>
    public virtual bool ReadCarefully
    {
        get => GamePlayerPrefs.GetInt(BaseGamePlayerPrefsKey.ReadCarefully, 0) == 1;
        set
        {
            GamePlayerPrefs.SetInt(BaseGamePlayerPrefsKey.ReadCarefully, value ? 1 : 0);
            GamePlayerPrefs.Save();
        }
    }

    /// <summary>The number of dialogs waiting for their answer.</summary>
    internal int PendingDialogs => dialogCallbackAction.Count;

    /// <summary>Shows a short message (logged only here).</summary>
    public virtual void MakeText(string s)
    {
        Log.Debug(Tag + " MakeText " + s);
    }

    /// <summary>Puts the text on the system clipboard.</summary>
    public virtual void WriteClipBoard(string s)
    {
        App.ClipboardText = s;

        // What the user copies (invite codes, account names) stays out of the log file.
        Log.Debug(Tag + " WriteClipBoard");
    }

    /// <summary>The system clipboard's text.</summary>
    public virtual string? ReadClipBoard()
    {
        Log.Debug(Tag + " ReadClipBoard");
        return App.ClipboardText;
    }

    /// <summary>Opens the customer-service chat; here the link in the browser.</summary>
    public virtual bool OpenWxKf(string corpId, string url)
    {
        Log.Debug(Tag + " OpenWxKf");
        App.OpenUrl(url);
        return true;
    }

    /// <summary>Opens a mini program (nothing here).</summary>
    public virtual void OpenApplet(string originalId, string appid, string path)
    {
        Log.Debug(Tag + " OpenApplet");
    }

    /// <summary>Restarts the app; here it quits.</summary>
    public virtual void RestartApp()
    {
        Log.Debug(Tag + " RestartApp");
        QuitApp();
    }

    /// <summary>Asks the engine to quit.</summary>
    public virtual void QuitApp()
    {
        Log.Debug(Tag + " QuitApp");
        App.Quit();
    }

    /// <summary>Opens a link in the browser (http and https only).</summary>
    public virtual void OpenUrl(string url)
    {
        Log.Debug(Tag + " OpenUrl url:" + url);
        App.OpenUrl(url);
    }

    /// <summary>Asks a question with the message box; <paramref name="callBack"/> gets true for the confirm button, false for cancel or close.</summary>
    public virtual void ShowDialog(string? cancelText, string? confirmText, string? content, string? title, bool showCancel, Action<bool>? callBack)
    {
        int id = GetDialogId();
        KeepCallback(id, callBack);
        var labels = new MsgFromInfo { CancelText = cancelText, ConfirmText = confirmText };
        MessageBox.Show(BaseDialogMsgId.SystemDialog, title, content, showCancel ? DialogType.OKCANCLE : DialogType.OK, id, null, labels);
    }

    /// <summary>Vibrates the device (nothing here).</summary>
    public virtual void Vibrate(VibrateType vibrateType)
    {
    }

    /// <summary>Java answer of a system dialog: the JSON of a <see cref="DialogResult"/>, posted as <c>PlatSystemDialog</c>.</summary>
    public void DialogCallBack(string param)
    {
        DialogResult? result = SDKJson.FromJson<DialogResult>(param);
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.PlatSystemDialog, result);
    }

    /// <summary>Java notice that the device configuration changed (its text is not read), posted as <c>OnConfigurationChange</c>.</summary>
    public void OnConfigurationChanged(string param)
    {
        try
        {
            GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.OnConfigurationChange, null);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>The next dialog id; ids grow by one for the life of the process.</summary>
    protected int GetDialogId() => dialogId++;

    /// <summary>Keeps a dialog's callback until its answer arrives.</summary>
    protected void KeepCallback(int id, Action<bool>? callBack) => dialogCallbackAction[id] = callBack;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Both answers are honoured whichever class the core has: the built-in form answers on the dialog
        // dispatcher, the Java side through PlatSystemDialog.
        DialogDispatcher.Instance.AddListener(BaseDialogMsgId.SystemDialog, m_onSystemDialog);
        GameDispatcher.Instance.AddListener(BaseGameMsgId.PlatSystemDialog, m_onPlatSystemDialog);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The app's core lives for the process. One that does end (a test host's) takes its listeners with it, so
        // that its pending ids do not catch the answers of the next core's dialogs.
        DialogDispatcher.Instance.RemoveListener(BaseDialogMsgId.SystemDialog, m_onSystemDialog);
        GameDispatcher.Instance.RemoveListener(BaseGameMsgId.PlatSystemDialog, m_onPlatSystemDialog);
    }

    private void OnSystemDialog(object? param)
    {
        if (param is not DialogResultInfo info || info.userdata is not int id || !dialogCallbackAction.Remove(id, out Action<bool>? callBack))
        {
            return;
        }

        switch (info.result)
        {
            case MessageDialogResult.OK:
                callBack?.Invoke(true);
                break;
            case MessageDialogResult.Cancle:
            case MessageDialogResult.Close:
                callBack?.Invoke(false);
                break;
        }
    }

    private void OnPlatSystemDialog(object? param)
    {
        if (param is not DialogResult result || !dialogCallbackAction.Remove(result.Id, out Action<bool>? callBack))
        {
            return;
        }

        callBack?.Invoke(result.Result);
    }

    /// <summary>A system dialog as the Java side is asked to show it.</summary>
    public sealed class DialogInfo
    {
        /// <summary>The dialog id.</summary>
        public int Id;

        /// <summary>Label of the cancel button.</summary>
        public string? CancelText;

        /// <summary>Label of the confirm button.</summary>
        public string? ConfirmText;

        /// <summary>The question.</summary>
        public string? Content;

        /// <summary>The title.</summary>
        public string? Title;

        /// <summary>Whether the dialog has a cancel button.</summary>
        public bool ShowCancel;
    }

    /// <summary>The Java side's answer of a system dialog.</summary>
    public sealed class DialogResult
    {
        /// <summary>The dialog id.</summary>
        public int Id;

        /// <summary>True when the user confirmed.</summary>
        public bool Result;
    }
}
