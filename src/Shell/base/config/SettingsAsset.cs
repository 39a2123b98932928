using Tolvane;

namespace GameBase;

/// <summary>Access to built-in settings assets that the app cannot run without.</summary>
internal static class SettingsAsset
{
    /// <summary>The loaded asset; a missing one is a broken install, said with the asset's name.</summary>
    internal static T Required<T>(T? instance)
        where T : SingleScriptable<T> =>
        instance ?? throw new InvalidOperationException(
            $"The built-in settings asset GameSetting/{typeof(T).Name} is missing from the resources folder.");
}
