/*
 * Draws a page of label and value rows about the running application and the client build,
 * followed by a button that wipes the stored preferences. The values are read again on each draw
 * and nothing is cached, so changes such as focus or pause show up at the next one.
 */
using Engine;
using GameBase;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>The application as the engine knows it and the client's versions, hosts and platform.</summary>
    internal sealed class EnvironmentInformationWindow : ScrollableDebuggerWindowBase
    {
        /// <summary>The button that clears every stored preference.</summary>
        public const string ClearAllKeysButton = "清除所有KEY";

        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>Environment Information</b>");
            DrawItem(gui, "Product Name", App.Name);
            DrawItem(gui, "Engine Platform", App.Platform.ToString());
            DrawItem(gui, "Persistent Data Path", App.PersistentDataFolder);
            DrawItem(gui, "Has Focus", App.HasFocus);
            DrawItem(gui, "Is Paused", App.IsPaused);

            gui.Label("<b>Client</b>");
            // The settings instance may be absent, in which case the numeric versions show 0 and
            // the resource version is passed on as null.
            DrawItem(gui, "App Version", GameBaseSetting.Instance?.AppVer ?? 0);
            DrawItem(gui, "Version Name", App.Version);
            DrawItem(gui, "Resource Version", GameBaseSetting.Instance?.assetVer_android);
            DrawItem(gui, "Hot-update Version", GameBaseSetting.Instance?.HotFixVer ?? 0);
            DrawItem(gui, "Asset Version", BaseGameConst.packageVersion);
            DrawItem(gui, "Main Asset Host", BaseGameConfig.mainAssetHost);
            DrawItem(gui, "Backup Asset Host", BaseGameConfig.bakAssetHost);
            DrawItem(gui, "Platform", BaseGameConst.plat.ToString());
            DrawItem(gui, "Test Build", BaseGameConst.isTest);
            if (gui.Button(ClearAllKeysButton))
            {
                // Runs at once, inside the draw call in which the button reports its press.
                GamePlayerPrefs.DeleteAll(true);
            }
        }
    }
}
