using Engine;
using GameBase;

namespace Shell.Tests.Base;

public sealed class BaseGameConfigTests : BaseServicesTest
{
    private const string Main = "https://res.tolvane.example";
    private const string Bak = "https://res-bak.tolvane.example";
    private const string Folder = "GameRes/1.0.0/Bundles/Android";

    public static TheoryData<string?, string?, string, string, string, string> HostCases => new()
    {
        // stored main, stored backup -> main folder, main package folder, backup folder, backup package folder
        { null, null, $"{Main}/{Folder}", $"{Main}/{Folder}/GamePackage", $"{Bak}/{Folder}", $"{Bak}/{Folder}/GamePackage" },
        { "http://127.0.0.1:8080", null, $"http://127.0.0.1:8080/{Folder}", $"http://127.0.0.1:8080/{Folder}/GamePackage", $"{Bak}/{Folder}", $"{Bak}/{Folder}/GamePackage" },
        { null, "https://mirror.example", $"{Main}/{Folder}", $"{Main}/{Folder}/GamePackage", $"https://mirror.example/{Folder}", $"https://mirror.example/{Folder}/GamePackage" },
        {
            "http://127.0.0.1:8080", "https://mirror.example",
            $"http://127.0.0.1:8080/{Folder}", $"http://127.0.0.1:8080/{Folder}/GamePackage",
            $"https://mirror.example/{Folder}", $"https://mirror.example/{Folder}/GamePackage"
        },
    };

    public static TheoryData<string, string?> VariableValues => new()
    {
        { "http://127.0.0.1:5123", "http://127.0.0.1:5123" },
        { "http://127.0.0.1:5123/", "http://127.0.0.1:5123" },
        { "https://localhost:8443/content/", "https://localhost:8443/content" },
        { "http://[::1]:80", "http://[::1]" },
        { "ftp://127.0.0.1", null },
        { "file:///tmp/content", null },
        { "127.0.0.1:5123", null },
        { "/content", null },
        { "http://user:secret@127.0.0.1", null },
        { "http://127.0.0.1/?x=1", null },
        { "http://127.0.0.1/#top", null },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public void Paths_follow_the_stored_host_overrides(
        string? storedMain, string? storedBak, string main, string mainPackage, string bak, string bakPackage)
    {
        if (storedMain != null)
        {
            Host.Preferences.SetString("MainAssetHost", storedMain);
        }

        if (storedBak != null)
        {
            Host.Preferences.SetString("BakAssetHost", storedBak);
        }

        BaseGameConfig.Init();

        Assert.Equal(main, BaseGameConfig.GetAssetCDN());
        Assert.Equal(mainPackage, BaseGameConfig.GetAssetCDN("GamePackage"));
        Assert.Equal(bak, BaseGameConfig.GetAssetBakCDN());
        Assert.Equal(bakPackage, BaseGameConfig.GetAssetBakCDN("GamePackage"));
        Assert.Equal(Main, BaseGameConfig.defaultMainAssetHost);
        Assert.Equal(Bak, BaseGameConfig.defaultBakAssetHost);
    }

    [Theory]
    [InlineData("MainAssetHost", "not a url at all")]
    [InlineData("MainAssetHost", "")]
    [InlineData("BakAssetHost", "ftp://mirror.example")]
    [InlineData("BakAssetHost", "127.0.0.1:8080")]
    [InlineData("MainAssetHost", "/GameRes")]
    [InlineData("BakAssetHost", "file:///tmp/content")]
    public void A_stored_host_that_is_no_absolute_web_address_is_ignored_with_a_warning(string key, string stored)
    {
        Tolvane.Log.level = Tolvane.TolvaneLogLevel.Warning;
        Host.Preferences.SetString(key, stored);

        BaseGameConfig.Init();

        Assert.Equal(Main, BaseGameConfig.mainAssetHost);
        Assert.Equal(Bak, BaseGameConfig.bakAssetHost);
        Assert.Equal($"{Main}/{Folder}/GamePackage", BaseGameConfig.GetAssetCDN("GamePackage"));
        Assert.Equal($"{Bak}/{Folder}/GamePackage", BaseGameConfig.GetAssetBakCDN("GamePackage"));
        string warning = Assert.Single(Logs.Messages(LogKind.Warning));
        Assert.Contains(key, warning);
        Assert.Contains("'" + stored + "'", warning);
    }

    [Fact]
    public void Before_Init_stored_overrides_are_not_applied()
    {
        Host.Preferences.SetString("MainAssetHost", "http://elsewhere");

        Assert.Equal(Main, BaseGameConfig.mainAssetHost);
    }

    [Theory]
    [InlineData("", Folder)]
    [InlineData("RawPackage", Folder + "/RawPackage")]
    [InlineData("/RawPackage", "/RawPackage")]
    public void GetCndPath_joins_the_name_as_a_path(string name, string expected)
    {
        Assert.Equal(Folder, BaseGameConfig.GetCndPath());
        Assert.Equal(expected, BaseGameConfig.GetCndPath(name));
    }

    [Fact]
    public void The_download_page_comes_from_the_settings_until_replaced()
    {
        Assert.Equal("https://www.tolvane.example/download", BaseGameConfig.DownloadUrl);

        BaseGameConfig.DownloadUrl = "https://store.example/app";

        Assert.Equal("https://store.example/app", BaseGameConfig.DownloadUrl);
    }

    [Fact]
    public void The_design_resolution_and_ratio()
    {
        Assert.Equal((1334, 750), BaseGameConfig.DesignHighResolution);
        Assert.Equal(1334f / 750f, BaseGameConst.DesignRatio);
    }

    [Fact]
    public void The_content_host_variable_replaces_both_built_in_hosts_and_stored_overrides_still_win()
    {
        Environment.SetEnvironmentVariable("TOLVANE_CONTENT_HOST", "http://127.0.0.1:5123/");

        Assert.Equal("http://127.0.0.1:5123", BaseGameConfig.defaultMainAssetHost);
        Assert.Equal($"http://127.0.0.1:5123/{Folder}/RawPackage", BaseGameConfig.GetAssetCDN("RawPackage"));
        Assert.Equal($"http://127.0.0.1:5123/{Folder}/RawPackage", BaseGameConfig.GetAssetBakCDN("RawPackage"));

        Host.Preferences.SetString("BakAssetHost", "http://127.0.0.2:9");
        BaseGameConfig.Init();

        Assert.Equal("http://127.0.0.1:5123", BaseGameConfig.mainAssetHost);
        Assert.Equal("http://127.0.0.2:9", BaseGameConfig.bakAssetHost);
        Assert.Empty(Logs.Messages(LogKind.Error));
    }

    [Fact]
    public void A_content_host_variable_that_is_no_web_address_is_ignored_with_one_error()
    {
        Environment.SetEnvironmentVariable("TOLVANE_CONTENT_HOST", "ftp://127.0.0.1/");

        Assert.Equal(Main, BaseGameConfig.defaultMainAssetHost);
        Assert.Equal(Bak, BaseGameConfig.defaultBakAssetHost);

        Assert.Contains("ftp://127.0.0.1/", Assert.Single(Logs.Messages(LogKind.Error)));
    }

    [Theory]
    [MemberData(nameof(VariableValues))]
    public void Content_host_values_must_be_plain_web_addresses(string text, string? expected)
    {
        Assert.Equal(expected, ContentHostOverride.Parse(text));
    }

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:5123/content", "http://***@127.0.0.1:5123/content")]
    [InlineData("https://token@cdn.example/GameRes?x=1", "https://***@cdn.example/GameRes?x=1")]
    [InlineData("http://a@b:c@127.0.0.1/", "http://***@127.0.0.1/")]
    [InlineData("user:secret@127.0.0.1:5123", "***@127.0.0.1:5123")]
    [InlineData("http://127.0.0.1/mail@box", "http://127.0.0.1/mail@box")]
    [InlineData("http://127.0.0.1?to=a@b", "http://127.0.0.1?to=a@b")]
    [InlineData("ftp://127.0.0.1/", "ftp://127.0.0.1/")]
    [InlineData("", "")]
    public void Addresses_are_logged_without_their_user_name_and_password(string text, string shown)
    {
        Assert.Equal(shown, AddressText.WithoutCredentials(text));
    }
}
