using Engine;
using GameBase;
using Tolvane;
using Tolvane.Fsm;
using UIPackage;

namespace OrvelGame;

/// <summary>
/// The second launch state, all within its entry: keeps the screen on, shows the progress view, starts the asset
/// system, forgets the stored resource version after an app upgrade, registers the font and hands over to
/// <see cref="LaunchAssetLoad"/>.
/// </summary>
public sealed class LaunchPrepare : FsmState<GameLaunchFsm>
{
    /// <summary>The title shown while this state runs.</summary>
    public const string tipName = "加载字体";

    /// <summary>The built-in font the launch makes the UI packages' default font.</summary>
    public const string FontName = "Han";

    private static CoreComponent Core => SDKComponent.Instance!.core;

    /// <inheritdoc />
    protected override void OnEnter(IFsm<GameLaunchFsm> fsm)
    {
        base.OnEnter(fsm);
        Statistics.OnEvent(BaseStatisticsCount.LaunchPrepare);
        SetNeverSleep();
        ProgressManager.Instance.Show();
        ProgressManager.Instance.UpdateTip(tipName);
        Ploxasset.Init();

        // Resources of an older app may not fit this one: after an upgrade the next update starts from nothing.
        Preference_BaseData baseData = Preference_BaseData.Instance;
        int verCode = Core.VerCode;
        if (baseData.AppAssetVer != verCode)
        {
            Log.Debug("版本不一致，清空资源版本:{0},{1}", baseData.AppAssetVer, verCode);
            baseData.PloxAssetVer = null;
        }

        baseData.AppAssetVer = verCode;

        // Runs to its end at once, so the next state's entry runs inside this call and its first lines come
        // before the line below.
        _ = RegisterFont(fsm);
        Log.Debug("Game VerCode:" + verCode);
    }

    /// <summary>Keeps the screen from dimming or locking for the rest of the process.</summary>
    private static void SetNeverSleep()
    {
        Display.SleepTimeout = ScreenState.NeverSleep;
    }

    /// <summary>Makes the built-in font "Han" the UI packages' default font.</summary>
    private static void RegisterFont()
    {
        FontResource? font = BuiltinResources.LoadFont(FontName);
        if (font == null)
        {
            // Texts then draw with the engine's fallback font; the launch goes on.
            Log.Error("font is null!");
        }

        EngineLog.Info("RegisterFont Default Font");
        PackageRuntime.Shared.DefaultFontName = FontName;
        PackageRuntime.Shared.RegisterFont(new PackageFont(FontName, font), FontName);
    }

    // Has no waiting point, so it ends within the call that starts it. A failure is not caught into the task, which
    // nobody awaits, but reaches the state machine's caller and the engine log.
    private Task RegisterFont(IFsm<GameLaunchFsm> fsm)
    {
        RegisterFont();
        ChangeState<LaunchAssetLoad>(fsm);
        return Task.CompletedTask;
    }
}
