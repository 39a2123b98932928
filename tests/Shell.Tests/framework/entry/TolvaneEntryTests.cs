/*
 * Drives the static module registry behind TolvaneEntry with small probe modules. A probe
 * registers itself while it is constructed, then adds a labelled entry to a call list shared with
 * the test for each update or shutdown, so the order of calls can be read back. Tests create
 * probes, run Update or Shutdown, and compare that list, the answers of GetModule and the captured
 * log lines. Because the registry is static, the expected lists hold only if a test starts with no
 * modules left from another one.
 */
using Engine;
using Tolvane;
using Tolvane.Fsm;
using Tolvane.Timer;

namespace Shell.Tests.Framework;

public sealed class TolvaneEntryTests : FrameworkTest
{
    private readonly List<string> _calls = new();

    [Fact]
    public void Modules_update_in_registration_order_with_both_times_unchanged()
    {
        var a = new ProbeA(_calls);
        var b = new ProbeB(_calls);

        TolvaneEntry.Update(0.25f, 0.5f);

        Assert.Equal(["A.Update", "B.Update"], _calls);
        Assert.Equal((0.25f, 0.5f), a.LastTimes);
        Assert.Equal((0.25f, 0.5f), b.LastTimes);
    }

    [Fact]
    public void Second_module_of_one_class_is_refused_on_the_engine_error_log_even_with_the_log_silenced()
    {
        // Set before the duplicate is created, so the error line expected below shows that the
        // refusal is reported whatever this level holds back.
        Log.level = (TolvaneLogLevel)5;
        var first = new ProbeA(_calls);
        // The refused constructor does not throw: the object exists but stays out of the registry,
        // hence its zero updates below.
        var second = new ProbeA(_calls);

        TolvaneEntry.Update(0.1f, 0.1f);

        string line = Assert.Single(Logs.Messages(LogKind.Error));
        Assert.Equal("注册的模块已存在:" + typeof(ProbeA).FullName, line);
        Assert.Equal(1, first.Updates);
        Assert.Equal(0, second.Updates);
        Assert.Same(first, TolvaneEntry.GetModule(typeof(ProbeA)));
    }

    [Fact]
    public void A_derived_module_class_is_a_different_type_and_is_accepted()
    {
        var baseModule = new ProbeA(_calls);
        // DerivedProbe is also a ProbeA, yet duplicates are judged by exact run-time type, so both
        // stay registered and each is found under its own type.
        var derived = new DerivedProbe(_calls);

        Assert.Empty(Logs.Messages(LogKind.Error));
        Assert.Same(baseModule, TolvaneEntry.GetModule(typeof(ProbeA)));
        Assert.Same(derived, TolvaneEntry.GetModule(typeof(DerivedProbe)));
    }

    /// <summary>
    /// The cases are the base class of ProbeA, an interface it implements and a class derived from
    /// it. None equals the run-time type of the one registered module, so each lookup gives null
    /// instead of a near match.
    /// </summary>
    [Theory]
    [InlineData(typeof(TolvaneModule))]
    [InlineData(typeof(IProbe))]
    [InlineData(typeof(ProbeB))]
    public void GetModule_matches_the_exact_run_time_type_only(Type asked)
    {
        _ = new ProbeA(_calls);

        Assert.Null(TolvaneEntry.GetModule(asked));
    }

    [Fact]
    public void Update_with_no_modules_does_nothing()
    {
        TolvaneEntry.Update(1f, 1f);

        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void A_throwing_module_ends_the_pass_and_the_exception_reaches_the_caller()
    {
        _ = new ProbeA(_calls);
        _ = new ProbeB(_calls);
        _ = new Thrower(_calls);
        // Registered after Thrower, so the aborted pass does not reach it and "C.Update" is
        // missing from the list.
        _ = new ProbeC(_calls);

        var thrown = Assert.Throws<InvalidOperationException>(() => TolvaneEntry.Update(0.1f, 0.1f));

        Assert.Equal("boom", thrown.Message);
        Assert.Equal(["A.Update", "B.Update", "Thrower.Update"], _calls);
        // An exception ends only the pass; the modules behind the thrower remain registered.
        Assert.NotNull(TolvaneEntry.GetModule(typeof(ProbeC)));
    }

    [Fact]
    public void Shutdown_runs_first_to_last_then_empties_the_registry_and_the_reference_pool()
    {
        _ = new ProbeA(_calls);
        _ = new ProbeB(_calls);
        // Acquiring and releasing one reference leaves the pool with a count of 1, so the zero
        // after Shutdown is a real change.
        ReferencePool.Release(ReferencePool.Acquire<Record>());
        Assert.Equal(1, ReferencePool.Count);

        TolvaneEntry.Shutdown();

        Assert.Equal(["A.Shutdown", "B.Shutdown"], _calls);
        Assert.Null(TolvaneEntry.GetModule(typeof(ProbeA)));
        Assert.Equal(0, ReferencePool.Count);
        // The shutdown entries are still in the list; clearing them lets an empty list prove that
        // the next Update reached no module.
        _calls.Clear();
        TolvaneEntry.Update(0.1f, 0.1f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_module_can_register_again_after_shutdown()
    {
        _ = new ProbeA(_calls);
        TolvaneEntry.Shutdown();

        var again = new ProbeA(_calls);

        Assert.Same(again, TolvaneEntry.GetModule(typeof(ProbeA)));
        Assert.Empty(Logs.Messages(LogKind.Error));
    }

    [Fact]
    public void GetModule_by_interface_finds_the_class_named_after_it_and_creates_nothing()
    {
        // Asked before a manager exists: the answer is null, not a manager made on demand.
        Assert.Null(TolvaneEntry.GetModule<IFsmManager>());

        var fsm = new FsmManager();
        var timer = new TimerManager();

        Assert.Same(fsm, TolvaneEntry.GetModule<IFsmManager>());
        Assert.Same(timer, TolvaneEntry.GetModule<ITimerManager>());
    }

    /// <summary>
    /// Each case fails a different check: a class is passed instead of an interface, then an
    /// interface outside the framework's namespace, then one inside it whose name without the
    /// leading "I" matches no class.
    /// </summary>
    public static TheoryData<Func<object?>, string> MisuseCases => new()
    {
        { () => TolvaneEntry.GetModule<FsmManager>(), $"You must get module by interface, but '{typeof(FsmManager).FullName}' is not." },
        { () => TolvaneEntry.GetModule<IProbe>(), $"You must get a Tolvane module, but '{typeof(IProbe).FullName}' is not." },
        { () => TolvaneEntry.GetModule<Tolvane.Probes.IMissingModule>(), "Can not find Tolvane module type 'Tolvane.Probes.MissingModule'." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void GetModule_by_interface_misuse_throws_its_message(Func<object?> call, string message)
    {
        var thrown = Assert.Throws<TolvaneException>(call);

        Assert.Equal(message, thrown.Message);
    }

    public interface IProbe
    {
    }

    private sealed class Record : IReference
    {
        public void Clear()
        {
        }
    }

    public class ProbeA : TolvaneModule, IProbe
    {
        private readonly List<string> _calls;

        /// <summary>
        /// Constructing a probe is enough to register it, so creation order is registration order
        /// and tests can discard the result.
        /// </summary>
        public ProbeA(List<string> calls)
        {
            _calls = calls;
            TolvaneEntry.RegisterModule(this);
        }

        public int Updates { get; private set; }

        public (float, float) LastTimes { get; private set; }

        /// <summary>
        /// Subclasses differ by label because the registry takes one module per exact type, so
        /// several probes in one test need several classes.
        /// </summary>
        protected virtual string Label => "A";

        public override void Update(float elapseSeconds, float realElapseSeconds)
        {
            Updates++;
            LastTimes = (elapseSeconds, realElapseSeconds);
            _calls.Add(Label + ".Update");
        }

        public override void Shutdown() => _calls.Add(Label + ".Shutdown");
    }

    private sealed class DerivedProbe(List<string> calls) : ProbeA(calls)
    {
        protected override string Label => "Derived";
    }

    private sealed class ProbeB(List<string> calls) : ProbeA(calls)
    {
        protected override string Label => "B";
    }

    private sealed class ProbeC(List<string> calls) : ProbeA(calls)
    {
        protected override string Label => "C";
    }

    private sealed class Thrower(List<string> calls) : ProbeA(calls)
    {
        protected override string Label => "Thrower";

        public override void Update(float elapseSeconds, float realElapseSeconds)
        {
            // The base call comes first so that the update is recorded before the exception leaves
            // the method.
            base.Update(elapseSeconds, realElapseSeconds);
            throw new InvalidOperationException("boom");
        }
    }
}
