using Engine;
using GameBase;
using GameData;
using Tolvane;

namespace OrvelGame;

/// <summary>The entry point of the hot-update code, called by the launcher once both modules are loaded.</summary>
public static class HotFixMain
{
    /// <summary>
    /// Starts the game's own start-up and returns at once; the start-up reports its progress with
    /// <c>HotFixInitProgress</c> over the next frames and ends the launch with one <c>HotFixInitOver</c>.
    /// </summary>
    public static void LogicMain()
    {
        Log.Info("OrvelGame LogicMain");
        StartUp().FireAndForget();
    }

    private static async Task StartUp()
    {
        Report(0.1f);
        await FrameTask.NextFrame();

        var games = new List<LobbyGame>(LobbyCatalog.Count);
        LobbyCatalog.Fill(games);
        Report(0.4f);
        await FrameTask.NextFrame();

        try
        {
            // Without its package there is no lobby to show, but the launch still ends rather than waiting for ever.
            if (await LoadLobby())
            {
                LobbyScreen.Show(LobbyScreen.FindRoot(), games);
            }
        }
        finally
        {
            foreach (LobbyGame game in games)
            {
                ReferencePool.Release(game);
            }
        }

        Report(0.8f);
        await FrameTask.NextFrame();

        Report(1f);
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.HotFixInitOver, null);
    }

    private static async Task<bool> LoadLobby()
    {
        try
        {
            if (await LobbyScreen.Load())
            {
                return true;
            }

            Log.Error("The lobby's UI package could not be loaded.");
        }
        catch (Exception e)
        {
            Log.Error("The lobby's UI package could not be loaded: " + e.Message);
        }

        return false;
    }

    // The launcher moves its bar to the value; it takes a float and nothing else.
    private static void Report(float progress) =>
        GameDispatcher.Instance.Dispatch(BaseGameMsgId.HotFixInitProgress, progress);
}
