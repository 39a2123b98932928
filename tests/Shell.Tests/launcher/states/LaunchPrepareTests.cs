using Engine;
using GameBase;
using OrvelGame;
using UIPackage;

namespace Shell.Tests.Launcher.States;

public sealed class LaunchPrepareTests : LaunchTest
{
    [Fact]
    public void The_first_launch_after_an_app_upgrade_forgets_the_resource_version_once_and_prepares_within_its_entry()
    {
        Content.Build(Version1, LaunchContent.Records(LaunchContent.Record(119, 1)));
        LaunchToEnd(verCode: 119);
        Assert.Equal(Version1, StoredVersion);
        Assert.Contains("版本不一致，清空资源版本:0,119", Lines(LogKind.Log));

        Content.Build(Version1, LaunchContent.Records(LaunchContent.Record(120, 1)));
        Logs.Clear();
        Restart(verCode: 120);
        RunUntilState<LaunchGameReady>();

        List<string> lines = Lines(LogKind.Log).ToList();
        Assert.Contains("版本不一致，清空资源版本:119,120", lines);
        // Forgotten before the resource check, which then compares the fetched version with nothing.
        Assert.Contains("读取到最新版本:" + Version1 + " ", lines);
        Assert.Equal(Version1, StoredVersion);
        Assert.Equal(120, Preference_BaseData.Instance.AppAssetVer);

        // The prepare state hands over inside its entry: the next state's first line comes before its last one.
        int assetLoadFirst = lines.FindIndex(l => l.StartsWith("获取资源版本:", StringComparison.Ordinal));
        int prepareLast = lines.IndexOf("Game VerCode:120");
        Assert.InRange(assetLoadFirst, 0, prepareLast - 1);
        Assert.DoesNotContain(Seen, s => s.StartsWith("LaunchPrepare|", StringComparison.Ordinal));
        Assert.Equal(ScreenState.NeverSleep, Display.SleepTimeout);
        Assert.Equal("Han", PackageRuntime.Shared.DefaultFontName);
        Assert.NotNull(PackageRuntime.Shared.FindFont("Han"));
        Assert.Contains("RegisterFont Default Font", lines);

        Logs.Clear();
        Restart(verCode: 120);
        RunUntilState<LaunchGameReady>();
        Assert.DoesNotContain(Lines(LogKind.Log), l => l.StartsWith("版本不一致", StringComparison.Ordinal));
        Assert.Equal(Version1, StoredVersion);
    }
}
