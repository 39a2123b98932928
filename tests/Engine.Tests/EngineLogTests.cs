/*
 * Checks which events EngineLog raises for a line and what message, stack and kind it carries.
 * xUnit makes a new instance for each test, so both lists start empty; the constructor subscribes
 * to the two events, a test logs, and the lists show what arrived. The events and the main-thread
 * binding are static, which is why Dispose unsubscribes and why the assembly's tests run without
 * parallelism.
 */
using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

public sealed class EngineLogTests : IDisposable
{
    private readonly List<(string Message, string Stack, LogKind Kind)> _main = new();
    private readonly List<(string Message, string Stack, LogKind Kind)> _threaded = new();

    public EngineLogTests()
    {
        EngineLog.EchoToConsole = false;
        // Lines reach MessageReceived only from the bound thread, and xUnit may run each test on a
        // different one, so the binding is renewed for each instance.
        MainThread.BindCurrentThread();
        EngineLog.MessageReceived += OnMain;
        EngineLog.MessageReceivedThreaded += OnThreaded;
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMain;
        EngineLog.MessageReceivedThreaded -= OnThreaded;
    }

    private void OnMain(string m, string s, LogKind k) => _main.Add((m, s, k));

    /// <summary>
    /// NoInlining keeps this method's own frame on the stack, and AggressiveOptimization has it
    /// fully optimized from its first call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization | System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LogFromOptimizedCode()
    {
        EngineLog.Error("e");
        EngineLog.Assert("a");
    }

    private void OnThreaded(string m, string s, LogKind k)
    {
        // This handler can run on the thread that logs, so the list is guarded.
        lock (_threaded)
        {
            _threaded.Add((m, s, k));
        }
    }

    [Fact]
    public void Lines_carry_their_kind_and_errors_carry_the_callers_stack()
    {
        EngineLog.Info("a");
        EngineLog.Warning("b");
        EngineLog.Error("c");

        Assert.Equal(new[] { LogKind.Log, LogKind.Warning, LogKind.Error }, _main.Select(l => l.Kind));
        Assert.Equal("", _main[0].Stack);
        Assert.Contains(nameof(Lines_carry_their_kind_and_errors_carry_the_callers_stack), _main[2].Stack);
    }

    [Fact]
    public void The_caller_heads_the_stack_also_when_it_is_optimized_code()
    {
        // Optimized code (the app is shipped compiled ahead of time) inlines small calls: a trace that skips a fixed
        // number of frames must still start at the method that wrote the line.
        LogFromOptimizedCode();

        Assert.Equal(2, _main.Count);
        // .NET indents stack lines, hence TrimStart before the comparison.
        Assert.All(_main, line => Assert.StartsWith("at Engine.Tests.EngineLogTests." + nameof(LogFromOptimizedCode), line.Stack.TrimStart(), StringComparison.Ordinal));
    }

    [Fact]
    public void Exception_line_keeps_the_exceptions_own_trace()
    {
        try
        {
            // Thrown rather than only constructed, because .NET fills in an exception's stack
            // trace when it is thrown.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e);
        }

        var line = Assert.Single(_main);
        Assert.Equal(LogKind.Exception, line.Kind);
        Assert.Equal("System.InvalidOperationException: boom", line.Message);
        Assert.Contains(nameof(Exception_line_keeps_the_exceptions_own_trace), line.Stack);
    }

    [Fact]
    public async Task Lines_from_other_threads_go_to_the_threaded_event_only()
    {
        await Task.Run(() => EngineLog.Info("worker"));

        Assert.Empty(_main);
        Assert.Equal("worker", Assert.Single(_threaded).Message);
    }
}
