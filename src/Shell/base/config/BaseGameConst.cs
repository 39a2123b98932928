using Engine;
using Tolvane;
using Tolvane.Formats;
using Tolvane.Network;

namespace GameBase;

/// <summary>Build constants: platform, package and version-file names, the design ratio, the test-build probe and key material.</summary>
public static class BaseGameConst
{
    /// <summary>The platform of this build.</summary>
    public const PlatEnum plat = PlatEnum.Android;

    private const string DefaultPackage = "GamePackage";
    private const string RawFilePackage = "RawPackage";

    /// <summary>Name of the resource-version file.</summary>
    public const string ResVersionName = "ResVersionName.version";

    /// <summary>Name of the resource-version file in a test build.</summary>
    public const string ResVersionNameDebug = "ResVersionName_Debug.version";

    /// <summary>The asset-bundle version; set by the hot-update modules, shown by the debugger.</summary>
    public static string? packageVersion;

    /// <summary>The devices this build loads assets for (scene resource pools skip the others).</summary>
    public static OrvelGame.ResMode ResTag => OrvelGame.ResMode.Phone;

    /// <summary>Name of the test marker file in the persistent-data folder.</summary>
    public const string csFilePath = LogFileFormat.TestBuildMarker;

    private static bool? m_isTest;

    /// <summary>The device's unique identifier; written by the launcher on its first frame.</summary>
    public static string? ClientSign;

    /// <summary>Path of the app-version file on the built-in primary host.</summary>
    public static string AppVersionKey = "/GameRes/GameConfig/AndroidAppVersion.ver";

    /// <summary>
    /// IV of the hot-update decryption. Built at start-up from the key tables before any payload is read, so it starts
    /// as zeros rather than as a value that could be mistaken for the real one.
    /// </summary>
    public static byte[] AES_IV = new byte[DeploySetting.AesBlockLength];

    /// <summary>Key of the hot-update decryption; built at start-up like <see cref="AES_IV"/>.</summary>
    public static byte[] AES_Key = new byte[DeploySetting.AesBlockLength];

    static BaseGameConst()
    {
        DesignRatio = (float)BaseGameConfig.DesignHighResolution.x / BaseGameConfig.DesignHighResolution.y;
    }

    /// <summary>Width over height of the design resolution.</summary>
    public static float DesignRatio { get; private set; }

    /// <summary>The table the hot-update key and IV are picked from (deployment setting "randomChar").</summary>
    public static byte[] randomChar => DeploySetting.WithKeys.randomChar;

    /// <summary>Positions in <see cref="randomChar"/> of the IV's bytes (deployment setting "AES_IV_INDEX").</summary>
    public static byte[] AES_IV_INDEX => DeploySetting.WithKeys.AES_IV_INDEX;

    /// <summary>Positions in <see cref="randomChar"/> of the key's bytes (deployment setting "AES_KEY_INDEX").</summary>
    public static byte[] AES_KEY_INDEX => DeploySetting.WithKeys.AES_KEY_INDEX;

    /// <summary>The one-byte XOR key of the log file (deployment setting "LogKey").</summary>
    public static byte[] LogKey => DeploySetting.WithKeys.LogKey;

    /// <summary>The one-byte XOR key of the bundle read stream (deployment setting "BundleKey").</summary>
    public static byte[] BundleKey => DeploySetting.CheckedBundleKey;

    /// <summary>The asset package of bundles.</summary>
    public static string Package => DefaultPackage;

    /// <summary>The channel kind the game servers speak: always TCP.</summary>
    public static SocketType SocketType => SocketType.Socket;

    /// <summary>The asset package of raw files.</summary>
    public static string RawFilePackageName => RawFilePackage;

    /// <summary>Screen width over height, read at each call.</summary>
    public static float DeviceRatio => (float)Display.Width / Display.Height;

    /// <summary>True when the screen is relatively wider than the design resolution.</summary>
    public static bool HeightRatio => DesignRatio < (float)Display.Width / Display.Height;

    /// <summary>
    /// Whether this is a test build: the test marker file's presence, asked once and kept for the process, so the
    /// build kind cannot change halfway through a run.
    /// </summary>
    public static bool isTest => m_isTest ??= FileOperate.Exists(csFilePath);

    /// <summary>The package names in the order the launch sets them up; a new array on each call.</summary>
    public static string[] GetPackageNames() => [DefaultPackage, RawFilePackage];

    /// <summary>Name of a package's version file.</summary>
    public static string PackageVersionName(string packageName) => packageName + ".version";

    /// <summary>Forgets the test-build answer so the next read asks the file agent again, as at process start.</summary>
    internal static void ResetIsTest() => m_isTest = null;
}

/// <summary>Build kinds; kept for the hot-update modules.</summary>
public enum CodeModel
{
    Release = 0,
    Debug = 1,
}
