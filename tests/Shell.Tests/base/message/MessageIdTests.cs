/*
 * Checks that the message-id tables, the GameState enum and the Expand.Concat text helper keep
 * their published values. AllIds pairs each listed name with its position counted from one, and
 * the first theory looks every pair up by reflection. The second theory compares the full set of
 * public field names, so an id added to a table without being listed here fails too. Reordering a
 * list changes the numbers the tests expect, so a new id belongs at the end of both the table and
 * its list.
 */
using System.Reflection;
using GameBase;

namespace Shell.Tests.Base;

public sealed class MessageIdTests
{
    // The numbers are the contract with the hot-update modules, in this order.
    private static readonly string[] GameIds =
    [
        "RegisterSession", "WxInitSuccess", "ScreenChange", "GameLoadSceneStart", "GameLoadSceneProgressUpdate",
        "GameLoadComplete", "GetUpdateInfoSuccess", "GameStateExit", "GameStateEnterBefore", "GameStateEnterOver",
        "OnGameStateBack", "LoadBarAnimOver", "GameLogin", "PreferenceChange", "PlatSystemDialog", "SoundEffectMute",
        "BgAudioMute", "AllSoundMute", "YSDKLoginResult", "WeChatLoginResult", "HuaWeiLoginResult", "HuaWeiPayResult",
        "GetUserPlayStatResult", "AppleLoginResult", "YSDKPayResult", "WxPayResult", "HuaWeiQueryProductsResult",
        "AliPayResult", "UnionPayResult", "AppStorePayResult", "ShareResult", "LocationResult", "PermissionCallBack",
        "PushPermissionResult", "HotFixInitProgress", "HotFixInitOver", "AotDllLoadDone", "OnConfigurationChange",
        "UIBaseButtonClickEvent", "OnApplicationFocus", "OnApplicationPause", "OnApplicationQuit", "OnAppUpdate",
        "OnAppEnable", "OnAppDisable",
    ];

    private static readonly string[] DialogIds =
    [
        "GameMainDownloadFail", "GameMainInitFail", "GetMainResList", "ExitGame", "UpdateTip", "MiniGameUpdateTip",
        "SystemDialog", "Empty",
    ];

    public static TheoryData<Type, string, uint> AllIds()
    {
        var data = new TheoryData<Type, string, uint>();
        for (int i = 0; i < GameIds.Length; i++)
        {
            // The expected id is the index plus one: GameLogin stands at index 12 and must be 13.
            // Zero is thus never expected of a listed id.
            data.Add(typeof(BaseGameMsgId), GameIds[i], (uint)(i + 1));
        }

        for (int i = 0; i < DialogIds.Length; i++)
        {
            data.Add(typeof(BaseDialogMsgId), DialogIds[i], (uint)(i + 1));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void Every_id_has_its_number(Type table, string name, uint id)
    {
        FieldInfo field = table.GetField(name, BindingFlags.Public | BindingFlags.Static)
            ?? throw new Xunit.Sdk.XunitException($"{table.Name}.{name} is missing");

        // A const field would fail here, since IsInitOnly is true for readonly fields only.
        Assert.True(field.IsInitOnly);
        Assert.Equal(id, (uint)field.GetValue(null)!);
    }

    [Theory]
    [InlineData(typeof(BaseGameMsgId), 45u)]
    [InlineData(typeof(BaseDialogMsgId), 8u)]
    public void Each_table_has_exactly_its_ids_and_its_counter_ends_on_the_last(Type table, uint last)
    {
        string[] expected = table == typeof(BaseGameMsgId) ? GameIds : DialogIds;
        string[] actual = table.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name).ToArray();

        // Both sides are sorted because reflection promises no field order; the numbers themselves
        // are covered by the other theory.
        Assert.Equal(expected.Order(), actual.Order());
        // The counter is private, so it is missing from the public names compared above and needs
        // its own lookup.
        FieldInfo counter = table.GetField("curSor", BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Equal(last, (uint)counter.GetValue(null)!);
    }

    [Fact]
    public void Game_states_are_distinct_bits_in_order()
    {
        GameState[] states = Enum.GetValues<GameState>();

        Assert.Equal(GameState.None, states[0]);
        // Index 1 must be 1, index 2 must be 2, and index 17, the last of 18, must be 1 << 16 =
        // 65536. Enum.GetValues sorts by value, so a gap or a shared bit shifts the rest and
        // fails.
        for (int i = 1; i < states.Length; i++)
        {
            Assert.Equal(1 << (i - 1), (int)states[i]);
        }

        Assert.Equal(18, states.Length);
        Assert.Equal(65536, (int)GameState.Ex007);
        Assert.Equal(1024, (int)GameState.SelfCreateRace);
    }

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, ",", "a,b,c")]
    [InlineData(new[] { "a" }, ",", "a")]
    [InlineData(new string[0], ",", "")]
    [InlineData(new[] { "", "x", "" }, "--", "--x--")]
    public void Concat_puts_the_separator_between_neighbours_only(string[] parts, string separator, string expected)
    {
        Assert.Equal(expected, Expand.Concat(parts, separator));
    }
}
