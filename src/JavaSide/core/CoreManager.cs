using Engine;

namespace JavaSide.Core;

/// <summary>
/// The desktop core manager: the install's store code and version from the sandbox settings (by default the app's
/// own settings), the privacy consent kept in the stored preferences, toasts and system dialogs drawn in the
/// window, the system clipboard, links opened in the browser, restart, vibration (logged) and the notice that the
/// screen configuration changed.
/// </summary>
internal sealed class CoreManager : JavaManager<CoreManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.core.CoreManager";

    /// <summary>The app object that receives the core answers.</summary>
    internal const string Receiver = "CoreSDK";

    // The Java side keeps its own consent flag, apart from the app's "ReadCarefully" preference.
    internal const string PolicyKey = "java.core.policyState";

    protected override string Name => "CoreManager";

    public string? Orvel_store() => Sandbox.Current.Store;

    public int Orvel_verCode() => Sandbox.Current.VerCode;

    public string? Orvel_verStr() => Sandbox.Current.VerStr;

    public bool Orvel_getPolicyState() => StoredPreferences.GetInt(PolicyKey, 0) == 1;

    public void Orvel_setPolicyState(bool agreed)
    {
        StoredPreferences.SetInt(PolicyKey, agreed ? 1 : 0);
        StoredPreferences.Save();
        Note("setPolicyState", agreed ? "consent given" : "consent withdrawn");
    }

    public void Orvel_makeText(string? text)
    {
        ActivityWindow.Current.ShowToast(text ?? string.Empty);
        Note("makeText", "toast shown");
    }

    public void Orvel_writeClipBoard(string? text)
    {
        App.ClipboardText = text ?? string.Empty;
        Note("writeClipBoard", "clipboard written");
    }

    public string Orvel_readClipBoard() => App.ClipboardText;

    public bool Orvel_openUrl(string? url)
    {
        bool opened = App.OpenUrl(url ?? string.Empty);
        Note("openUrl", opened ? "opened in the browser" : "refused: only http and https links open");
        return opened;
    }

    public void Orvel_restartApp()
    {
        Note("restartApp", "restarting");
        AppRestart.Restart();
    }

    public void Orvel_showDialog(string? json)
    {
        DialogRequest request = JavaJson.Read<DialogRequest>(json, "the dialog");
        ActivityWindow.Current.ShowDialog(request);
        Note("showDialog", "dialog " + request.Id + " shown");
    }

    public void Orvel_vibrate(int strength)
    {
        Note("vibrate", strength switch
        {
            1 => "light vibration",
            2 => "medium vibration",
            3 => "heavy vibration",
            _ => "unknown strength " + strength + ", nothing done",
        });
    }

    protected override void OnBound() => ActivityWindow.Current.WatchConfiguration();
}
