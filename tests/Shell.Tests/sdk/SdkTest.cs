using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using GameBase;
using JavaSide;
using Shell.Tests.Framework;
using Shell.Tests.Launcher;
using Tolvane;

namespace Shell.Tests.Sdk;

/// <summary>
/// Base of the SDK tests: a headless host on the shipped built-in resources with the launcher driving the frame
/// loop (so a posted message reaches its listeners on the next frame, as in the app), debug lines on, every call
/// that reaches the Java side recorded, and the process-wide SDK state (agents, the SDK switch, the statistics
/// helper, the download page, the Java class registry) put back when the test ends.
/// </summary>
public abstract class SdkTest : GameEntryTest
{
    protected const float Frame = 1f / 60;

    private static readonly JsonSerializerOptions s_payloadJson = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<JavaCall> _calls = new();
    private readonly bool _sdkEnable;

    protected SdkTest(PlatformKind platform = PlatformKind.Android)
    {
        BaseGameConfig.ResetOverrides();
        AndroidSDK.Agents.Clear();
        Host = EngineHost.CreateHeadless(new EngineOptions
        {
            EchoLogToConsole = false,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Platform = platform,
        });
        _sdkEnable = SDKSetting.Instance!.SDKEnable;
        Log.level = TolvaneLogLevel.Debug;
        LaunchScene.Create();
        Host.RunFrame(Frame);
        JavaClasses.Called += OnCall;
    }

    protected EngineHost Host { get; }

    /// <summary>The calls that reached the Java side, in order.</summary>
    protected IReadOnlyList<JavaCall> Calls => _calls;

    /// <summary>The debug and information lines of the engine log.</summary>
    protected IEnumerable<string> InfoLines => Logs.Messages(LogKind.Log);

    public override void Dispose()
    {
        JavaClasses.Called -= OnCall;
        Host.Dispose();
        JavaClasses.RestoreDesktopClasses();
        AppRestart.Relaunch = null;
        SDKSetting.Instance!.SDKEnable = _sdkEnable;
        Statistics.SetStatisticsHelper(null);
        BaseGameConfig.ResetOverrides();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Makes the SDK holder of this host for an install of the given store.</summary>
    protected static SDKComponent MakeHolder(string? store = StoreType.Default, bool sdkEnable = true)
    {
        JavaSide.Sandbox.Current.Store = store;
        SDKSetting.Instance!.SDKEnable = sdkEnable;
        return SDKComponent.Instance!;
    }

    /// <summary>Records the game messages of these ids with the frame they arrived in.</summary>
    protected List<(uint Id, object? Payload)> Watch(params uint[] ids)
    {
        var got = new List<(uint, object?)>();
        foreach (uint id in ids)
        {
            Listen(id, payload => got.Add((id, payload)));
        }

        return got;
    }

    protected void Frames(int count = 1) => Host.RunFrames(count, Frame);

    /// <summary>A payload as a comparable text: a string as itself, a number or bool by kind, a record as JSON.</summary>
    protected static string Describe(object? payload) => payload switch
    {
        null => "null",
        string text => "text:" + text,
        int number => "int:" + number,
        bool flag => "bool:" + (flag ? "true" : "false"),
        _ => JsonSerializer.Serialize(payload, payload.GetType(), s_payloadJson),
    };

    /// <summary>Java arguments as one comparable text.</summary>
    protected static string DescribeArgs(IEnumerable<object?> args) => string.Join(", ", args.Select(arg => arg switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        IReadOnlyDictionary<string, string> map => "{" + string.Join(",", map.Select(p => p.Key + "=" + p.Value)) + "}",
        _ => arg.ToString(),
    }));

    private void OnCall(JavaCall call) => _calls.Add(call);
}
