using Engine;
using GameBase;

namespace Shell.Tests.Base;

public sealed class GamePlayerPrefsTests : BaseServicesTest
{
    [Fact]
    public void Values_pass_through_to_the_stored_preferences_and_reach_the_file_on_Save()
    {
        GamePlayerPrefs.SetString("MainAssetHost", "http://127.0.0.1:1");
        GamePlayerPrefs.SetInt("ReadCarefully", 1);
        GamePlayerPrefs.SetFloat("volume", 0.5f);

        Assert.True(GamePlayerPrefs.HasKey("ReadCarefully"));
        Assert.Equal("http://127.0.0.1:1", GamePlayerPrefs.GetString("MainAssetHost", "d"));
        Assert.Equal(1, GamePlayerPrefs.GetInt("ReadCarefully", 0));
        Assert.Equal(0.5f, GamePlayerPrefs.GetFloat("volume", 0f));
        Assert.Equal(7, GamePlayerPrefs.GetInt("missing", 7));
        Assert.True(Host.Preferences.HasUnsavedChanges);

        GamePlayerPrefs.Save();

        Assert.False(Host.Preferences.HasUnsavedChanges);
        Assert.Contains("ReadCarefully", File.ReadAllText(Host.Preferences.FilePath));

        GamePlayerPrefs.DeleteKey("volume");
        Assert.False(GamePlayerPrefs.HasKey("volume"));
    }

    [Fact]
    public void DeleteAll_clears_only_when_forced()
    {
        GamePlayerPrefs.SetInt("ReadCarefully", 1);

        GamePlayerPrefs.DeleteAll(false);

        Assert.Equal(["不允许使用删除所有！"], Logs.Messages(LogKind.Error));
        Assert.True(GamePlayerPrefs.HasKey("ReadCarefully"));

        GamePlayerPrefs.DeleteAll(true);

        Assert.False(GamePlayerPrefs.HasKey("ReadCarefully"));
    }
}
