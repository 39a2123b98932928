/*
 * Takes SceneResPool subclasses through load, wait and clear against a package built from
 * in-memory assets. A test calls BeginLoader on a pool, pumps Host frames until the task from
 * WaiteOver ends, and then compares the filled members, the pool's counters and the package's
 * LiveHandleCount. The nested pools at the end carry the attributes or overrides that one
 * behaviour needs, and Describe turns whatever they were filled with into comparable text.
 * ReferencePool counts and captured log lines add up as a test goes on, so a check on them covers
 * every step before it.
 */
using System.Collections;
using AssetPackages;
using Engine;
using GameBase;
using OrvelGame;
using Shell.Tests.Base;
using Tolvane;
using Tolvane.ContentBuilder;

namespace Shell.Tests.Resources.Scene;

/// <summary>Scene resource pools filled from packages downloaded from a local content host.</summary>
public sealed class SceneResPoolTests : BaseServicesTest
{
    /// <summary>
    /// The pools' attributes refer to these entries by address (card1 to card3, chips, a, b) or by
    /// the tag "words", so renaming one breaks the expected texts in FillRules. The five chip
    /// sprites start at x = 0, 16, 32, 48 and 64 and are 16 wide, so the last one ends at 80, the
    /// width declared for the sheet.
    /// </summary>
    private static readonly (AssetDescription, byte[])[] Assets =
    [
        (new AssetDescription { Path = "Assets/Res/Cards/card1.png", Type = "texture", Address = "card1" }, PngHeaders.Declaring(8, 8)),
        (new AssetDescription { Path = "Assets/Res/Cards/card2.png", Type = "texture", Address = "card2" }, PngHeaders.Declaring(8, 8)),
        (new AssetDescription { Path = "Assets/Res/Cards/card3.png", Type = "texture", Address = "card3" }, PngHeaders.Declaring(8, 8)),
        (new AssetDescription
        {
            Path = "Assets/Res/Atlas/chips.png", Type = "texture", Address = "chips",
            Sprites = Enumerable.Range(0, 5).Select(i => new SpriteDescription { Name = "c" + i, Rect = [i * 16, 0, 16, 16] }).ToList(),
        }, PngHeaders.Declaring(80, 16)),
        (new AssetDescription { Path = "Assets/Res/Text/a.txt", Type = "text", Address = "a", Tags = ["words"] }, "alpha"u8.ToArray()),
        (new AssetDescription { Path = "Assets/Res/Text/b.txt", Type = "text", Address = "b", Tags = ["words"] }, "beta"u8.ToArray()),
    ];

    /// <summary>
    /// C# runs a derived class's field initialisers before the base constructor, so this object
    /// exists before any set-up in BaseServicesTest has run.
    /// </summary>
    private readonly ResourceWorld _world = new(gameAssets: Assets);
    /// <summary>
    /// Its LiveHandleCount is the leak measure here: it must be back at 0 once a pool is cleared or
    /// released.
    /// </summary>
    private readonly AssetPackage _game;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row gets its own world and
    /// package.
    /// </summary>
    public SceneResPoolTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        FileOperate.SetFileAgent(new NativeFile());
        Ploxasset.Init();
        _game = _world.Bring(Host, "GamePackage");
    }

    /// <summary>
    /// The asset system is shut down while the file agent and the world still exist, and the base
    /// goes last. The agent is held by a static class, so it is reset here instead of outliving the
    /// instance.
    /// </summary>
    public override void Dispose()
    {
        AssetSystem.Shutdown();
        FileOperate.SetFileAgent(null!);
        _world.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Pairs a FillPool member with the text Describe must give for it. An empty dictionary reads
    /// as an empty text and an unfilled field as "null". s_Logo is written as a string because
    /// nameof cannot reach a private member of the nested class.
    /// </summary>
    public static TheoryData<string, string> FillRules => new()
    {
        { nameof(FillPool.Logo), "texture logo.png" },
        { nameof(FillPool.Keyed), "first=text alpha, second=text beta, third=texture card1.png" },
        { nameof(FillPool.ByMode), "both=texture card1.png, phone=texture card3.png" },
        { nameof(FillPool.Chips), "c0=sprite c0, c1=sprite c1, c2=sprite c2, c3=sprite c3, c4=sprite c4" },
        { nameof(FillPool.WordsByFile), "a.txt=text alpha, b.txt=text beta" },
        { nameof(FillPool.WordsByAddress), "a=text alpha, b=text beta" },
        { nameof(FillPool.CardsByIndex), "1=texture card1.png, 2=texture card2.png, 3=texture card3.png" },
        { nameof(FillPool.CardsByName), "Assets/Res/Cards/card1.png=texture card1.png, Assets/Res/Cards/card2.png=texture card2.png, Assets/Res/Cards/card3.png=texture card3.png" },
        { nameof(FillPool.NoneInRange), "" },
        { "s_Logo", "texture logo.png" },
        { nameof(FillPool.Missing), "null" },
    };

    [Theory]
    [MemberData(nameof(FillRules))]
    public void Each_marked_member_is_filled_by_the_rule_of_its_attributes(string member, string expected)
    {
        // The whole pool is loaded for every row, and only the member under test differs. The
        // failing load of Missing therefore takes part in each row and must not stop the others.
        var pool = new FillPool();
        pool.BeginLoader();
        Wait(pool.WaiteOver());

        // Single demands exactly one member of that name. GetValue ignores the instance for a
        // static field, so s_Logo can be read through the same call as the instance members.
        object? value = typeof(FillPool).GetMember(member, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)
            .Single() switch
        {
            System.Reflection.FieldInfo f => f.GetValue(pool),
            System.Reflection.PropertyInfo p => p.GetValue(pool),
            _ => null,
        };
        Assert.Equal(expected, Describe(value));
        // Exactly one load may fail, the one for "nowhere". Nothing stands between "assetPath:"
        // and " error:" in the expected line, so the address is recognised by the error text
        // alone.
        Assert.Single(Logs.Messages(LogKind.Error), m => m.StartsWith("load res fail! assetPath: error:", StringComparison.Ordinal) && m.Contains(MissingError));
        pool.Clear();
        Assert.Equal(0, _game.LiveHandleCount);
        // The filter on DeclaringType picks the pooled record types nested in SceneResPool,
        // leaving out types that other code keeps in the same ReferencePool.
        Assert.All(ReferencePool.GetAllReferencePoolInfos().Where(i => i.Type.DeclaringType == typeof(SceneResPool)), info => Assert.True(info.UsingReferenceCount == 0, info.Type.Name + " records were not given back"));
    }

    [Fact]
    public void Progress_runs_from_zero_to_one_each_cycle_and_the_wait_takes_at_least_three_frames()
    {
        var pool = ReferencePool.Acquire<CardPool>();
        for (int cycle = 0; cycle < 2; cycle++)
        {
            pool.BeginLoader();
            // Three tasks come from the range 1 to 3, and none has finished, so the schedule is 0
            // of 3.
            Assert.Equal((3, 0f), (pool.totalTaskCnt, pool.schedule));
            // Taken after BeginLoader, so the difference below counts only frames pumped during
            // the wait.
            int started = FrameClock.FrameCount;
            Wait(pool.WaiteOver());
            Assert.True(FrameClock.FrameCount - started >= 3, "the loads were looked at before 3 frames had passed");
            Assert.Equal((0, 1f), (pool.remainingTaskCnt, pool.schedule));
            Assert.Equal(3, pool.Cards.Count);

            // Clear is not called here: the release alone has to drop the handles, reset the
            // counters and empty Cards. With no task left the schedule reads 1, not 0.
            ReferencePool.Release(pool);
            Assert.Equal((0, 1f, 0), (pool.totalTaskCnt, pool.schedule, _game.LiveHandleCount));
            Assert.Empty(pool.Cards);
        }

        // BeginLoader logs this line when the earlier loads were not cleared, so its absence shows
        // that a release counts as clearing.
        Assert.DoesNotContain(Logs.Messages(LogKind.Error), m => m.StartsWith("未执行清理方法", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_pool_is_done_at_once_and_one_not_cleared_is_reported_and_loads_on_top()
    {
        // No member is marked, so there are no tasks. The schedule is 1 straight away and the wait
        // is already complete without a single frame.
        var empty = new EmptyPool();
        empty.BeginLoader();
        Assert.Equal(1f, empty.schedule);
        Assert.True(empty.WaiteOver().IsCompletedSuccessfully);

        var pool = new CardPool();
        pool.BeginLoader();
        Wait(pool.WaiteOver());
        // Emptied by hand, without Clear, so that the second load can add the keys 1 to 3 again
        // while the pool still holds the first load's handles.
        pool.Cards.Clear();
        pool.BeginLoader();
        Assert.Contains("未执行清理方法:CardPool", Logs.Messages(LogKind.Error));
        Wait(pool.WaiteOver());
        // Tasks and handles add up to 3 + 3 = 6, but both loads use the same three keys, so Cards
        // holds 3.
        Assert.Equal((6, 3, 6), (pool.totalTaskCnt, pool.Cards.Count, _game.LiveHandleCount));
        pool.Clear();
    }

    [Fact]
    public void Clear_during_the_loads_releases_every_handle_and_ends_the_wait()
    {
        var pool = new CardPool();
        pool.BeginLoader();
        Task wait = pool.WaiteOver();

        // The test pumps no frame between BeginLoader and this call. The handle count is checked
        // right afterwards, so Clear must release the handles itself and not leave that to a later
        // frame.
        pool.Clear();

        Assert.Equal((0, 0), (_game.LiveHandleCount, pool.remainingTaskCnt));
        // Wait rethrows a fault, so this also proves that the interrupted wait ends normally.
        Wait(wait);
        Assert.Empty(pool.Cards);
        Assert.Contains("清除老的资源！", Logs.Messages(LogKind.Log));
    }

    /// <summary>
    /// The rows combine the two ways of clearing inside a callback (Clear or a release of the pool)
    /// with the callback returning or throwing. A record given back twice could later be handed out
    /// to two owners, which is why the second cycle and the final distinctness check follow.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Clearing_from_a_completion_callback_gives_every_record_back_once(bool releaseThePool, bool thenThrow)
    {
        var pool = new ClearingPool { ReleaseThePool = releaseThePool, ThrowAfterClearing = thenThrow };
        for (int cycle = 0; cycle < 2; cycle++)
        {
            // The first cycle put the pool into ReferencePool, so it has to be taken out again
            // before reuse, and it must be the same object for the checks below to mean anything.
            if (releaseThePool && cycle > 0)
            {
                Assert.Same(pool, ReferencePool.Acquire<ClearingPool>());
            }

            // ClearOnce returns at once while this is true, so without the reset the second cycle
            // would never clear.
            pool.Cleared = false;
            pool.BeginLoader();
            Task wait = pool.WaiteOver();
            // The frames are pumped directly, because Wait would rethrow the exception that the
            // throwing rows expect.
            Host.RunUntil(() => wait.IsCompleted, TimeSpan.FromSeconds(20));

            // A fill that throws after the pool was cleared has no load of this cycle left to keep waiting for.
            Assert.Equal(thenThrow, wait.IsFaulted);
            Assert.True(pool.Cleared);
            Assert.Equal((0, 0, 0), (pool.remainingTaskCnt, pool.totalTaskCnt, _game.LiveHandleCount));
            AssertEveryRecordBack();
        }

        Assert.True(pool.DistinctRecordsHandedOut(), "two records made one after the other are the same object");
    }

    [Fact]
    public void A_collection_that_refuses_an_asset_ends_the_wait_with_its_error_and_keeps_that_load_pending()
    {
        // Both assets go to the key "same". The first is added and the second is refused, so 1 of
        // 2 loads stays open and the schedule is 0.5.
        var pool = new DuplicatePool();
        pool.BeginLoader();
        Task wait = pool.WaiteOver();
        Host.RunUntil(() => wait.IsCompleted, TimeSpan.FromSeconds(20));

        Assert.IsType<ArgumentException>(wait.Exception!.GetBaseException());
        Assert.Equal((1, 0.5f), (pool.remainingTaskCnt, pool.schedule));
        Assert.Single(pool.Cards);

        // The load is still waited for: a new wait runs its fill again, and the collection refuses it again.
        Task again = pool.WaiteOver();
        Host.RunUntil(() => again.IsCompleted, TimeSpan.FromSeconds(20));
        Assert.IsType<ArgumentException>(again.Exception!.GetBaseException());
        Assert.Equal(1, pool.remainingTaskCnt);
        Assert.Single(pool.Cards);

        // Nothing is lost on the way: clearing gives back the pending load's handle and records with the others.
        pool.Clear();
        Assert.Equal((0, 0), (_game.LiveHandleCount, pool.remainingTaskCnt));
        AssertEveryRecordBack();
    }

    /// <summary>
    /// Besides none being in use, acquisitions must equal releases for each record type, and the
    /// message prints all three counts for the type that fails.
    /// </summary>
    private static void AssertEveryRecordBack() =>
        Assert.All(ReferencePool.GetAllReferencePoolInfos().Where(i => i.Type.DeclaringType == typeof(SceneResPool)),
            info => Assert.True(info.UsingReferenceCount == 0 && info.AcquireReferenceCount == info.ReleaseReferenceCount,
                $"{info.Type.Name}: using={info.UsingReferenceCount} acquired={info.AcquireReferenceCount} released={info.ReleaseReferenceCount}"));

    private static string MissingError => "'nowhere' is neither an address nor an asset path of package GamePackage";

    /// <summary>
    /// Pumps frames for up to 20 seconds. GetResult then rethrows a task's own exception unwrapped,
    /// so a faulted wait fails the test with its real cause.
    /// </summary>
    private void Wait(Task task)
    {
        Host.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20));
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Keys are sorted ordinally, so the order in which loads finish does not change the text.
    /// Values are described recursively: a dictionary holding the text "alpha" under "a" gives
    /// "a=text alpha".
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        IDictionary map => string.Join(", ", map.Keys.Cast<object>().OrderBy(k => k.ToString(), StringComparer.Ordinal).Select(k => k + "=" + Describe(map[k]))),
        TextureResource texture => "texture " + Path.GetFileName(texture.Name),
        TextResource text => "text " + text.Text,
        Sprite sprite => "sprite " + sprite.Name,
        _ => value.ToString()!,
    };

    private sealed class FillPool : SceneResPool
    {
        [SingleAsset("logo")]
        public TextureResource? Logo = null;

        [SingleAsset("a", "first")]
        [SingleAsset("b", "second")]
        [SingleAsset("card1", "third")]
        public Dictionary<string, object> Keyed = new();

        /// <summary>
        /// The expected text has no "window" key: the Window entry is left out, while the Phone
        /// entry and the one without a mode are loaded.
        /// </summary>
        [SingleAsset("card1", "both")]
        [SingleAsset("card2", "window", resMode = ResMode.Window)]
        [SingleAsset("card3", "phone", resMode = ResMode.Phone)]
        public Dictionary<string, object> ByMode = new();

        [AtlasAsset("chips")]
        public Dictionary<string, Sprite> Chips = new();

        [TagAsset("words", AssetKeyType.FilePath, AssetNameType.FileName)]
        public Dictionary<string, object> WordsByFile = new();

        /// <summary>
        /// Both bounds are included, so the addresses are card1, card2 and card3, and the keys are
        /// the integers 1 to 3.
        /// </summary>
        [RangeAsset(1, 3, "card{0}", RangeAssetKeyType.Index)]
        public Dictionary<int, object> CardsByIndex = new();

        [RangeAsset(1, 3, "card{0}", RangeAssetKeyType.AssetName, typeof(TextureResource))]
        public Dictionary<string, object> CardsByName = new();

        /// <summary>
        /// The start lies above the end, so nothing is loaded and the dictionary stays empty
        /// without an error.
        /// </summary>
        [RangeAsset(3, 1, "card{0}", RangeAssetKeyType.Index)]
        public Dictionary<int, object> NoneInRange = new();

        [SingleAsset("nowhere")]
        public TextureResource? Missing = null;

        [SingleAsset("logo")]
        private static TextureResource? s_Logo;

        /// <summary>
        /// The property has no setter, so the entries go into the dictionary created here. Compared
        /// with WordsByFile, the key is the address "a" and not the file name "a.txt".
        /// </summary>
        [TagAsset("words", AssetKeyType.Address, AssetNameType.FullName, typeof(TextResource))]
        public Dictionary<string, object> WordsByAddress { get; } = new();

        public static TextureResource? StaticLogo => s_Logo;

        /// <summary>
        /// The static field would otherwise keep its texture beyond this pool and into the next
        /// theory row.
        /// </summary>
        protected override void OnClear() => s_Logo = null;
    }

    private sealed class CardPool : SceneResPool
    {
        [RangeAsset(1, 3, "card{0}", RangeAssetKeyType.Index)]
        public Dictionary<int, object> Cards { get; } = new();

        protected override void OnClear() => Cards.Clear();
    }

    private sealed class ClearingPool : SceneResPool
    {
        [RangeAsset(1, 3, "card{0}", RangeAssetKeyType.Index)]
        public Dictionary<int, object> Cards { get; } = new();

        public bool ReleaseThePool { get; set; }

        public bool Cleared { get; set; }

        public bool ThrowAfterClearing { get; set; }

        /// <summary>
        /// Holds two records at the same time, since a record that had been given back twice could
        /// come out for both. Both are released before returning, which keeps the acquire and
        /// release counts equal.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the pool under test, where the test reads it.")]
        public bool DistinctRecordsHandedOut()
        {
            CompleteArgs first = CompleteArgs.Create(null!, null, _ => { });
            CompleteArgs second = CompleteArgs.Create(null!, null, _ => { });
            bool distinct = !ReferenceEquals(first, second);
            ReferencePool.Release(first);
            ReferencePool.Release(second);
            return distinct;
        }

        protected override void AddCustomLoadTask()
        {
            for (int i = 1; i <= 3; i++)
            {
                AddLoadTask(ResManager.Instance.LoadAssetAsync("card" + i, typeof(TextureResource)), null, ClearOnce);
            }
        }

        protected override void OnClear() => Cards.Clear();

        /// <summary>
        /// Cleared is set before clearing, so callbacks that run during or after it return at once.
        /// Only the first callback clears and, if asked to, throws.
        /// </summary>
        private void ClearOnce(CompleteArgs args)
        {
            if (Cleared)
            {
                return;
            }

            Cleared = true;
            if (ReleaseThePool)
            {
                ReferencePool.Release(this);
            }
            else
            {
                Clear();
            }

            if (ThrowAfterClearing)
            {
                throw new InvalidOperationException("the fill broke after clearing");
            }
        }
    }

    private sealed class EmptyPool : SceneResPool
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1805", Justification = "The pool sees fields only; without the null the field would be one the compiler calls never assigned.")]
        public TextureResource? NotMarked = null;
    }

    private sealed class DuplicatePool : SceneResPool
    {
        [SingleAsset("card1", "same")]
        [SingleAsset("card2", "same")]
        public Dictionary<string, object> Cards = new();
    }
}
