using GameBase;
using Tolvane.ContentHost;

namespace Tolvane.Screenshots;

/// <summary>The pictures under docs/ and how each comes about.</summary>
internal static class Shots
{
    public static readonly Shot[] All =
    [
        new("update-dialog", "the content names a newer app than this one: the app-version dialog", s =>
        {
            s.WaitForText("暂不更新", "the app-version dialog");
        })
        {
            // A newer app that this one may still put off (its minimum version is this one's).
            EditContent = d => d["appVersion"]!["KeloVer"]!["ver"] = 2,
        },
        new("progress", "one package file stalls half-way: the progress view mid-download", s =>
        {
            // The largest file of the raw package (a hot-update payload) sends half of itself and then nothing more;
            // the other files come, so the view stops part of the way.
            FileInfo[] raw = new DirectoryInfo(s.Server.RootPath).GetFiles("*.raw", SearchOption.AllDirectories);
            FileInfo largest = raw.MaxBy(f => f.Length)!;
            string path = "/" + Path.GetRelativePath(s.Server.RootPath, largest.FullName).Replace('\\', '/');
            s.Server.AddFault(HostFault.Stall(largest.Length / 2).ForPath(path));
            s.WaitForText("正在下载资源", "the download's progress text");
            s.WaitFor(() => s.Server.ActiveRequests == 1 && s.Server.RequestLog.Count(r => r.PathAndQuery.EndsWith(".raw", StringComparison.Ordinal)) == raw.Length - 1,
                "every other file of the package to arrive while one stalls");
            s.Frames(30);
        }),
        new("debugger", "a test build after the launch: the debugger window opened from its frame-rate icon", s =>
        {
            s.WaitForLobby();
            s.OpenDebugger();
        })
        {
            TestBuild = true,
        },
        new("lobby", "the sample lobby after the launch", s => s.WaitForLobby()),
        new("exit-dialog", "the back key (Escape) in the lobby: the exit confirmation", s =>
        {
            s.WaitForLobby();
            s.PressEscape();
            s.WaitForText(KeyCodeManager.DefaultKeyOperate.ExitQuestion, "the exit confirmation");
        }),
    ];

    public static Shot Named(string name) => All.FirstOrDefault(s => s.Name == name)
        ?? throw new ArgumentException($"No picture is named '{name}'.", nameof(name));
}
