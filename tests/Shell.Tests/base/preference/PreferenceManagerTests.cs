/*
 * Exercises the preference groups and PreferenceManager against a real headless engine host whose
 * store lies in a temporary folder. The constructor starts the host, begins recording change
 * messages and logs in user 0 before each test body runs. A test then sets properties, looks at
 * the raw text in StoredPreferences under group name plus field name, and may call Restart to read
 * the file back through a second host. Base is the shell's own group, while PerUser is a test
 * group whose keys also end in the user id.
 */
using Engine;
using GameBase;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Base;

public sealed class PreferenceManagerTests : GameEntryTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("tolvane-prefs-").FullName;
    /// <summary>
    /// Holds values copied out of each change message, in order of arrival, so tests can compare
    /// them after the message object has been cleared.
    /// </summary>
    private readonly List<(string? Field, object? Old, object? New)> _changes = new();
    private EngineHost _host;

    public PreferenceManagerTests()
    {
        // Damaged texts are reported as warnings, which the tests count, so the threshold must let
        // that level through.
        Log.level = TolvaneLogLevel.Warning;
        _host = StartHost();
        Listen(BaseGameMsgId.PreferenceChange, p =>
        {
            var change = Assert.IsType<PreferenceChangeData>(p);
            // The fields are copied here because the record is emptied as soon as the dispatch
            // returns; keeping the record itself would leave only nulls.
            _changes.Add((change.fieldName, change.oldValue, change.newVlaue));
        });
        // Per-user keys take their id from this message, which is why the keys in the tests below
        // end in 0.
        Login(0);
    }

    private static Preference_BaseData Base => Preference_BaseData.Instance;

    private string PreferencesFile => Path.Combine(_root, "config", "preferences.json");

    public override void Dispose()
    {
        // The host is running on this folder, so it is disposed before the folder is deleted.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void A_switch_is_written_saved_and_announced_only_when_it_changes()
    {
        Assert.False(Base.AllSoundMute);

        // Setting the value that the field already reads as, here its default, creates no key and
        // sends no message.
        Base.AllSoundMute = false;
        Assert.False(StoredPreferences.HasKey("BaseDataallSoundMute"));
        Assert.Empty(_changes);

        Base.AllSoundMute = true;
        Base.AllSoundMute = true;

        Assert.Equal("true", StoredPreferences.GetString("BaseDataallSoundMute"));
        // The key is already in the file although the test never calls Save, so the setter itself
        // saves.
        Assert.Contains("BaseDataallSoundMute", File.ReadAllText(PreferencesFile));
        // Two sets to true leave one entry, since the second finds the value unchanged.
        Assert.Equal(new (string?, object?, object?)[] { ("allSoundMute", (object?)false, (object?)true) }, _changes);
        Assert.True(Base.AllSoundMute);
    }

    [Fact]
    public void Every_field_keeps_its_key_and_its_JSON_text_and_comes_back_in_the_next_run()
    {
        Base.AllSoundMute = true;
        Base.PhraseMute = true;
        Base.DialectMute = true;
        Base.BackgroundMute = true;
        Base.EffectMute = true;
        Base.AppAssetVer = 1024;
        Base.PloxAssetVer = "1.0.3";

        string[] fields = ["allSoundMute", "phraseMute", "dialectMute", "backgroundMute", "effectMute", "appAssetVer", "ploxAssetVer"];
        // The stored form is JSON text, so a string keeps its quotes while numbers and switches
        // have none. Changing a key or this form would make values saved on players' devices
        // unreadable.
        Assert.Equal(
            ["true", "true", "true", "true", "true", "1024", "\"1.0.3\""],
            fields.Select(field => StoredPreferences.GetString("BaseData" + field)));

        Restart();

        Assert.True(Base.AllSoundMute && Base.PhraseMute && Base.DialectMute && Base.BackgroundMute && Base.EffectMute);
        Assert.Equal(1024, Base.AppAssetVer);
        Assert.Equal("1.0.3", Base.PloxAssetVer);
    }

    [Fact]
    public void A_text_is_stored_as_a_JSON_string_and_null_as_null()
    {
        Assert.Null(Base.PloxAssetVer);

        Base.PloxAssetVer = "版本\"2\"";
        Assert.Equal("\"版本\\\"2\\\"\"", StoredPreferences.GetString("BaseDataploxAssetVer"));

        // Null is stored as the four letters null, so the key stays present and reads back as null
        // without a warning.
        Base.PloxAssetVer = null;
        Assert.Equal("null", StoredPreferences.GetString("BaseDataploxAssetVer"));
        Restart();
        Assert.Null(Base.PloxAssetVer);
        Assert.Empty(Logs.Messages(LogKind.Warning));
    }

    [Theory]
    [InlineData("\"\\u7248\\u672c\"")]
    [InlineData("\"版本\"")]
    public void Escaped_and_plain_stored_texts_both_read(string stored)
    {
        // The raw text goes in before the first read of the field, because a value once read is
        // cached and later reads would not look at the store.
        StoredPreferences.SetString("BaseDataploxAssetVer", stored);

        Assert.Equal("版本", Base.PloxAssetVer);
    }

    /// <summary>
    /// The cases cover broken JSON, a number where a switch is due, a word and a null where a
    /// number is due, and a text without its quotes.
    /// </summary>
    [Theory]
    [InlineData("BaseDataallSoundMute", "tru")]
    [InlineData("BaseDataallSoundMute", "1")]
    [InlineData("BaseDataappAssetVer", "abc")]
    [InlineData("BaseDataappAssetVer", "null")]
    [InlineData("BaseDataploxAssetVer", "1.0.3")]
    public void A_damaged_text_reads_as_the_default_with_a_warning_and_a_set_repairs_it(string key, string damaged)
    {
        StoredPreferences.SetString(key, damaged);
        // The raw text is put in behind the manager's back, so it is saved explicitly before the
        // restart reads the file.
        StoredPreferences.Save();
        Restart();

        object? read = Read(key);
        Assert.Equal(Default(key), read);
        string warning = Assert.Single(Logs.Messages(LogKind.Warning));
        Assert.Contains(key, warning);

        // Setting the very value read in its place still writes a good text over the damaged one.
        Write(key, read);
        Assert.NotEqual(damaged, StoredPreferences.GetString(key));
        // An equal value normally sends nothing; after a damaged read it is both written and
        // announced, once.
        Assert.Single(_changes);

        Restart();
        // The warning from the first read is dropped so that the last check sees only what the
        // repaired text causes.
        Logs.Clear();
        Assert.Equal(Default(key), Read(key));
        Assert.Empty(Logs.Messages(LogKind.Warning));
    }

    [Fact]
    public void A_default_given_at_the_first_read_is_cached()
    {
        PreferenceManager manager = PreferenceManager.Instance;

        Assert.Equal(5, manager.GetValue(Base, "volume", 5));
        // The second default is ignored: 5 was cached by the first call, and 7 would appear only
        // if the read were repeated. Reading also stores nothing, as the missing key shows.
        Assert.Equal(5, manager.GetValue(Base, "volume", 7));
        Assert.False(StoredPreferences.HasKey("BaseDatavolume"));
    }

    [Fact]
    public void Save_value_rewrites_a_cached_field_only_and_announces_equal_values()
    {
        PreferenceManager manager = PreferenceManager.Instance;
        // The field has been neither read nor set yet, so there is no cached value to write and
        // the call does nothing.
        manager.SaveValue(Base, "effectMute");
        Assert.Empty(_changes);
        Assert.False(StoredPreferences.HasKey("BaseDataeffectMute"));

        Assert.False(Base.EffectMute);
        // The read above cached false, so now the call writes it. Unlike a setter it does not
        // compare, and so announces false to false.
        manager.SaveValue(Base, "effectMute");

        Assert.Equal("false", StoredPreferences.GetString("BaseDataeffectMute"));
        Assert.Equal(new (string?, object?, object?)[] { ("effectMute", (object?)false, (object?)false) }, _changes);
    }

    [Fact]
    public void A_per_user_group_keys_its_fields_with_the_user_id_from_the_login()
    {
        PerUser.Instance.Coins = 3;
        Assert.Equal("3", StoredPreferences.GetString("Gcoins0"));

        GameDispatcher.Instance.Dispatch(BaseGameMsgId.GameLogin, 12345);
        // User 12345 has nothing stored, so the login must also stop the 3 cached for user 0 from
        // being returned.
        Assert.Equal(0, PerUser.Instance.Coins);
        PerUser.Instance.Coins = 9;

        Assert.Equal("9", StoredPreferences.GetString("Gcoins12345"));
        Assert.Equal("3", StoredPreferences.GetString("Gcoins0"));
        Login(0);
        Assert.Equal(3, PerUser.Instance.Coins);
    }

    [Fact]
    public void A_record_with_public_fields_round_trips()
    {
        PerUser.Instance.Seat = new Seat { table = 12, name = "东" };

        Restart();

        Seat seat = PerUser.Instance.Seat!;
        Assert.Equal((12, "东"), (seat.table, seat.name));
        // The record is stored as one JSON object under a single key, with its field names as they
        // stand and its non-ASCII text unescaped.
        Assert.Equal("{\"table\":12,\"name\":\"东\"}", StoredPreferences.GetString("Gseat0"));
    }

    [Fact]
    public void The_change_record_is_cleared_once_the_dispatch_returns()
    {
        PreferenceChangeData? kept = null;
        Listen(BaseGameMsgId.PreferenceChange, p => kept = (PreferenceChangeData)p!);

        Base.AppAssetVer = 3;

        // The listener kept the record object itself, so these checks see it after clearing, while
        // _changes still has the values copied during the dispatch.
        Assert.NotNull(kept);
        Assert.Null(kept!.fieldName);
        Assert.Null(kept.preference);
        Assert.Null(kept.oldValue);
        Assert.Null(kept.newVlaue);
        Assert.Equal(new (string?, object?, object?)[] { ("appAssetVer", (object?)0, (object?)3) }, _changes);
    }

    [Fact]
    public void The_change_record_goes_back_to_its_pool_when_a_lone_listener_throws()
    {
        Action<object?> throwing = _ => throw new InvalidOperationException("listener failed");
        GameDispatcher.Instance.AddPriorityListener(BaseGameMsgId.PreferenceChange, throwing);
        // The dispatcher is a shared instance, so a listener left behind would throw in later
        // tests.
        AtEnd(() => GameDispatcher.Instance.RemovePriorityListener(BaseGameMsgId.PreferenceChange, throwing));

        Assert.Equal("listener failed", Assert.Throws<InvalidOperationException>(() => Base.AppAssetVer = 5).Message);

        ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(PreferenceChangeData));
        // One acquire, one release and none in use: the record must be returned on the exception
        // path too, or each throwing listener would leak one.
        Assert.Equal((1, 1, 0), (info.AcquireReferenceCount, info.ReleaseReferenceCount, info.UsingReferenceCount));
        // The value is stored before the message goes out, so a failing listener does not undo the
        // set.
        Assert.Equal("5", StoredPreferences.GetString("BaseDataappAssetVer"));
    }

    [Fact]
    public void A_group_runs_its_set_up_once()
    {
        Assert.Same(PerUser.Instance, PerUser.Instance);
        // The count is static and the instance is shared by the whole test run, so it must stay 1
        // however many tests used the group earlier.
        Assert.Equal(1, PerUser.InitCalls);
    }

    private static void Login(int userId) => GameDispatcher.Instance.Dispatch(BaseGameMsgId.GameLogin, userId);

    /// <summary>
    /// Default, Read and Write turn the theory's key into a typed property. Any key other than the
    /// two named ones is taken as ploxAssetVer, so a new case on another field needs an arm in all
    /// three.
    /// </summary>
    private static object? Default(string key) => key switch
    {
        "BaseDataallSoundMute" => false,
        "BaseDataappAssetVer" => 0,
        _ => null,
    };

    private static object? Read(string key) => key switch
    {
        "BaseDataallSoundMute" => Base.AllSoundMute,
        "BaseDataappAssetVer" => Base.AppAssetVer,
        _ => Base.PloxAssetVer,
    };

    private static void Write(string key, object? value)
    {
        switch (key)
        {
            case "BaseDataallSoundMute":
                // Unboxing needs the exact type, so the value must come from Read or Default with
                // the same key; null is allowed only for the text field.
                Base.AllSoundMute = (bool)value!;
                break;
            case "BaseDataappAssetVer":
                Base.AppAssetVer = (int)value!;
                break;
            default:
                Base.PloxAssetVer = (string?)value;
                break;
        }
    }

    /// <summary>
    /// The folder is the same on every start, which is what lets a second host find the file the
    /// first one left.
    /// </summary>
    private EngineHost StartHost() => EngineHost.CreateHeadless(EngineOptions.InFolder(_root) with { EchoLogToConsole = false });

    // The next run of the app: the stored preferences come back from their file.
    private void Restart()
    {
        _host.Dispose();
        _host = StartHost();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "A preference group of plain fields, as the shell's own groups are: the test checks that fields are stored.")]
    public sealed class Seat
    {
        public int table;
        public string? name;
    }

    public sealed class PerUser : PreferenceBase<PerUser>
    {
        public static int InitCalls { get; private set; }

        public override string PreferenceName => "G";

        /// <summary>
        /// This makes the user id part of the key: coins of user 0 is stored under "Gcoins0".
        /// </summary>
        public override bool IsUserData => true;

        public int Coins
        {
            get => manager.GetValue<int>(this, "coins");
            set => manager.SetValue(this, "coins", value);
        }

        public Seat? Seat
        {
            get => manager.GetValue<Seat?>(this, "seat");
            set => manager.SetValue(this, "seat", value);
        }

        protected override void Init() => InitCalls++;
    }
}
