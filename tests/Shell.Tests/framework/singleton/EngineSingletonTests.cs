/*
 * Checks the two singleton bases that depend on the engine: SingleBehavior, which places a
 * component on an object of its own, and SingleScriptable, which reads settings from a path given
 * by ScriptablePath. Each test runs inside a headless EngineHost and reaches the singleton through
 * Instance. The nested classes differ in their destroy hook or path attribute, and that decides
 * whether Instance returns null, makes a new object or throws.
 */
using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class EngineSingletonTests : FrameworkTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the host already exists when
    /// FrameworkTest is constructed.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public override void Dispose()
    {
        // The host goes before the base clean-up. One test has already disposed it by then, so
        // EngineHost.Dispose must accept a second call.
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void SingleBehavior_lives_on_its_own_kept_object_named_after_the_type()
    {
        Keeper keeper = Keeper.Instance!;

        Assert.Same(keeper, Keeper.Instance);
        Assert.Equal("Keeper", keeper.Owner.Name);
        Assert.Equal(1, keeper.CreatedCalls);

        // Changing the scene would take an ordinary object with it; the keeper has to outlive the
        // change.
        _host.Scene.LoadScene(null);
        Assert.True(ObjectComponent.IsAlive(keeper));
    }

    [Fact]
    public void SingleBehavior_destroyed_through_the_base_hook_stays_gone()
    {
        Marked first = Marked.Instance!;
        int objects = _host.Scene.CountObjects();

        first.Owner.Destroy();

        // Reading Instance before counting matters: an object made again by this access would
        // spoil the count below.
        Assert.Null(Marked.Instance);
        Assert.Equal(objects - 1, _host.Scene.CountObjects());
    }

    [Fact]
    public void SingleBehavior_that_ended_with_its_engine_host_is_made_again_in_the_next_one()
    {
        Survivor first = Survivor.Instance!;

        // Here the whole host ends rather than the single object, and Instance must not treat that
        // as a deliberate destroy.
        _host.Dispose();
        using var next = EngineHost.CreateHeadless();
        Survivor second = Survivor.Instance!;

        Assert.NotSame(first, second);
        Assert.True(ObjectComponent.IsAlive(second));
    }

    [Fact]
    public void SingleBehavior_whose_hook_skips_the_base_is_made_again()
    {
        Unmarked first = Unmarked.Instance!;
        first.Owner.Destroy();

        Unmarked second = Unmarked.Instance!;

        Assert.NotSame(first, second);
        Assert.True(ObjectComponent.IsAlive(second));
    }

    [Fact]
    public void SingleScriptable_loads_the_built_in_settings_at_its_path_and_retries_while_missing()
    {
        string folder = Path.Combine(_host.Options.ResourcesFolder!, "GameSetting");
        // Reading before the file exists must not store the failure, or the later read would also
        // give null.
        Assert.Null(Probe.Instance);

        Directory.CreateDirectory(folder);
        // The attribute path loses its Assets/Resources/ prefix and its extension, so
        // Assets/Resources/GameSetting/Probe.asset is looked up as GameSetting/Probe.json in the
        // resources folder.
        File.WriteAllText(Path.Combine(folder, "Probe.json"), """{ "limit": 7, "name": "试" }""");

        Probe probe = Probe.Instance!;
        Assert.Equal(7, probe.limit);
        Assert.Equal("试", probe.name);
        Assert.Same(probe, Probe.Instance);
    }

    [Fact]
    public void SingleScriptable_without_a_path_says_so_and_logs_its_marker()
    {
        var error = Assert.Throws<ArgumentNullException>(() => NoPath.Instance);

        Assert.Contains("SingleScriptable: 请指定单例存档路径", error.Message);
        Assert.Equal(["T"], Logs.Messages(LogKind.Log));
    }

    [Fact]
    public void SingleScriptable_that_is_not_built_in_names_its_path()
    {
        var error = Assert.Throws<InvalidOperationException>(() => NotBuilt.Instance);

        // The message carries the path without its .asset extension.
        Assert.Equal("非内置资源，需要游戏初始化时自动创建!Saved/NotBuilt", error.Message);
    }

    private sealed class Keeper : SingleBehavior<Keeper>
    {
        public int CreatedCalls { get; private set; }

        protected override void OnCreated() => CreatedCalls++;
    }

    private sealed class Marked : SingleBehavior<Marked>
    {
    }

    private sealed class Survivor : SingleBehavior<Survivor>
    {
    }

    private sealed class Unmarked : SingleBehavior<Unmarked>
    {
        /// <summary>
        /// Leaving out the base call means the destroy is not recorded as final, so the next
        /// Instance builds a new object.
        /// </summary>
        protected override void OnDestroyed()
        {
        }
    }

    [ScriptablePath("Assets/Resources/GameSetting/Probe.asset", true)]
    private sealed class Probe : SingleScriptable<Probe>
    {
        // Filled from the settings file, never from code.
#pragma warning disable CS0649
        public int limit;
#pragma warning restore CS0649
        public string name = "";
    }

    private sealed class NoPath : SingleScriptable<NoPath>
    {
    }

    [ScriptablePath("Saved/NotBuilt.asset", false)]
    private sealed class NotBuilt : SingleScriptable<NotBuilt>
    {
    }
}
