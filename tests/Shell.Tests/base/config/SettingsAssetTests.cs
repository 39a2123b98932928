using System.Reflection;
using System.Text.Json;
using Engine;
using GameBase;

namespace Shell.Tests.Base;

public sealed class SettingsAssetTests : BaseServicesTest
{
    private static readonly JsonSerializerOptions ByteTableOptions = new() { Converters = { new ByteTableJsonConverter() } };

    private const string ValidDeploy = """
        {
          "defaultMainAssetHost": "https://a.example",
          "randomChar": [0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,
                         30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45,46,47,48,49,50,51,52,53,54,55,56,57,58],
          "AES_KEY_INDEX": [0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15],
          "AES_IV_INDEX": [58,57,56,55,54,53,52,51,50,49,48,47,46,45,44,43],
          "LogKey": [255],
        }
        """;

    public static TheoryData<string, Type> ShippedAssets => new()
    {
        { "GameBaseSetting", typeof(GameBaseSetting) },
        { "LogSetting", typeof(LogSetting) },
        { "StartupOptions", typeof(StartupOptions) },
        { "DeploySetting", typeof(DeploySetting) },
    };

    public static TheoryData<string, string, string> BrokenKeyTables => new()
    {
        { "\"randomChar\": [0,", "\"randomChar\": [", "\"randomChar\" must hold 59 bytes, not 58" },
        { "\"AES_KEY_INDEX\": [0,", "\"AES_KEY_INDEX\": [", "\"AES_KEY_INDEX\" must hold 16 bytes, not 15" },
        { "\"LogKey\": [255]", "\"LogKey\": [1, 2]", "\"LogKey\" must hold 1 bytes, not 2" },
        { "\"LogKey\": [255],", "", "\"LogKey\" must hold 1 bytes, not 0" },
        { "[58,57,", "[59,57,", "\"AES_IV_INDEX\"[0] = 59 lies outside \"randomChar\" (59 bytes)" },
    };

    [Fact]
    public void The_shipped_settings_load_through_their_singletons()
    {
        GameBaseSetting game = GameBaseSetting.Instance!;
        Assert.Equal("1.0.0", game.assetVer_android);
        Assert.Equal(game.assetVer_android, game.assetVer);
        Assert.Equal(1, game.AppVer);
        Assert.Equal(1, game.HotFixVer);

        LogSetting log = LogSetting.Instance!;
        Assert.Equal("gorm_log.txt", log.logFileName);
        Assert.Equal(10, log.reportLimit);
        Assert.Equal("https://report.tolvane.example/report", log.reportUrl);

        Assert.Equal("kelo", StartupOptions.Instance!.storeType);
        Assert.Same(game, GameBaseSetting.Instance);
    }

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void Every_key_of_a_shipped_settings_file_is_a_field_of_its_class_and_every_field_is_given(string name, Type type)
    {
        // The serializer skips keys it does not know, so a misspelt key would quietly leave the default in place.
        using JsonDocument document = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(ShippedResourcesFolder, "GameSetting", name + ".json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string[] keys = document.RootElement.EnumerateObject().Select(p => p.Name).Order().ToArray();
        string[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Order().ToArray();

        Assert.Equal(fields, keys);
    }

    [Fact]
    public void Key_tables_are_read_as_number_arrays()
    {
        DeploySetting setting = Parse(ValidDeploy);
        setting.CheckKeys();

        Assert.Equal(59, setting.randomChar.Length);
        Assert.Equal(58, setting.randomChar[^1]);
        Assert.Equal([255], setting.LogKey);
        Assert.Equal("[255]", JsonSerializer.Serialize(setting.LogKey, ByteTableOptions));
    }

    [Theory]
    [MemberData(nameof(BrokenKeyTables))]
    public void Key_tables_of_the_wrong_shape_are_refused_naming_the_key(string find, string replace, string message)
    {
        Assert.Contains(find, ValidDeploy);
        DeploySetting setting = Parse(ValidDeploy.Replace(find, replace));

        var error = Assert.Throws<InvalidDataException>(setting.CheckKeys);

        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("[1, 256]")]
    [InlineData("[-1]")]
    [InlineData("[1.5]")]
    [InlineData("[\"1\"]")]
    [InlineData("\"AQI=\"")]
    public void Key_table_items_must_be_whole_numbers_from_0_to_255(string table)
    {
        Assert.Throws<JsonException>(() => Parse($$"""{ "LogKey": {{table}} }"""));
    }

    [Fact]
    public void A_settings_file_that_is_missing_is_named_when_it_is_needed()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SettingsAsset.Required<LogSetting>(null));

        Assert.Contains("GameSetting/LogSetting", error.Message);
    }

    [Fact]
    public void App_version_records_read_with_the_serializers_default_rules()
    {
        AppVerInfo info = JsonSerializer.Deserialize("""
            { "KeloVer": { "ver": 12, "minVer": 10, "updateInfo": "修复", "md5": "ab" },
              "KeloTestVer": { "ver": 13, "minVer": 13 } }
            """, AppVersionContracts.Default.AppVerInfo)!;

        Assert.Equal(12, info.KeloVer!.ver);
        Assert.Equal(10, info.KeloVer.minVer);
        Assert.Equal("修复", info.KeloVer.updateInfo);
        Assert.Equal("ab", info.KeloVer.md5);
        Assert.Equal(13, info.KeloTestVer!.minVer);
        Assert.Null(info.KeloTestVer.updateInfo);
        Assert.Null(info.VossaVer);
    }

    private static DeploySetting Parse(string json) =>
        JsonSerializer.Deserialize<DeploySetting>(json, SettingsJson.Options)!;
}
